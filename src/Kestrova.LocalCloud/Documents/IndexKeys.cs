using System.Globalization;
using Kestrova.LocalCloud.Documents.Indexes;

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

    /// <summary>
    /// Every (field path, key) pair of a document that <paramref name="indexing"/> keeps (all of them
    /// when null): scalar leaves of nested maps, and array elements.
    /// </summary>
    public static HashSet<(string Field, string Key)> Entries(IReadOnlyDictionary<string, Value> fields, FieldIndexing? indexing = null)
    {
        var entries = new HashSet<(string, string)>();
        Walk(fields, [], indexing, entries);
        return entries;
    }

    private static void Walk(IReadOnlyDictionary<string, Value> fields, List<string> prefix, FieldIndexing? indexing, HashSet<(string, string)> into)
    {
        foreach (var (name, value) in fields)
        {
            prefix.Add(name);
            if (value is MapValue m)
            {
                Walk(m.Fields, prefix, indexing, into);
            }
            else
            {
                var field = new FieldPath(prefix.ToList());
                if (value is ArrayValue a)
                {
                    if (indexing?.Keeps(field, element: true) != false)
                        foreach (var item in a.Values)
                            if (Key(item) is string k) into.Add((field.Canonical, ElementPrefix + k));
                }
                else if (Key(value) is string k && indexing?.Keeps(field, element: false) != false)
                {
                    into.Add((field.Canonical, k));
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
