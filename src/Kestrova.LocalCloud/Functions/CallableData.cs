using System.Globalization;
using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>Values of the callable protocol's data: plain JSON, with 64-bit integers possibly wrapped as Int64Value.</summary>
internal static class CallableData
{
    public static long Integer(JsonFields f, string name, long? fallback = null)
    {
        if (f.Get(name) is not JsonElement e)
            return fallback ?? throw ApiException.BadRequest($"The argument \"{f.Path(name)}\" is required.");
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out var l)) return l;
            var d = e.GetDouble();
            if (Math.Floor(d) == d && Math.Abs(d) < 9e15) return (long)d;
        }
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("@type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is string type
            && type.EndsWith("Int64Value", StringComparison.Ordinal) && e.TryGetProperty("value", out var v)
            && long.TryParse(v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText(), NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var w))
            return w;
        throw f.TypeError(name, "an integer");
    }

    /// <summary>
    /// Only an absent or null member is refused; an empty text passes.
    /// </summary>
    public static string Text(JsonFields f, string name) =>
        f.String(name) ?? throw ApiException.BadRequest($"The argument \"{f.Path(name)}\" is required.");

    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case IReadOnlyDictionary<string, object?> map:
                w.WriteStartObject();
                // Recurses, so maps may nest, but their values must be of the types listed here.
                foreach (var (k, v) in map) { w.WritePropertyName(k); WriteValue(w, v); }
                w.WriteEndObject();
                break;
            default: throw new InvalidOperationException("Unsupported reply value " + value.GetType());
        }
    }
}
