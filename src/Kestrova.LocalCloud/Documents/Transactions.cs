using System.Collections.Concurrent;
using System.Security.Cryptography;
using Kestrova.LocalCloud.Auth;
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

    /// <summary>Open transactions one user may hold; each keeps what it read until it ends or expires.</summary>
    public const int MaxOpenPerUser = 100;

    private readonly ConcurrentDictionary<string, OpenTransaction> open = new();
    private readonly Lock beginning = new();

    public string Begin(Caller caller, bool readOnly)
    {
        var id = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
        lock (beginning)
        {
            Expire();
            // The operator's tools may hold any number; a user's client holds a few at a time.
            if (!caller.IsAdmin && open.Values.Count(t => t.IsOf(caller)) >= MaxOpenPerUser)
                throw ApiException.ResourceExhausted($"Too many open transactions: at most {MaxOpenPerUser}; commit or roll back one first.");
            open[id] = new OpenTransaction(caller, readOnly, clock.GetUtcNow());
        }
        return id;
    }

    /// <summary>The caller's open transaction; another caller's is as unknown as a made-up id.</summary>
    public OpenTransaction Get(string id, Caller caller) =>
        open.TryGetValue(id, out var t) && t.IsOf(caller) && clock.GetUtcNow() - t.Started < MaxAge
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

internal sealed class OpenTransaction(Caller owner, bool readOnly, DateTimeOffset started)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, long> documents = new();
    private readonly List<(Query Query, List<(string, long)> Seen)> queries = new();

    public bool ReadOnly { get; } = readOnly;
    public DateTimeOffset Started { get; } = started;

    public bool IsOf(Caller caller) => caller.IsAdmin == owner.IsAdmin && caller.Uid == owner.Uid;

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
