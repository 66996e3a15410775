/*
 * Wraps plain values as single-key JSON objects whose key names the type, and pairs such fields
 * with a document path in SeedDocument.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Kestrova.Content.Seed;

/// <summary>Typed document values in the document database's REST form.</summary>
public static class Value
{
    public static JsonObject Text(string? s) => s is null ? Null() : new JsonObject { ["stringValue"] = s };
    /// <summary>
    /// Written as a JSON string, as the REST form requires for 64-bit integers.
    /// </summary>
    public static JsonObject Int(long n) => new() { ["integerValue"] = n.ToString(CultureInfo.InvariantCulture) };
    public static JsonObject Bool(bool b) => new() { ["booleanValue"] = b };
    /// <summary>
    /// Fractions of a second are dropped. Pass a UTC time: ToUniversalTime reads an unspecified
    /// kind as local, which would make the seed depend on the machine's time zone.
    /// </summary>
    public static JsonObject Time(DateTime t) =>
        new() { ["timestampValue"] = t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) };
    public static JsonObject Null() => new() { ["nullValue"] = null };

    public static JsonObject Map(JsonObject fields) => new() { ["mapValue"] = new JsonObject { ["fields"] = fields } };

    public static JsonObject Array(IEnumerable<JsonObject> values) =>
        new() { ["arrayValue"] = new JsonObject { ["values"] = new JsonArray(values.Select(v => (JsonNode)v).ToArray()) } };

    public static JsonObject Reference(string projectId, string path) =>
        new() { ["referenceValue"] = $"projects/{projectId}/databases/(default)/documents/{path}" };
}

/// <summary>One seed document: its path and its typed fields.</summary>
public sealed record SeedDocument(string Path, JsonObject Fields)
{
    /// <summary>
    /// The segment before the id: "looks/a" gives "looks", "users/u/notes/n" gives "notes".
    /// </summary>
    public string Collection => Path.Split('/')[^2];

    /// <summary>
    /// Cloned because a JSON node can have only one parent.
    /// </summary>
    public JsonObject ToJson() => new() { ["path"] = Path, ["fields"] = (JsonObject)Fields.DeepClone() };
}
