/*
 * Translates between .NET values and the protocol's typed JSON, where each value is an object
 * whose property name gives its kind. Encode picks the kind from the runtime type and recurses
 * through EncodeFields and EncodeList for maps and lists; Decode looks for a known kind name and
 * recurses through DecodeFields and itself. The class keeps no state, and decoding needs the
 * database client to turn reference names into DocumentReference objects. Values that cannot be
 * stored raise ArgumentException on the way out, while malformed kinds and payloads are reported
 * as FormatException on the way in. WriteBuilder must lift FieldValue markers out of field maps
 * first, because Encode refuses them.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// The document protocol's typed values (<c>{"integerValue": "5"}</c>, <c>{"mapValue": {"fields": …}}</c>)
/// to and from plain .NET values: null, bool, long, double, string, DateTime (UTC), byte[],
/// <see cref="GeoPoint"/>, <see cref="DocumentReference"/>, Dictionary&lt;string, object?&gt; and List&lt;object?&gt;.
/// Integers travel as decimal text so 64-bit values stay exact.
/// </summary>
public static class ValueCodec
{
    /// <summary>One value; throws <see cref="ArgumentException"/> for a type the protocol cannot store.</summary>
    public static JsonObject Encode(object? value) => value switch
    {
        null => new JsonObject { ["nullValue"] = null },
        bool b => new JsonObject { ["booleanValue"] = b },
        string s => new JsonObject { ["stringValue"] = s },
        long or int or short or sbyte or byte or ushort or uint => Integer(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        ulong u => u <= long.MaxValue ? Integer((long)u) : throw new ArgumentException("An integer above 2^63-1 cannot be stored."),
        double d => Double(d),
        float f => Double(f),
        decimal m => Double((double)m),
        DateTime dt => new JsonObject { ["timestampValue"] = TimestampText.Format(dt) },
        DateTimeOffset dto => new JsonObject { ["timestampValue"] = TimestampText.Format(dto.UtcDateTime) },
        byte[] bytes => new JsonObject { ["bytesValue"] = Convert.ToBase64String(bytes) },
        ReadOnlyMemory<byte> mem => new JsonObject { ["bytesValue"] = Convert.ToBase64String(mem.Span) },
        GeoPoint g => new JsonObject { ["geoPointValue"] = new JsonObject { ["latitude"] = g.Latitude, ["longitude"] = g.Longitude } },
        DocumentReference r => new JsonObject { ["referenceValue"] = r.FullName },
        FieldValue fv => throw new ArgumentException($"{fv} can only be a field of a write, not a value inside one."),
        IDictionary dict => new JsonObject { ["mapValue"] = new JsonObject { ["fields"] = EncodeFields(dict) } },
        IEnumerable list => new JsonObject { ["arrayValue"] = new JsonObject { ["values"] = EncodeList(list) } },
        _ => throw new ArgumentException($"A value of type {value.GetType().Name} cannot be stored; convert it first."),
    };

    /// <summary>A field map (<c>"fields"</c> of a document or of a map value).</summary>
    public static JsonObject EncodeFields(IDictionary fields)
    {
        var result = new JsonObject();
        // Enumerating through the non-generic IDictionary yields DictionaryEntry items whatever
        // the key type is, so one method serves all dictionaries and the key type has to be
        // checked per entry.
        foreach (DictionaryEntry e in fields)
        {
            if (e.Key is not string key) throw new ArgumentException("Map keys must be strings.");
            // A null entry is stored as an explicit nullValue object rather than left out, so the
            // field exists and reads back as null. Nested maps and lists recurse through Encode
            // from here.
            result[key] = Encode(e.Value);
        }
        return result;
    }

    /// <summary>One value; throws <see cref="FormatException"/> when it is not a value of the protocol.</summary>
    public static object? Decode(JsonElement value, FirestoreDb db)
    {
        // EnumerateObject throws InvalidOperationException on anything but an object, so the kind
        // is checked first to keep the promised FormatException.
        if (value.ValueKind != JsonValueKind.Object)
            throw new FormatException("A stored value must be a JSON object.");
        // The first property with a known kind name decides the result and names not listed below
        // are skipped: {"note": 1, "integerValue": "5"} reads as 5L.
        foreach (var p in value.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // The property name alone settles this kind; its payload is not looked at.
                case "nullValue": return null;
                case "booleanValue":
                    return v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException("booleanValue is not a boolean."),
                    };
                case "stringValue":
                    return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("stringValue is not a string.");
                case "integerValue": return DecodeInteger(v);
                // The kind name, not the look of the number, picks the .NET type: {"doubleValue":
                // 5} gives the double 5.0, while {"integerValue": "5"} gives the long 5.
                case "doubleValue": return DecodeDouble(v);
                case "timestampValue":
                    // A payload that is not a string is passed on as null, which TryParse rejects,
                    // so a wrong JSON type and a badly written time end in the same exception.
                    return TimestampText.TryParse(v.ValueKind == JsonValueKind.String ? v.GetString() : null, out var dt)
                        ? dt
                        : throw new FormatException("timestampValue is not an RFC 3339 time.");
                case "bytesValue":
                    // GetString throws InvalidOperationException on a number or an object, and
                    // FromBase64String throws FormatException on bad text; both are caught so that
                    // callers handle one exception type.
                    try
                    {
                        return Convert.FromBase64String(v.GetString() ?? "");
                    }
                    catch (Exception e) when (e is FormatException or InvalidOperationException)
                    {
                        throw new FormatException("bytesValue is not base64.");
                    }
                case "referenceValue":
                    if (v.ValueKind != JsonValueKind.String) throw new FormatException("referenceValue is not a string.");
                    // The lookup reports a name it cannot accept as ArgumentException. Here the
                    // bad input is stored data and not a caller's argument, so it is turned into
                    // the FormatException this method documents.
                    try
                    {
                        return db.GetDocumentReferenceFromName(v.GetString()!);
                    }
                    catch (ArgumentException e)
                    {
                        throw new FormatException($"referenceValue is not a document of this database: {e.Message}");
                    }
                case "geoPointValue":
                    // A missing coordinate reads as 0, because protocol JSON may omit fields that
                    // hold their default: {"latitude": 5} becomes GeoPoint(5, 0).
                    return new GeoPoint(
                        v.TryGetProperty("latitude", out var lat) ? DecodeDouble(lat) : 0,
                        v.TryGetProperty("longitude", out var lon) ? DecodeDouble(lon) : 0);
                case "mapValue":
                    // An empty map may arrive as {"mapValue": {}} without "fields"; it reads as an
                    // empty dictionary, not as null or an error.
                    return v.TryGetProperty("fields", out var fields) ? DecodeFields(fields, db) : new Dictionary<string, object?>();
                case "arrayValue":
                    var list = new List<object?>();
                    // As with maps, a missing "values" means an empty list. When present, its
                    // items keep their order and null items stay in place as null entries.
                    if (v.TryGetProperty("values", out var values))
                    {
                        if (values.ValueKind != JsonValueKind.Array) throw new FormatException("arrayValue.values is not an array.");
                        foreach (var item in values.EnumerateArray()) list.Add(Decode(item, db));
                    }
                    return list;
            }
        }
        // Reached for an empty object and for one holding just unfamiliar names, so a kind added
        // to the protocol fails loudly here until it gets a case above.
        throw new FormatException("A stored value has no known kind.");
    }

    /// <summary>
    /// Reads the "fields" object of a map value, and serves callers that hold such an object
    /// directly. One bad field fails the whole map; there is no partial result.
    /// </summary>
    public static Dictionary<string, object?> DecodeFields(JsonElement fields, FirestoreDb db)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new FormatException("\"fields\" is not an object.");
        // Ordinal comparison keeps names that differ in case, such as "Id" and "id", as two
        // entries. If a name is repeated in the JSON, the indexer lets the last one win.
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in fields.EnumerateObject()) map[f.Name] = Decode(f.Value, db);
        return map;
    }

    private static JsonArray EncodeList(IEnumerable list)
    {
        var result = new JsonArray();
        // Strings, byte arrays and dictionaries are enumerable too, but Encode's earlier arms take
        // them before the list arm, so arm order matters there. A FieldValue marker inside a list
        // ends in Encode's exception.
        foreach (var item in list) result.Add(Encode(item));
        return result;
    }

    /// <summary>
    /// The invariant culture keeps the sign and digits plain, so -5 is written as "-5" whatever the
    /// machine's regional settings are.
    /// </summary>
    private static JsonObject Integer(long value) => new() { ["integerValue"] = value.ToString(CultureInfo.InvariantCulture) };

    // JSON has no NaN or infinities; the protocol's JSON form spells them as text.
    private static JsonObject Double(double d) => new()
    {
        ["doubleValue"] = double.IsNaN(d) ? JsonValue.Create("NaN")
            : double.IsPositiveInfinity(d) ? JsonValue.Create("Infinity")
            : double.IsNegativeInfinity(d) ? JsonValue.Create("-Infinity")
            : JsonValue.Create(d),
    };

    /// <summary>
    /// Accepts the text form that Integer writes and also a bare JSON number. Text may have a
    /// leading sign but no spaces or separators: "-5" passes, " 5" and "1,000" do not.
    /// </summary>
    private static long DecodeInteger(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String
            && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
        // TryGetInt64 returns false for a fraction such as 5.5 or a number beyond 64 bits, so
        // these fall to the exception instead of being rounded.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out l)) return l;
        throw new FormatException("integerValue is not a 64-bit integer.");
    }

    /// <summary>
    /// Also reads both coordinates of a geographic point, so whatever is accepted here is accepted
    /// there.
    /// </summary>
    private static double DecodeDouble(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            // These are the spellings Double writes for values JSON numbers cannot express; the
            // match is case-sensitive.
            switch (s)
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
            // Other numeric text is accepted in invariant form, exponent included: "1.5e3" reads
            // as 1500.
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        }
        throw new FormatException("doubleValue is not a number.");
    }
}
