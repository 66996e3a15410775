using System.Text.Json;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// One document as read. The stored values are decoded on each access, so a document holding
/// something unreadable fails only where it is read, and a query holding it still succeeds.
/// </summary>
public sealed class DocumentSnapshot
{
    private readonly JsonElement? fields;
    private readonly JsonElement? stored;
    private readonly string? createText, updateText;

    internal DocumentSnapshot(DocumentReference reference, JsonElement? fields, string? createTime, string? updateTime, DateTime? readTime)
    {
        Reference = reference;
        this.fields = fields;
        createText = createTime;
        updateText = updateTime;
        ReadTime = readTime;
    }

    /// <summary>A document as the server wrote it (<paramref name="stored"/>, with its times), its fields already found in it.</summary>
    internal DocumentSnapshot(DocumentReference reference, JsonElement? fields, JsonElement stored, DateTime? readTime)
    {
        Reference = reference;
        this.fields = fields;
        this.stored = stored;
        ReadTime = readTime;
    }

    public DocumentReference Reference { get; }

    public string Id => Reference.Id;

    public bool Exists => fields is not null;

    // Read when asked for: a query of thousands of documents is mostly converted to records that never ask.
    public DateTime? CreateTime => Time(stored is { } s ? Text(s, "createTime") : createText);

    public DateTime? UpdateTime => Time(RawUpdateTime);

    public DateTime? ReadTime { get; }

    /// <summary>The update time exactly as the server wrote it, for preconditions.</summary>
    internal string? RawUpdateTime => stored is { } s ? Text(s, "updateTime") : updateText;

    /// <summary>The stored fields in the protocol's form; null when the document does not exist.</summary>
    internal JsonElement? Fields => fields;

    /// <summary>The stored value at <paramref name="path"/> in the protocol's form, or null when absent.</summary>
    internal JsonElement? RawValue(FieldPath path)
    {
        if (fields is not { } current) return null;
        for (var i = 0; i < path.Segments.Count; i++)
        {
            if (!current.TryGetProperty(path.Segments[i], out var value)) return null;
            if (i == path.Segments.Count - 1) return value;
            if (!value.TryGetProperty("mapValue", out var map) || !map.TryGetProperty("fields", out current)) return null;
        }
        return null;
    }

    public bool ContainsField(string dottedPath) => ContainsField(FieldPath.FromDotted(dottedPath));

    public bool ContainsField(FieldPath path) => RawValue(path) is not null;

    /// <summary>The plain value at the path; false when the field is absent. Throws <see cref="FormatException"/> for an unreadable value.</summary>
    public bool TryGetValue(FieldPath path, out object? value)
    {
        value = null;
        if (RawValue(path) is not { } raw) return false;
        value = ValueCodec.Decode(raw, Reference.Database);
        return true;
    }

    /// <summary>The field as a <typeparamref name="T"/>; throws <see cref="FirestoreConversionException"/> when absent or unreadable.</summary>
    public T GetValue<T>(string dottedPath)
    {
        var path = FieldPath.FromDotted(dottedPath);
        try
        {
            if (!TryGetValue(path, out var raw))
                throw new FirestoreConversionException("the field is absent.", path.EncodedPath, Reference.Path);
            return (T)Reference.Database.Mapper.FromRaw(raw, typeof(T), path.EncodedPath)!;
        }
        catch (FormatException e)
        {
            throw new FirestoreConversionException(e.Message, path.EncodedPath, Reference.Path, e);
        }
        catch (FirestoreConversionException e)
        {
            throw e.InDocument(Reference.Path);
        }
    }

    /// <summary>All fields as plain values, or null when the document does not exist. Throws <see cref="FormatException"/> for an unreadable value.</summary>
    public Dictionary<string, object?>? ToDictionary() =>
        fields is { } f ? ValueCodec.DecodeFields(f, Reference.Database) : null;

    /// <summary>The document as a record; default when it does not exist. Throws <see cref="FirestoreConversionException"/>.</summary>
    public T? ConvertTo<T>() => Reference.Database.Mapper.ReadDocument<T>(this);

    /// <summary>The document as a record, or false with the reason when it cannot be read.</summary>
    public bool TryConvertTo<T>(out T? value, out FirestoreConversionException? error)
    {
        try
        {
            value = ConvertTo<T>();
            error = null;
            return true;
        }
        catch (FirestoreConversionException e)
        {
            value = default;
            error = e;
            return false;
        }
    }

    public override string ToString() => $"DocumentSnapshot {{ {Reference.Path}, Exists = {Exists} }}";

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static DateTime? Time(string? text) => TimestampText.TryParse(text, out var t) ? t : null;
}
