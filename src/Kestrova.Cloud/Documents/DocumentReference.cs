namespace Kestrova.Cloud.Documents;

/// <summary>The address of one document ("souls/s1"); it may or may not exist.</summary>
public sealed class DocumentReference : IEquatable<DocumentReference>
{
    internal DocumentReference(FirestoreDb database, string path)
    {
        Database = database;
        Path = path;
        Id = path[(path.LastIndexOf('/') + 1)..];
    }

    public FirestoreDb Database { get; }

    /// <summary>The document's id, the last segment of its path.</summary>
    public string Id { get; }

    /// <summary>The path from the database's root, for example "inventories/i1/equips_collection/c1".</summary>
    public string Path { get; }

    /// <summary>The full resource name, as reference values store it.</summary>
    public string FullName => Database.RootPath + "/" + Path;

    public CollectionReference Parent => new(Database, Path[..Path.LastIndexOf('/')]);

    public CollectionReference Collection(string path)
    {
        var parts = ResourcePath.Split(path, nameof(path));
        if (parts.Length % 2 == 0) throw new ArgumentException("A collection path has an odd number of segments.", nameof(path));
        return new CollectionReference(Database, Path + "/" + string.Join('/', parts));
    }

    public Task<DocumentSnapshot> GetSnapshotAsync(CancellationToken ct = default) =>
        Database.Transport.GetDocumentAsync(this, null, ct);

    /// <summary>Writes <paramref name="data"/> (a record or a string-keyed map) as the whole document, or merged into it.</summary>
    public Task<WriteResult> SetAsync(object data, SetOptions? options = null, CancellationToken ct = default) =>
        Single(Database.StartBatch().Set(this, data, options), ct);

    /// <summary>Writes a new document; fails with "ALREADY_EXISTS" when it exists.</summary>
    public Task<WriteResult> CreateAsync(object data, CancellationToken ct = default) =>
        Single(Database.StartBatch().Create(this, data), ct);

    /// <summary>Changes the named fields (dotted paths) of an existing document; fails with "NOT_FOUND" when it does not exist.</summary>
    public Task<WriteResult> UpdateAsync(IReadOnlyDictionary<string, object?> updates, Precondition? precondition = null, CancellationToken ct = default) =>
        Single(Database.StartBatch().Update(this, updates, precondition), ct);

    public Task<WriteResult> DeleteAsync(Precondition? precondition = null, CancellationToken ct = default) =>
        Single(Database.StartBatch().Delete(this, precondition), ct);

    public bool Equals(DocumentReference? other) => other is not null && other.FullName == FullName;

    public override bool Equals(object? obj) => Equals(obj as DocumentReference);

    public override int GetHashCode() => FullName.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Path;

    private static async Task<WriteResult> Single(WriteBatch batch, CancellationToken ct) =>
        (await batch.CommitAsync(ct).ConfigureAwait(false))[0];
}
