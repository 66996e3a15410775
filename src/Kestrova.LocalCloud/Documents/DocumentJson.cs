using System.Text.Json;

namespace Kestrova.LocalCloud.Documents;

/// <summary>The protocol's Document object.</summary>
internal static class DocumentJson
{
    public static void Write(Utf8JsonWriter w, StoredDocument doc, DocumentNames names, IReadOnlyList<FieldPath>? mask = null)
    {
        w.WriteStartObject();
        w.WriteString("name", names.FullName(doc.Path));
        if (mask is null && doc.StoredFields is { } stored)
        {
            // An empty map is stored as "{}", and a reply leaves it out.
            if (stored.Length > 2)
            {
                w.WritePropertyName("fields");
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
        w.WriteString("createTime", Timestamps.FormatMicros(doc.CreateMicros));
        w.WriteString("updateTime", Timestamps.FormatMicros(doc.UpdateMicros));
        w.WriteEndObject();
    }
}
