namespace Kestrova.Cloud.Documents;

/// <summary>
/// Reads and writes that the server applies together, handed to the body of
/// <see cref="FirestoreDb.RunTransactionAsync{T}"/>. All reads come before the first write, as the
/// protocol requires; the writes are sent with the commit.
/// </summary>
public sealed class Transaction
{
    private readonly WriteBatch writes;

    internal Transaction(FirestoreDb database, string id, CancellationToken cancellationToken)
    {
        Database = database;
        Id = id;
        CancellationToken = cancellationToken;
        writes = database.StartBatch();
    }

    public FirestoreDb Database { get; }

    /// <summary>The token the transaction was started with; reads use it unless given another.</summary>
    public CancellationToken CancellationToken { get; }

    internal string Id { get; }

    internal IReadOnlyList<System.Text.Json.Nodes.JsonObject> Writes => writes.Writes;

    public Task<DocumentSnapshot> GetSnapshotAsync(DocumentReference document, CancellationToken ct = default)
    {
        CheckReadsFirst();
        return Database.Transport.GetDocumentAsync(document, Id, Token(ct));
    }

    public Task<QuerySnapshot> GetSnapshotAsync(Query query, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(query);
        CheckReadsFirst();
        if (!ReferenceEquals(query.Database, Database)) throw new ArgumentException("The query belongs to another database client.", nameof(query));
        return query.RunAsync(Id, Token(ct));
    }

    public Transaction Set(DocumentReference document, object data, SetOptions? options = null)
    {
        writes.Set(document, data, options);
        return this;
    }

    public Transaction Create(DocumentReference document, object data)
    {
        writes.Create(document, data);
        return this;
    }

    public Transaction Update(DocumentReference document, IReadOnlyDictionary<string, object?> updates, Precondition? precondition = null)
    {
        writes.Update(document, updates, precondition);
        return this;
    }

    public Transaction Delete(DocumentReference document, Precondition? precondition = null)
    {
        writes.Delete(document, precondition);
        return this;
    }

    private void CheckReadsFirst()
    {
        if (writes.Count > 0) throw new InvalidOperationException("A transaction reads everything before its first write.");
    }

    private CancellationToken Token(CancellationToken ct) => ct.CanBeCanceled ? ct : CancellationToken;
}
