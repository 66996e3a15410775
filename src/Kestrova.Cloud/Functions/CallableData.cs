/*
 * Turns the JSON of a function's reply into plain .NET values. ToObject chooses by JSON kind and
 * recurses into arrays and objects, trying TryWrappedInteger on each object before ToDictionary
 * reads it as a map. The results hold copies and no JsonElement, so they stay usable after the
 * source document is disposed, which ParseObject relies on.
 */
using System.Globalization;
using System.Text.Json;

namespace Kestrova.Cloud.Functions;

/// <summary>
/// Replies of callable functions as plain values: long for integral numbers, double for the
/// others, string, bool, null, Dictionary&lt;string, object?&gt; and List&lt;object?&gt;. The
/// protocol's wrapped 64-bit integers (<c>{"@type": "…Int64Value", "value": "…"}</c>) read as long.
/// </summary>
public static class CallableData
{
    private const string Int64Type = "type.googleapis.com/google.protobuf.Int64Value";
    private const string UInt64Type = "type.googleapis.com/google.protobuf.UInt64Value";

    public static object? ToObject(JsonElement value)
    {
        switch (value.ValueKind)
        {
            // Undefined is the kind of a default JsonElement, so an element that was never filled
            // reads as null instead of throwing.
            case JsonValueKind.Null:
            case JsonValueKind.Undefined:
                return null;
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String: return value.GetString();
            case JsonValueKind.Number:
                // The cast to object stops the conditional from widening the long to double. 5
                // gives a long; 5.5, or a number beyond the 64-bit range, gives a double.
                return value.TryGetInt64(out var l) ? l : (object)value.GetDouble();
            case JsonValueKind.Array:
                return value.EnumerateArray().Select(ToObject).ToList();
            default:
                if (TryWrappedInteger(value, out var wrapped)) return wrapped;
                return ToDictionary(value);
        }
    }

    public static Dictionary<string, object?> ToDictionary(JsonElement value)
    {
        // Unlike ToObject, this does not unwrap the element it is given, just the values inside
        // it.
        if (value.ValueKind != JsonValueKind.Object) throw new FormatException("The reply is not an object.");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in value.EnumerateObject()) map[p.Name] = ToObject(p.Value);
        return map;
    }

    /// <summary>Parses JSON text (a function that answers with text holding JSON) into a map.</summary>
    public static Dictionary<string, object?> ParseObject(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The map is complete before the document is disposed. JSON that is valid but not an
            // object fails in ToDictionary, also with FormatException.
            return ToDictionary(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException("The text is not JSON.", e);
        }
    }

    private static bool TryWrappedInteger(JsonElement value, out object? result)
    {
        result = null;
        // The number must be text; an object whose "value" is anything else is left to be read as
        // an ordinary map.
        if (!value.TryGetProperty("@type", out var type) || !value.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.String)
            return false;
        var text = v.GetString();
        if (type.ValueEquals(Int64Type) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
        {
            result = l;
            return true;
        }
        if (type.ValueEquals(UInt64Type) && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var u))
        {
            // An unsigned value above 2^63-1 does not fit a long and becomes the nearest double:
            // "18446744073709551615" reads as 18446744073709551616.
            result = u <= long.MaxValue ? (long)u : (object)(double)u;
            return true;
        }
        return false;
    }
}
