using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// The embedded store's transactions: the work runs on the writer inside one SQLite write transaction, whose
/// reads all complete at once, so the work never leaves the writer half way.
/// </summary>
internal sealed class SqlitePurchases(DocumentStore documents) : IPurchaseStore
{
    public Task<T> RunAsync<T>(Func<IPurchaseTransaction, ValueTask<T>> work) => documents.WriteAsync(w =>
    {
        var pending = work(new Transaction(w));
        // A read that did not complete at once would let the writer's transaction be touched from another thread.
        if (!pending.IsCompleted) throw new InvalidOperationException("The purchase awaited something other than the embedded store.");
        return pending.Result;
    });

    private sealed class Transaction(DocumentWriter w) : IPurchaseTransaction
    {
        public TimestampValue CommitTime => w.CommitTime;
        public ValueTask<StoredDocument?> GetAsync(string path) => new(w.Get(path));
        public ValueTask<List<StoredDocument>> GetAllAsync(IEnumerable<string> paths) => new(w.GetAll(paths));
        public ValueTask<List<StoredDocument>> ListAsync(string collectionPath) => new(w.List(collectionPath));

        public ValueTask<HashSet<string>?> PathsHoldingAsync(string collectionPath, IReadOnlyList<(string Field, Value Value)> wanted) =>
            new(w.PathsHolding(collectionPath, wanted));

        public ValueTask<bool> EveryHoldsTextAsync(string collectionPath, string field) => new(w.EveryHoldsText(collectionPath, field));
        public void Set(string path, IReadOnlyDictionary<string, Value> fields) => w.Set(path, fields);
    }
}
