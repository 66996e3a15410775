using System.Text;
using System.Text.Json;

namespace Kestrova.LocalCloud.Http;

/// <summary>
/// A request object read strictly, as the protocol's JSON mapping does: both lowerCamel and
/// snake_case names are accepted, unknown names and wrong value types are refused, null means absent.
/// </summary>
internal sealed class JsonFields
{
    private readonly Dictionary<string, JsonElement> fields = new(StringComparer.Ordinal);
    private readonly string where;

    private JsonFields(string where) => this.where = where;

    /// <summary>Like <see cref="Parse"/>, where an empty body stands for an empty object (the methods whose every field is optional).</summary>
    public static JsonElement ParseOrEmpty(byte[] body) => Parse(body.Length == 0 ? "{}"u8.ToArray() : body);

    public static JsonElement Parse(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 256 });
            // Only bad UTF-8 or an escape can make a text unreadable; most bodies have neither, and need no walk.
            if (!System.Text.Unicode.Utf8.IsValid(body) || body.AsSpan().IndexOf("\\u"u8) >= 0) CheckText(doc.RootElement);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw ApiException.BadRequest("Invalid JSON payload received. " + e.Message);
        }
        catch (InvalidOperationException)
        {
            throw ApiException.BadRequest("Invalid JSON payload received. A text is not valid UTF-8 or holds a lone surrogate.");
        }
    }

    /// <summary>
    /// The parser lets bad UTF-8 and escaped lone surrogates through and throws only when a text is read,
    /// so every name and text is read once here, where the failure can still become a 400.
    /// </summary>
    private static void CheckText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckText(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.String:
                _ = e.GetString();
                break;
        }
    }

    public static JsonFields Of(JsonElement element, string where, params string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw ApiException.BadRequest($"Invalid JSON payload received. Expected an object at '{where}'.");
        var result = new JsonFields(where);
        foreach (var p in element.EnumerateObject())
        {
            var name = ToCamel(p.Name);
            if (System.Array.IndexOf(allowed, name) < 0)
                throw ApiException.BadRequest($"Invalid JSON payload received. Unknown name \"{p.Name}\" at '{where}': Cannot find field.");
            if (p.Value.ValueKind == JsonValueKind.Null) continue;
            if (!result.fields.TryAdd(name, p.Value))
                throw ApiException.BadRequest($"Invalid JSON payload received. Duplicate field \"{p.Name}\" at '{where}'.");
        }
        return result;
    }

    public bool Has(string name) => fields.ContainsKey(name);

    public int Count => fields.Count;

    public JsonElement? Get(string name) => fields.TryGetValue(name, out var e) ? e : null;

    public string Path(string name) => where + "." + name;

    public string? String(string name)
    {
        if (!fields.TryGetValue(name, out var e)) return null;
        if (e.ValueKind != JsonValueKind.String) throw TypeError(name, "a string");
        return e.GetString();
    }

    public bool? Bool(string name)
    {
        if (!fields.TryGetValue(name, out var e)) return null;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw TypeError(name, "a boolean"),
        };
    }

    /// <summary>A 64-bit integer, written as a number or as a decimal string (the protocol allows both).</summary>
    public long? Int64(string name)
    {
        if (!fields.TryGetValue(name, out var e)) return null;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return n;
        if (e.ValueKind == JsonValueKind.String
            && long.TryParse(e.GetString(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture,
            out n)) return n;
        throw TypeError(name, "an integer");
    }

    public JsonFields? Object(string name, params string[] allowed)
    {
        if (!fields.TryGetValue(name, out var e)) return null;
        return Of(e, Path(name), allowed);
    }

    public IReadOnlyList<JsonElement> Array(string name)
    {
        if (!fields.TryGetValue(name, out var e)) return [];
        if (e.ValueKind != JsonValueKind.Array) throw TypeError(name, "a list");
        return e.EnumerateArray().ToList();
    }

    public ApiException TypeError(string name, string expected) =>
        ApiException.BadRequest($"Invalid value at '{Path(name)}': expected {expected}.");

    private static string ToCamel(string name)
    {
        if (name.IndexOf('_') < 0) return name;
        var sb = new StringBuilder(name.Length);
        var upper = false;
        foreach (var c in name)
        {
            if (c == '_') { upper = true; continue; }
            sb.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }
        return sb.ToString();
    }
}
