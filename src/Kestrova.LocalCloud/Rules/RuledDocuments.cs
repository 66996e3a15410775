using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Documents.Writes;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Rules;

/// <summary>The outcome of a commit: its time, each write's result and, when asked for, each written document as the caller may see it.</summary>
internal sealed record Committed(long CommitMicros, IReadOnlyList<WriteResult> Results, IReadOnlyList<StoredDocument?>? Shown);

/// <summary>
/// The documents store as the endpoints reach it: reads only through a <see cref="VisibleDocuments"/>
/// bound to the caller, and writes only through <see cref="CommitAsync"/>, which holds every write to the
/// rules (the commit method and the single-document methods alike) and sends it through the group commit.
/// The functions, which run with the server's own rights, use the store itself.
/// </summary>
internal sealed class RuledDocuments(DocumentStore store, Transactions transactions)
{
    public DocumentNames Names => store.Names;
    public ValueJson Json => store.Json;

    public T Read<T>(Caller caller, Func<VisibleDocuments, T> work) => store.Read(r => work(new VisibleDocuments(caller, r)));

    /// <summary>
    /// Applies the writes together, as one commit, once the rules allow each of them: a verify is a read
    /// (it tells whether the document exists and when it changed), a change is a write, judged on the
    /// document before and after it.
    /// </summary>
    /// <param name="transactionId">the caller's transaction that the commit ends, or null</param>
    /// <param name="show">whether to answer each written document as the caller may see it</param>
    public async Task<Committed> CommitAsync(Caller caller, IReadOnlyList<Write> writes, string? transactionId, bool show = false)
    {
        var tx = transactionId is null ? null : transactions.Get(transactionId, caller);
        var changes = writes.Where(w => w.Kind != WriteKind.Verify).ToList();
        if (changes.Any(w => !DocumentRules.MayWriteAt(caller, w.Path))) throw ApiException.PermissionDenied();
        if (tx is { ReadOnly: true } && changes.Count > 0) throw ApiException.BadRequest("A read-only transaction cannot write.");
        try
        {
            return await store.WriteAsync(wr =>
            {
                tx?.Validate(wr);
                var visible = new VisibleDocuments(caller, wr);
                foreach (var w in writes)
                    if (w.Kind == WriteKind.Verify) visible.Get(w.Path);
                var results = writes.Select(w => Apply(wr, visible, w)).ToList();
                var shown = show ? writes.Select(w => visible.Written(w.Path)).ToList() : null;
                return new Committed(wr.CommitMicros, results, shown);
            });
        }
        finally
        {
            if (transactionId is not null) transactions.End(transactionId);
        }
    }

    private static WriteResult Apply(DocumentWriter wr, VisibleDocuments visible, Write w)
    {
        // A precondition tells whether the document exists and when it changed. To a caller who may not
        // read the document, a failed one is a refusal like any other; one that holds lets the write rule judge.
        var hidden = w.Kind != WriteKind.Verify && w.Precondition is not null && !visible.Readable(w.Path);
        try
        {
            return WriteApplier.Apply(wr, w, (before, after) =>
            {
                if (!DocumentRules.CanWrite(visible.Caller, w.Path, before, after, wr)) throw ApiException.PermissionDenied();
            });
        }
        catch (ApiException e) when (hidden && e.HttpStatus != 403)
        {
            throw ApiException.PermissionDenied();
        }
    }
}
