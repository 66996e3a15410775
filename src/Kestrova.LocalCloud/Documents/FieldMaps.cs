/*
 * Setting and removing walk the path recursively, copy each nested map on the way down and put a
 * new MapValue into its parent on the way up, so only the dictionary passed in changes; projection
 * builds a fresh one through the same setter.
 */
namespace Kestrova.LocalCloud.Documents;

/// <summary>Setting and removing values at field paths of nested maps, making copies (stored maps are immutable).</summary>
internal static class FieldMaps
{
    public static Dictionary<string, Value> Copy(IReadOnlyDictionary<string, Value> fields) => new(fields, StringComparer.Ordinal);

    public static void Set(Dictionary<string, Value> fields, FieldPath path, Value value) => Set(fields, path.Segments, 0, value);

    private static void Set(Dictionary<string, Value> map, IReadOnlyList<string> segments, int i, Value value)
    {
        if (i == segments.Count - 1) { map[segments[i]] = value; return; }
        // A missing or non-map value gives way to an empty map: setting a.b on {a: 5} yields {a:
        // {b: value}}.
        var child = map.TryGetValue(segments[i], out var existing) && existing is MapValue m ? Copy(m.Fields) : new Dictionary<string,
            Value>(StringComparer.Ordinal);
        Set(child, segments, i + 1, value);
        map[segments[i]] = new MapValue(child);
    }

    public static void Remove(Dictionary<string, Value> fields, FieldPath path) => Remove(fields, path.Segments, 0);

    private static void Remove(Dictionary<string, Value> map, IReadOnlyList<string> segments, int i)
    {
        if (i == segments.Count - 1) { map.Remove(segments[i]); return; }
        // A path that breaks off early leaves the map untouched.
        if (!map.TryGetValue(segments[i], out var existing) || existing is not MapValue m) return;
        var child = Copy(m.Fields);
        Remove(child, segments, i + 1);
        // An emptied map stays: removing a.b from {a: {b: 1}} leaves {a: {}}.
        map[segments[i]] = new MapValue(child);
    }

    /// <summary>Only the named fields (a projection); the document name is always kept by the caller.</summary>
    public static Dictionary<string, Value> Project(IReadOnlyDictionary<string, Value> fields, IEnumerable<FieldPath> paths)
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        // Absent fields are skipped; a.b and a.c merge under one a.
        foreach (var p in paths)
            if (!p.IsName && p.Get(fields) is Value v) Set(result, p, v);
        return result;
    }
}
