namespace Kestrova.LocalCloud.Documents;

/// <summary>A document as stored: relative path, fields, and create and update times in microseconds.</summary>
internal sealed class StoredDocument(string path, IReadOnlyDictionary<string, Value> fields, long createMicros, long updateMicros)
{
    public string Path { get; } = path;
    public IReadOnlyDictionary<string, Value> Fields { get; } = fields;
    public long CreateMicros { get; } = createMicros;
    public long UpdateMicros { get; } = updateMicros;

    public string Id => Path[(Path.LastIndexOf('/') + 1)..];

    public Value? Field(string name) => Fields.TryGetValue(name, out var v) ? v : null;
    public string? Text(string name) => Field(name) is StringValue s ? s.V : null;
    public long? Integer(string name) => Field(name) switch { IntegerValue i => i.V, DoubleValue d when !double.IsNaN(d.V) => (long)Math.Round(d.V), _ => null };
    public bool? Flag(string name) => Field(name) is BooleanValue b ? b.V : null;
    public string? ReferenceName(string name) => Field(name) is ReferenceValue r ? r.Name : null;
}
