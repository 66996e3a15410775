/*
 * Defines how values, strings and paths sort, and through that when two values are equal. Compare
 * looks at the kind rank first, then at the content, calling itself for array elements and map
 * fields. Strings, map keys and path segments go through CompareUtf8, and numbers through
 * CompareNumbers, which keeps integers and doubles comparable without rounding. The methods hold
 * no state, and ValueJson and WriteApplier rely on them for key order, maximum, minimum and array
 * membership.
 */
namespace Kestrova.LocalCloud.Documents;

/// <summary>The database's total order and equality of values: by kind rank, then within the kind.</summary>
internal static class ValueOrder
{
    public static int Compare(Value a, Value b)
    {
        // Equal ranks mean both values have the same class, except for numbers, so the casts of b
        // below hold once this test has passed.
        var rank = a.TypeOrder.CompareTo(b.TypeOrder);
        if (rank != 0) return rank;
        switch (a)
        {
            case NullValue: return 0;
            case BooleanValue x: return x.V.CompareTo(((BooleanValue)b).V);
            case IntegerValue or DoubleValue: return CompareNumbers(a, b);
            case TimestampValue t:
                var u = (TimestampValue)b;
                var s = t.Seconds.CompareTo(u.Seconds);
                return s != 0 ? s : t.Nanos.CompareTo(u.Nanos);
            case StringValue x: return CompareUtf8(x.V, ((StringValue)b).V);
            case BytesValue x: return x.V.AsSpan().SequenceCompareTo(((BytesValue)b).V);
            case ReferenceValue x: return ComparePaths(x.Name, ((ReferenceValue)b).Name);
            case GeoPointValue g:
                var h = (GeoPointValue)b;
                var lat = CompareDoubles(g.Latitude, h.Latitude);
                return lat != 0 ? lat : CompareDoubles(g.Longitude, h.Longitude);
            case ArrayValue x:
                var y = ((ArrayValue)b).Values;
                // The first differing element decides; if one array is the start of the other, the
                // shorter comes first, so [1, 2] sorts before [1, 2, 0] and after [1, 1, 9].
                for (var i = 0; i < Math.Min(x.Values.Count, y.Count); i++)
                {
                    var c = Compare(x.Values[i], y[i]);
                    if (c != 0) return c;
                }
                return x.Values.Count.CompareTo(y.Count);
            case MapValue m:
                // Maps compare as lists of key and value pairs in key order, the key before its
                // value: {a: 1, b: 0} sorts before {a: 2}, and {a: 9} before {b: 0}. With all
                // shared pairs equal, the map with fewer fields comes first.
                var ka = SortedKeys(m);
                var n = (MapValue)b;
                var kb = SortedKeys(n);
                for (var i = 0; i < Math.Min(ka.Count, kb.Count); i++)
                {
                    var c = CompareUtf8(ka[i], kb[i]);
                    if (c != 0) return c;
                    c = Compare(m.Fields[ka[i]], n.Fields[kb[i]]);
                    if (c != 0) return c;
                }
                return ka.Count.CompareTo(kb.Count);
            default: return 0;
        }
    }

    /// <summary>Equality as filters use it: numbers by value across integer and double, NaN equal to NaN.</summary>
    public static bool Equal(Value a, Value b) => Compare(a, b) == 0;

    /// <summary>
    /// Returns a new list, so callers may change it without touching the map.
    /// </summary>
    public static List<string> SortedKeys(MapValue m)
    {
        var keys = m.Fields.Keys.ToList();
        keys.Sort(CompareUtf8);
        return keys;
    }

    /// <summary>Strings sort by their UTF-8 bytes, that is by code point, not by UTF-16 unit.</summary>
    public static int CompareUtf8(string a, string b)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            // Plain UTF-16 comparison would put a character above U+FFFF, stored as surrogates
            // from D800 on, before U+FF5E; comparing code points puts it after.
            var ca = NextCodePoint(a, ref i);
            var cb = NextCodePoint(b, ref j);
            if (ca != cb) return ca.CompareTo(cb);
        }
        // Here at least one string is used up and all before was equal, so the one with text left
        // sorts last.
        return (a.Length - i).CompareTo(b.Length - j);
    }

    private static int NextCodePoint(string s, ref int i)
    {
        int cp;
        // Only a complete surrogate pair is joined; a lone surrogate counts as its own unit value,
        // so malformed text still compares instead of throwing.
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i += 2; }
        else { cp = s[i]; i++; }
        return cp;
    }

    /// <summary>Resource names and document paths sort segment by segment.</summary>
    public static int ComparePaths(string a, string b)
    {
        // Splitting matters because '-' sorts before '/': as whole text users-old/x would come
        // before users/x, but by segment users comes first.
        var sa = a.Split('/');
        var sb = b.Split('/');
        for (var i = 0; i < Math.Min(sa.Length, sb.Length); i++)
        {
            var c = CompareUtf8(sa[i], sb[i]);
            if (c != 0) return c;
        }
        return sa.Length.CompareTo(sb.Length);
    }

    private static int CompareNumbers(Value a, Value b)
    {
        if (a is IntegerValue x && b is IntegerValue y) return x.V.CompareTo(y.V);
        if (a is DoubleValue p && b is DoubleValue q) return CompareDoubles(p.V, q.V);
        // The helper takes the double first, so its answer is negated when the integer is on the
        // left.
        if (a is IntegerValue i && b is DoubleValue d) return -CompareDoubleToLong(d.V, i.V);
        return CompareDoubleToLong(((DoubleValue)a).V, ((IntegerValue)b).V);
    }

    /// <summary>NaN first, then numerically; -0 equals 0.</summary>
    private static int CompareDoubles(double a, double b)
    {
        if (double.IsNaN(a)) return double.IsNaN(b) ? 0 : -1;
        if (double.IsNaN(b)) return 1;
        return a < b ? -1 : a > b ? 1 : 0;
    }

    /// <summary>Exact comparison of a double with a long, without rounding the long to a double.</summary>
    private static int CompareDoubleToLong(double d, long l)
    {
        if (double.IsNaN(d)) return -1;
        // These bounds are -2^63 and 2^63. The upper test includes equality because 2^63 does not
        // fit in a long, so the cast below stays in range.
        if (d < -9.2233720368547758E18) return -1;
        if (d >= 9.2233720368547758E18) return 1;
        // Comparing the floor as a long keeps every digit: 9007199254740992.0 against
        // 9007199254740993 gives -1, where converting the long would make them equal. If the
        // floors match, a fraction makes the double larger: -1.5 has floor -2 and sorts after -2.
        var whole = Math.Floor(d);
        var c = ((long)whole).CompareTo(l);
        if (c != 0) return c;
        return d > whole ? 1 : 0;
    }
}
