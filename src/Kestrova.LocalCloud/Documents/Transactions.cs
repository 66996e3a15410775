using System.Collections.Concurrent;
using System.Security.Cryptography;
using Kestrova.LocalCloud.Documents.Queries;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>
/// Open transactions. They are optimistic: reads record the version they saw (documents by update time,
/// queries by their result), and the commit re-checks all of them inside its write transaction; any
/// change since then aborts the commit with 409 ABORTED, which client libraries answer by retrying.
/// </summary>
internal sealed class Transactions(TimeProvider clock)
{
    private static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(270);
    private readonly ConcurrentDictionary<string, OpenTransaction> open = new();

    public string Begin(bool readOnly)
    {
        Expire();
        var id = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
        open[id] = new OpenTransaction(readOnly, clock.GetUtcNow());
        return id;
    }

    public OpenTransaction Get(string id) =>
        open.TryGetValue(id, out var t) && clock.GetUtcNow() - t.Started < MaxAge
            ? t
            : throw ApiException.BadRequest("The transaction has expired or is invalid.");

    public void End(string id) => open.TryRemove(id, out _);

    private void Expire()
    {
        var now = clock.GetUtcNow();
        foreach (var (id, t) in open)
            if (now - t.Started >= MaxAge) open.TryRemove(id, out _);
    }
}

internal sealed class OpenTransaction(bool readOnly, DateTimeOffset started)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, long> documents = new();
    private readonly List<(Query Query, List<(string, long)> Seen)> queries = new();

    public bool ReadOnly { get; } = readOnly;
    public DateTimeOffset Started { get; } = started;

    /// <summary>Remembers the version read; 0 stands for "did not exist".</summary>
    public void SawDocument(string path, StoredDocument? doc)
    {
        lock (gate) documents.TryAdd(path, doc?.UpdateMicros ?? 0);
    }

    public void SawQuery(Query q, IEnumerable<StoredDocument> result)
    {
        lock (gate) queries.Add((q, result.Select(d => (d.Path, d.UpdateMicros)).ToList()));
    }

    /// <summary>Throws ABORTED when anything this transaction read has changed since.</summary>
    public void Validate(DocumentReader now)
    {
        lock (gate)
        {
            foreach (var (path, version) in documents)
                if ((now.Get(path)?.UpdateMicros ?? 0) != version)
                    throw ApiException.Aborted($"Transaction aborted: {path} was changed by another write; retry the transaction.");
            foreach (var (q, seen) in queries)
                if (!now.Query(q).Select(d => (d.Path, d.UpdateMicros)).SequenceEqual(seen))
                    throw ApiException.Aborted("Transaction aborted: the result of a query changed; retry the transaction.");
        }
    }
}
