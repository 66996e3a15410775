using System.Globalization;
using System.Text.Json;

/// <summary>
/// Reads the host's JSON messages the way the host writes them: texts may arrive as numbers, flags as
/// numbers or texts. A value that cannot be read ends the handling of its message.
/// </summary>
internal static class HostJson
{
    public sealed class UnreadableValueException(string key, string reason) : Exception($"\"{key}\" {reason}");

    /// <summary>The message as a map, or null when it is not a JSON object.</summary>
    public static Dictionary<string, JsonElement>? ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.Clone();
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string ToText(string key, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Number => DecimalText(v),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Object or JsonValueKind.Array => v.GetRawText(),
        _ => throw new UnreadableValueException(key, "holds null where a text is expected"),
    };

    /// <summary>
    /// A number as the plain decimal text a person would write: "1e2" is "100", "7.50" is "7.5". A number
    /// beyond the decimal range keeps the form the host wrote.
    /// </summary>
    private static string DecimalText(JsonElement v)
    {
        if (!v.TryGetDecimal(out var d)) return v.GetRawText();
        // Dividing by one with the most decimal places drops trailing zeros without rounding.
        return (d / 1.0000000000000000000000000000m).ToString(CultureInfo.InvariantCulture);
    }

    public static bool ToBool(string key, JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return false;
            case JsonValueKind.Number: return v.GetDouble() != 0;
            case JsonValueKind.String:
                var s = v.GetString()!;
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                throw new UnreadableValueException(key, $"holds \"{s}\", not a flag");
            default:
                throw new UnreadableValueException(key, "holds no flag");
        }
    }

    public static float ToFloat(string key, JsonElement v)
    {
        var text = v.ValueKind == JsonValueKind.Null
            ? throw new UnreadableValueException(key, "holds null where a number is expected")
            : ToText(key, v);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new UnreadableValueException(key, $"holds \"{text}\", not a number");
    }
}
