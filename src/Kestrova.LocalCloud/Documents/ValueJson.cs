/*
 * Converts document fields and values between the protocol's JSON and the Value types, in both
 * directions. Reading starts at ParseFields or Parse, which call each other as maps nest and carry
 * along a place text for error messages and a depth that bounds the recursion. Writing runs the
 * same recursion over a Utf8JsonWriter, with FieldsToJson as the entry that returns a string.
 * Input that breaks a rule here ends in an ApiException naming its place, so a caller gets a whole
 * value or none. The instance holds just the names that references are checked with; writing needs
 * no instance.
 */
using System.Globalization;
using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>The protocol's JSON form of values: one typed member per value, integers as decimal strings.</summary>
internal sealed class ValueJson(DocumentNames names)
{
    /// <summary>Maps may nest this deep, as in the hosted database.</summary>
    public const int MaxDepth = 20;

    /// <summary>
    /// WriteParser resolves its document paths through this same object, so written documents and
    /// reference values follow one set of names.
    /// </summary>
    public DocumentNames Names { get; } = names;

    /// <summary>
    /// The depth counts the maps around these fields: 0 for a document's own fields, one more for
    /// each mapValue on the way in.
    /// </summary>
    public Dictionary<string, Value> ParseFields(JsonElement e, string where, int depth = 0)
    {
        // A JSON null reads as a map without fields, not as an error.
        if (e.ValueKind == JsonValueKind.Null) return new Dictionary<string, Value>();
        if (e.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest($"Invalid value at '{where}': expected a map of fields.");
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.Length == 0 || DocumentNames.Reserved().IsMatch(p.Name))
                throw ApiException.BadRequest($"Invalid field name \"{p.Name}\" at '{where}'.");
            // EnumerateObject also yields repeated names, so TryAdd is what catches them. The
            // value is parsed first, so an error inside a repeated field is reported before the
            // repetition.
            if (!result.TryAdd(p.Name, Parse(p.Value, $"{where}[{p.Name}]", depth, insideArray: false)))
                throw ApiException.BadRequest($"Duplicate field \"{p.Name}\" at '{where}'.");
        }
        return result;
    }

    public Value Parse(JsonElement e, string where, int depth = 0, bool insideArray = false)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest($"Invalid value at '{where}': expected a Value object.");
        JsonProperty? only = null;
        // A second member is refused even when it repeats the first one's name, so the result
        // cannot depend on which member came last.
        foreach (var p in e.EnumerateObject())
        {
            if (only is not null) throw ApiException.BadRequest($"Invalid value at '{where}': a Value has exactly one kind.");
            only = p;
        }
        if (only is null) throw ApiException.BadRequest($"Invalid value at '{where}': the Value has no kind.");
        var (kind, v) = (only.Value.Name, only.Value.Value);
        switch (kind)
        {
            case "nullValue" or "null_value":
                // Three spellings count as null: the JSON literal, the text "NULL_VALUE" and the
                // number 0. The number is compared as raw text, so 0.0 is refused.
                if (v.ValueKind is JsonValueKind.Null || (v.ValueKind == JsonValueKind.String && v.GetString() == "NULL_VALUE")
                    || (v.ValueKind == JsonValueKind.Number && v.GetRawText() == "0"))
                    return Value.Null;
                throw Bad(where, "nullValue must be null");
            case "booleanValue" or "boolean_value":
                return v.ValueKind switch
                {
                    JsonValueKind.True => new BooleanValue(true),
                    JsonValueKind.False => new BooleanValue(false),
                    _ => throw Bad(where, "booleanValue must be true or false"),
                };
            case "integerValue" or "integer_value":
                // Just an optional sign and digits pass, whatever the machine's culture: "-12" is
                // read, while "1,000", "1.5" and "9223372036854775808" (one above the largest
                // long) are refused.
                if (v.ValueKind == JsonValueKind.String
                    && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return new IntegerValue(l);
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out l)) return new IntegerValue(l);
                throw Bad(where, "integerValue must be a 64-bit integer");
            case "doubleValue" or "double_value":
                if (v.ValueKind == JsonValueKind.Number) return new DoubleValue(v.GetDouble());
                if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString();
                    // JSON has no number for these three, so they travel as the same texts that
                    // Write produces.
                    if (s == "NaN") return new DoubleValue(double.NaN);
                    if (s == "Infinity") return new DoubleValue(double.PositiveInfinity);
                    if (s == "-Infinity") return new DoubleValue(double.NegativeInfinity);
                    if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return new DoubleValue(d);
                }
                throw Bad(where, "doubleValue must be a number");
            case "timestampValue" or "timestamp_value":
                if (v.ValueKind == JsonValueKind.String && Timestamps.TryParse(v.GetString()!, out var t)) return t;
                throw Bad(where, "timestampValue must be an RFC 3339 time between years 1 and 9999");
            case "stringValue" or "string_value":
                if (v.ValueKind == JsonValueKind.String) return new StringValue(v.GetString()!);
                throw Bad(where, "stringValue must be a string");
            case "bytesValue" or "bytes_value":
                if (v.ValueKind == JsonValueKind.String && TryBase64(v.GetString()!, out var bytes)) return new BytesValue(bytes);
                throw Bad(where, "bytesValue must be base64");
            case "referenceValue" or "reference_value":
                if (v.ValueKind != JsonValueKind.String) throw Bad(where, "referenceValue must be a string");
                // The returned path is dropped: the call is made for its checks, and the value
                // keeps the full name as it was sent.
                Names.DocumentPath(v.GetString()!, $"Reference at '{where}'");
                return new ReferenceValue(v.GetString()!);
            case "geoPointValue" or "geo_point_value":
            {
                var f = JsonFields.Of(v, where + ".geoPointValue", "latitude", "longitude");
                var lat = Number(f, "latitude");
                var lng = Number(f, "longitude");
                // The limits themselves are allowed: latitude 90 passes and 90.5 is refused.
                if (lat is < -90 or > 90 || lng is < -180 or > 180) throw Bad(where, "geoPointValue is out of range");
                return new GeoPointValue(lat, lng);
            }
            case "arrayValue" or "array_value":
            {
                if (insideArray) throw Bad(where, "an array cannot directly contain another array");
                var f = JsonFields.Of(v, where + ".arrayValue", "values");
                var items = f.Array("values");
                var list = new List<Value>(items.Count);
                // Elements keep the array's depth, since maps alone count towards MaxDepth. An
                // array as a direct element is refused, but a map in between lifts that, because
                // ParseFields passes insideArray as false.
                for (var i = 0; i < items.Count; i++) list.Add(Parse(items[i], $"{where}.arrayValue.values[{i}]", depth, insideArray: true));
                return new ArrayValue(list);
            }
            case "mapValue" or "map_value":
            {
                // A map that is a document's field is checked at depth 0 and its fields are read
                // at depth 1. So the 20th nested map is checked at 19 and passes, and the 21st is
                // checked at 20 and refused, before any further recursion.
                if (depth >= MaxDepth) throw Bad(where, $"maps may nest at most {MaxDepth} deep");
                var f = JsonFields.Of(v, where + ".mapValue", "fields");
                var fields = f.Get("fields");
                return fields is null ? MapValue.Empty : new MapValue(ParseFields(fields.Value, where + ".mapValue.fields", depth + 1));
            }
            default:
                throw ApiException.BadRequest($"Invalid JSON payload received. Unknown name \"{kind}\" at '{where}': Cannot find field.");
        }
    }

    public static void WriteFields(Utf8JsonWriter w, IReadOnlyDictionary<string, Value> fields)
    {
        w.WriteStartObject();
        // Sorting makes the output independent of the dictionary's own order. The fields are
        // wrapped in a MapValue because SortedKeys takes one.
        foreach (var key in ValueOrder.SortedKeys(new MapValue(fields)))
        {
            w.WritePropertyName(key);
            Write(w, fields[key]);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes an object with one member named after the kind, the shape Parse demands. A new Value
    /// type needs a case here and in Parse: without one this writes {}, which Parse refuses as
    /// having no kind.
    /// </summary>
    public static void Write(Utf8JsonWriter w, Value v)
    {
        w.WriteStartObject();
        switch (v)
        {
            case NullValue: w.WriteNull("nullValue"); break;
            case BooleanValue b: w.WriteBoolean("booleanValue", b.V); break;
            // Many JSON readers hold numbers as doubles, which cannot represent 9007199254740993
            // exactly; text keeps each digit.
            case IntegerValue i: w.WriteString("integerValue", i.V.ToString(CultureInfo.InvariantCulture)); break;
            case DoubleValue d:
                // WriteNumber throws on NaN and the infinities, so they must be sorted out before
                // it.
                if (double.IsNaN(d.V)) w.WriteString("doubleValue", "NaN");
                else if (double.IsPositiveInfinity(d.V)) w.WriteString("doubleValue", "Infinity");
                else if (double.IsNegativeInfinity(d.V)) w.WriteString("doubleValue", "-Infinity");
                else w.WriteNumber("doubleValue", d.V);
                break;
            case TimestampValue t: w.WriteString("timestampValue", Timestamps.Format(t)); break;
            case StringValue s: w.WriteString("stringValue", s.V); break;
            case BytesValue b: w.WriteString("bytesValue", Convert.ToBase64String(b.V)); break;
            case ReferenceValue r: w.WriteString("referenceValue", r.Name); break;
            case GeoPointValue g:
                w.WritePropertyName("geoPointValue");
                w.WriteStartObject();
                w.WriteNumber("latitude", g.Latitude);
                w.WriteNumber("longitude", g.Longitude);
                w.WriteEndObject();
                break;
            case ArrayValue a:
                w.WritePropertyName("arrayValue");
                w.WriteStartObject();
                // An empty array leaves out "values" and is written as {"arrayValue":{}}.
                if (a.Values.Count > 0)
                {
                    w.WritePropertyName("values");
                    w.WriteStartArray();
                    foreach (var item in a.Values) Write(w, item);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                break;
            case MapValue m:
                w.WritePropertyName("mapValue");
                w.WriteStartObject();
                // An empty map becomes {"mapValue":{}}, which Parse turns back into
                // MapValue.Empty.
                if (m.Fields.Count > 0)
                {
                    w.WritePropertyName("fields");
                    WriteFields(w, m.Fields);
                }
                w.WriteEndObject();
                break;
        }
        w.WriteEndObject();
    }

    public static string FieldsToJson(IReadOnlyDictionary<string, Value> fields)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream is read below. The relaxed encoder leaves accented letters and characters such as
        // < and & unescaped.
        using (var w = new Utf8JsonWriter(stream,
            new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })) WriteFields(w, fields);
        // The buffer can be longer than what was written, so Length limits the decoding.
        return System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Reads one coordinate: a missing one counts as 0, and numeric text is refused, unlike in
    /// doubleValue.
    /// </summary>
    private static double Number(JsonFields f, string name)
    {
        var e = f.Get(name);
        if (e is null) return 0;
        if (e.Value.ValueKind != JsonValueKind.Number) throw f.TypeError(name, "a number");
        return e.Value.GetDouble();
    }

    private static bool TryBase64(string s, out byte[] bytes)
    {
        // Maps the URL-safe alphabet to the standard one that Convert reads, so both are accepted.
        var normal = s.Replace('-', '+').Replace('_', '/');
        // Restores padding the sender left out: 6 characters get two signs, 7 get one, 8 get none.
        // With 5 it adds three, which is not valid base64, so the decoder throws and the method
        // returns false.
        normal = normal.PadRight(normal.Length + (4 - normal.Length % 4) % 4, '=');
        try { bytes = Convert.FromBase64String(normal); return true; }
        catch (FormatException) { bytes = []; return false; }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Bad(...)" and the
    /// compiler sees that the branch ends there.
    /// </summary>
    private static ApiException Bad(string where, string what) => ApiException.BadRequest($"Invalid value at '{where}': {what}.");
}
