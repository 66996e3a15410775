namespace Kestrova.Cloud.Documents;

/// <summary>A collection or sub-collection ("equips", "inventories/i1/equips_collection"); also the query of all its documents.</summary>
public sealed class CollectionReference : Query
{
    internal CollectionReference(FirestoreDb database, string path)
        : base(database, path)
    {
        Path = path;
        Id = path[(path.LastIndexOf('/') + 1)..];
    }

    public string Id { get; }

    /// <summary>The path from the database's root.</summary>
    public string Path { get; }

    /// <summary>The document this collection belongs to; null for a top-level collection.</summary>
    public DocumentReference? Parent => Path.Contains('/') ? new DocumentReference(Database, Path[..Path.LastIndexOf('/')]) : null;

    public DocumentReference Document(string path)
    {
        var parts = ResourcePath.Split(path, nameof(path));
        if (parts.Length % 2 == 0) throw new ArgumentException("A document path below a collection has an odd number of segments.", nameof(path));
        return new DocumentReference(Database, Path + "/" + string.Join('/', parts));
    }

    /// <summary>A new document with a client-made id; nothing is written.</summary>
    public DocumentReference Document() => new(Database, Path + "/" + DocumentIds.NewId());

    /// <summary>Writes <paramref name="data"/> as a new document with a client-made id.</summary>
    public async Task<DocumentReference> AddAsync(object data, CancellationToken ct = default)
    {
        var doc = Document();
        await doc.CreateAsync(data, ct).ConfigureAwait(false);
        return doc;
    }

    public override string ToString() => Path;
}
