using System.Globalization;
using System.Text.Json;

namespace Kestrova.LocalCloud.Documents;

/// <summary>
/// Reads the fields the server itself stored (the protocol's form, written by ValueJson). They were
/// validated when they came in, so this reader trusts them: no name checks, no error paths built per
/// value, one pass of a forward reader. Every read and every function call goes through here.
/// </summary>
internal static class StoredFields
{
    public static Dictionary<string, Value> Read(ReadOnlySpan<byte> utf8)
    {
        var r = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 256 });
        r.Read();
        return Fields(ref r);
    }

    /// <summary>Reads an object of fields; the reader stands on its start and is left on its end.</summary>
    private static Dictionary<string, Value> Fields(ref Utf8JsonReader r)
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var name = r.GetString()!;
            r.Read();
            result[name] = Value(ref r);
        }
        return result;
    }

    /// <summary>Reads one typed value object; the reader stands on its start and is left on its end.</summary>
    private static Value Value(ref Utf8JsonReader r)
    {
        r.Read();
        var kind = r.GetString();
        r.Read();
        Value v;
        switch (kind)
        {
            case "nullValue": v = Documents.Value.Null; break;
            case "booleanValue": v = new BooleanValue(r.GetBoolean()); break;
            case "integerValue": v = new IntegerValue(long.Parse(r.GetString()!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)); break;
            case "doubleValue":
                v = new DoubleValue(r.TokenType == JsonTokenType.Number ? r.GetDouble()
                    : r.GetString() switch { "NaN" => double.NaN, "Infinity" => double.PositiveInfinity, _ => double.NegativeInfinity });
                break;
            case "timestampValue":
                v = Timestamps.TryParse(r.GetString()!, out var t) ? t : throw new InvalidDataException("A stored timestamp is unreadable.");
                break;
            case "stringValue": v = new StringValue(r.GetString()!); break;
            case "bytesValue": v = new BytesValue(r.GetBytesFromBase64()); break;
            case "referenceValue": v = new ReferenceValue(r.GetString()!); break;
            case "geoPointValue":
            {
                double lat = 0, lng = 0;
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    var which = r.GetString();
                    r.Read();
                    if (which == "latitude") lat = r.GetDouble(); else lng = r.GetDouble();
                }
                v = new GeoPointValue(lat, lng);
                break;
            }
            case "arrayValue":
            {
                var list = new List<Value>();
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    r.Read();
                    while (r.Read() && r.TokenType == JsonTokenType.StartObject) list.Add(Value(ref r));
                }
                v = new ArrayValue(list);
                break;
            }
            case "mapValue":
            {
                Dictionary<string, Value>? fields = null;
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    r.Read();
                    fields = Fields(ref r);
                }
                v = fields is null ? MapValue.Empty : new MapValue(fields);
                break;
            }
            default:
                throw new InvalidDataException($"A stored value has the unknown kind \"{kind}\".");
        }
        r.Read();
        return v;
    }
}
