/*
 * Writes one stored object as a JSON object, filling in defaults for headers that were never set,
 * and builds the entity tag that goes with it.
 */
using System.Globalization;
using System.Text.Json;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Storage;

/// <summary>The object metadata reply of the storage protocol, download tokens included.</summary>
internal static class ObjectJson
{
    public static void Write(Utf8JsonWriter w, StoredObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("bucket", o.Bucket);
        // Sent as a string, like metageneration and size, so a client that reads JSON numbers as
        // doubles loses no digits above 2^53.
        w.WriteString("generation", o.Generation.ToString(CultureInfo.InvariantCulture));
        w.WriteString("metageneration", o.Metageneration.ToString(CultureInfo.InvariantCulture));
        w.WriteString("contentType", o.ContentType);
        w.WriteString("timeCreated", Timestamps.FormatMicros(o.CreatedMicros));
        w.WriteString("updated", Timestamps.FormatMicros(o.UpdatedMicros));
        w.WriteString("storageClass", "STANDARD");
        w.WriteString("size", o.Size.ToString(CultureInfo.InvariantCulture));
        w.WriteString("md5Hash", o.Md5);
        w.WriteString("contentEncoding", o.Header("contentEncoding") ?? "identity");
        // The default offers the last part of the name, percent-encoded: "a/my cat.png" gives
        // my%20cat.png. Without a slash, LastIndexOf gives -1 and the whole name is used.
        w.WriteString("contentDisposition",
            o.Header("contentDisposition") ?? "inline; filename*=utf-8''" + Uri.EscapeDataString(o.Name[(o.Name.LastIndexOf('/') + 1)..]));
        // This header and contentLanguage have no default and are left out when unset.
        if (o.Header("cacheControl") is string cache) w.WriteString("cacheControl", cache);
        if (o.Header("contentLanguage") is string language) w.WriteString("contentLanguage", language);
        w.WriteString("etag", ETag(o));
        w.WriteString("downloadTokens", string.Join(',', o.Tokens));
        if (o.Metadata.Count > 0)
        {
            w.WritePropertyName("metadata");
            w.WriteStartObject();
            foreach (var (k, v) in o.Metadata) w.WriteString(k, v);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Metageneration is not part of the tag, so a change to that number alone leaves it the same.
    /// </summary>
    public static string ETag(StoredObject o) => o.Md5 + "/" + o.Generation.ToString(CultureInfo.InvariantCulture);
}
