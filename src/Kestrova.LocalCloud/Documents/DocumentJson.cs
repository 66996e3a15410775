/*
 * Writes a stored document as protocol JSON straight to the writer. Without a mask, field JSON the
 * document already holds is copied as it stands; otherwise the field map is cut to the mask, if
 * any, and serialised.
 */
using System.Buffers;
using System.Text.Json;

namespace Kestrova.LocalCloud.Documents;

/// <summary>The protocol's Document object.</summary>
internal static class DocumentJson
{
    public static void Write(Utf8JsonWriter w, StoredDocument doc, DocumentNames names, IReadOnlyList<FieldPath>? mask = null)
    {
        w.WriteStartObject();
        WriteName(w, names, doc.Path);
        if (mask is null && doc.StoredFields is { } stored)
        {
            // An empty map is stored as "{}", and a reply leaves it out.
            if (stored.Length > 2)
            {
                w.WritePropertyName("fields");
                // Nothing checks this text, so it must already be one well-formed JSON value, or
                // the reply is broken.
                w.WriteRawValue(stored, skipInputValidation: true);
            }
        }
        else
        {
            var fields = mask is null ? doc.Fields : FieldMaps.Project(doc.Fields, mask);
            if (fields.Count > 0)
            {
                w.WritePropertyName("fields");
                ValueJson.WriteFields(w, fields);
            }
        }
        // Both times share this buffer: the first is already written out when the second
        // overwrites it.
        Span<char> time = stackalloc char[Timestamps.MaxLength];
        w.WriteString("createTime", time[..Timestamps.Format(TimestampValue.FromMicros(doc.CreateMicros), time)]);
        w.WriteString("updateTime", time[..Timestamps.Format(TimestampValue.FromMicros(doc.UpdateMicros), time)]);
        w.WriteEndObject();
    }

    /// <summary>The full name, put together where it is written: a reply names every document it holds.</summary>
    private static void WriteName(Utf8JsonWriter w, DocumentNames names, string path)
    {
        var length = names.Root.Length + 1 + path.Length;
        // Names up to 512 characters stay on the stack. A rented array may be longer than asked
        // for, so only the first length characters are written, before it is returned.
        var rented = length > 512 ? ArrayPool<char>.Shared.Rent(length) : null;
        var name = rented is null ? stackalloc char[512] : rented;
        names.Root.CopyTo(name);
        name[names.Root.Length] = '/';
        path.CopyTo(name[(names.Root.Length + 1)..]);
        w.WriteString("name", name[..length]);
        if (rented is not null) ArrayPool<char>.Shared.Return(rented);
    }
}
