using System.Globalization;

namespace Kestrova.LocalCloud.Documents;

/// <summary>
/// Text keys of scalar values for the equality index. Two values get the same key exactly when an
/// equality filter treats them as equal (so 1 and 1.0 share a key); maps, arrays and long texts get none
/// and are found by scanning instead. Array elements are indexed under the array's field with an "a" prefix.
/// </summary>
internal static class IndexKeys
{
    private const int MaxKeyLength = 512;
    public const string ElementPrefix = "a";

    public static string? Key(Value v)
    {
        var key = v switch
        {
            NullValue => "0",
            BooleanValue b => b.V ? "1t" : "1f",
            IntegerValue i => "2" + i.V.ToString(CultureInfo.InvariantCulture),
            DoubleValue d => "2" + NumberText(d.V),
            TimestampValue t => "3" + t.Seconds.ToString(CultureInfo.InvariantCulture) + "." + t.Nanos.ToString(CultureInfo.InvariantCulture),
            StringValue s => "4" + s.V,
            BytesValue b => "5" + Convert.ToBase64String(b.V),
            ReferenceValue r => "6" + r.Name,
            GeoPointValue g => "7" + g.Latitude.ToString("R", CultureInfo.InvariantCulture) + "," + g.Longitude.ToString("R", CultureInfo.InvariantCulture),
            _ => null,
        };
        return key is null || key.Length > MaxKeyLength ? null : key;
    }

    /// <summary>Every (field path, key) pair of a document: scalar leaves of nested maps, and array elements.</summary>
    public static IEnumerable<(string Field, string Key)> Entries(IReadOnlyDictionary<string, Value> fields)
    {
        var seen = new HashSet<(string, string)>();
        foreach (var e in Walk(fields, []))
            if (seen.Add(e)) yield return e;
    }

    private static IEnumerable<(string, string)> Walk(IReadOnlyDictionary<string, Value> fields, List<string> prefix)
    {
        foreach (var (name, value) in fields)
        {
            prefix.Add(name);
            if (value is MapValue m)
            {
                foreach (var e in Walk(m.Fields, prefix)) yield return e;
            }
            else
            {
                var field = new FieldPath(prefix.ToList()).Canonical;
                if (value is ArrayValue a)
                {
                    foreach (var item in a.Values)
                        if (Key(item) is string k) yield return (field, ElementPrefix + k);
                }
                else if (Key(value) is string k)
                {
                    yield return (field, k);
                }
            }
            prefix.RemoveAt(prefix.Count - 1);
        }
    }

    private static string NumberText(double d)
    {
        if (double.IsNaN(d)) return "NaN";
        if (double.IsInfinity(d)) return d > 0 ? "Infinity" : "-Infinity";
        if (Math.Floor(d) == d && d >= -9.2233720368547758E18 && d < 9.2233720368547758E18)
            return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }
}
