using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// Transactions of a store reached through the documents protocol. Reads go out in the transaction and the
/// writes wait for its commit, so the store, which serialises transactions, checks every read again when it
/// commits; when it aborts the commit the work runs again from the start, after a backoff that grows with
/// each attempt, as the protocol's client libraries do. The backoff waits on <paramref name="clock"/>.
/// </summary>
internal sealed class ProtocolPurchases(DocumentsProtocolClient store, TimeProvider clock) : IPurchaseStore
{
    public const int MaxAttempts = 5;
    public static readonly TimeSpan FirstBackoff = TimeSpan.FromMilliseconds(100);
    public static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(5);

    /// <summary>The backoff before attempt <paramref name="attempt"/> (2 is the first retry): doubling, with jitter, never above the cap.</summary>
    public static TimeSpan Backoff(int attempt, double jitter) =>
        TimeSpan.FromTicks((long)(Math.Min(MaxBackoff.Ticks, FirstBackoff.Ticks * Math.Pow(2, attempt - 2)) * (0.5 + 0.5 * jitter)));

    public async Task<T> RunAsync<T>(Func<IPurchaseTransaction, ValueTask<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            var id = await store.BeginAsync().ConfigureAwait(false);
            var tx = new Transaction(store, id, TimestampValue.FromDateTime(clock.GetUtcNow()));
            T result;
            try
            {
                result = await work(tx).ConfigureAwait(false);
            }
            catch
            {
                await RollBackQuietly(id).ConfigureAwait(false);
                throw;
            }
            try
            {
                // Even a work that wrote nothing commits: the store then confirms that what it read still holds.
                await store.CommitAsync(tx.Writes, id).ConfigureAwait(false);
                return result;
            }
            catch (CommitAbortedException e) when (attempt < MaxAttempts)
            {
                _ = e;
            }
            catch (CommitAbortedException e)
            {
                throw new ApiException(409, "ABORTED", $"The transaction was aborted {MaxAttempts} times: {e.Message}");
            }
            await Task.Delay(Backoff(attempt + 1, Random.Shared.NextDouble()), clock).ConfigureAwait(false);
        }
    }

    private async Task RollBackQuietly(string id)
    {
        try { await store.RollbackAsync(id).ConfigureAwait(false); }
        catch (Exception e) when (e is ApiException or HttpRequestException or CommitAbortedException)
        {
            // The store forgets an unfinished transaction by itself when it expires.
        }
    }

    private sealed class Transaction(DocumentsProtocolClient store, string id, TimestampValue commitTime) : IPurchaseTransaction
    {
        private readonly Dictionary<string, StoredDocument?> read = new(StringComparer.Ordinal);
        private readonly Dictionary<string, IReadOnlyDictionary<string, Value>> writes = new(StringComparer.Ordinal);

        public TimestampValue CommitTime { get; } = commitTime;

        /// <summary>The writes in the order they were made, a document once with its last fields.</summary>
        public IEnumerable<KeyValuePair<string, IReadOnlyDictionary<string, Value>>> Writes => writes;

        public async ValueTask<StoredDocument?> GetAsync(string path)
        {
            CheckNoWrites();
            if (read.TryGetValue(path, out var known)) return known;
            return read[path] = await store.GetAsync(path, id).ConfigureAwait(false);
        }

        public async ValueTask<List<StoredDocument>> GetAllAsync(IEnumerable<string> paths)
        {
            CheckNoWrites();
            var wanted = paths.Distinct(StringComparer.Ordinal).ToList();
            var missing = wanted.Where(p => !read.ContainsKey(p)).ToList();
            foreach (var d in await store.BatchGetAsync(missing, id).ConfigureAwait(false)) read[d.Path] = d;
            foreach (var p in missing) read.TryAdd(p, null);
            return wanted.Select(p => read[p]).OfType<StoredDocument>().OrderBy(d => d.Path, StringComparer.Ordinal).ToList();
        }

        public async ValueTask<List<StoredDocument>> ListAsync(string collectionPath)
        {
            CheckNoWrites();
            var all = await store.QueryAsync(collectionPath, null, id).ConfigureAwait(false);
            foreach (var d in all) read[d.Path] = d;
            return all;
        }

        public async ValueTask<HashSet<string>?> PathsHoldingAsync(string collectionPath, IReadOnlyList<(string Field, Value Value)> wanted)
        {
            CheckNoWrites();
            var paths = new HashSet<string>(StringComparer.Ordinal);
            foreach (var pair in wanted.DistinctBy(p => (p.Field, ValueJson.FieldsToJson(new Dictionary<string, Value> { ["v"] = p.Value }))))
                foreach (var d in await store.QueryAsync(collectionPath, pair, id).ConfigureAwait(false))
                {
                    read[d.Path] = d;
                    paths.Add(d.Path);
                }
            return paths;
        }

        /// <summary>A remote store keeps no count of its index rows to tell; the purchase then looks up copies by item, which is as exact.</summary>
        public ValueTask<bool> EveryHoldsTextAsync(string collectionPath, string field) => new(false);

        public void Set(string path, IReadOnlyDictionary<string, Value> fields) => writes[path] = fields;

        private void CheckNoWrites()
        {
            if (writes.Count > 0) throw new InvalidOperationException("A transaction of the documents protocol reads before it writes.");
        }
    }
}
