namespace Kestrova.LocalCloud.Documents;

/// <summary>A document as stored: relative path, fields, and create and update times in microseconds.</summary>
internal sealed class StoredDocument
{
    private IReadOnlyDictionary<string, Value>? fields;

    public StoredDocument(string path, IReadOnlyDictionary<string, Value> fields, long createMicros, long updateMicros)
    {
        Path = path;
        this.fields = fields;
        CreateMicros = createMicros;
        UpdateMicros = updateMicros;
    }

    /// <summary>A document read from the database: its fields are read from their stored form when first asked for.</summary>
    public StoredDocument(string path, byte[] storedFields, long createMicros, long updateMicros)
    {
        Path = path;
        StoredFields = storedFields;
        CreateMicros = createMicros;
        UpdateMicros = updateMicros;
    }

    public string Path { get; }
    public IReadOnlyDictionary<string, Value> Fields => fields ??= Documents.StoredFields.Read(StoredFields);
    public long CreateMicros { get; }
    public long UpdateMicros { get; }

    /// <summary>
    /// The fields in the form they were stored, which is the protocol's form written the same way as a
    /// reply writes it: a reply copies these bytes rather than reading and writing the fields again.
    /// </summary>
    public byte[]? StoredFields { get; }

    public string Id => Path[(Path.LastIndexOf('/') + 1)..];

    public Value? Field(string name) => Fields.TryGetValue(name, out var v) ? v : null;
    public string? Text(string name) => Field(name) is StringValue s ? s.V : null;
    public long? Integer(string name) =>
        Field(name) switch { IntegerValue i => i.V, DoubleValue d when !double.IsNaN(d.V) => (long)Math.Round(d.V), _ => null };
    public bool? Flag(string name) => Field(name) is BooleanValue b ? b.V : null;
    public string? ReferenceName(string name) => Field(name) is ReferenceValue r ? r.Name : null;
}
