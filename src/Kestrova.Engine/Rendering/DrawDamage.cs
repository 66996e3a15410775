namespace Kestrova.Engine.Rendering;

/// <summary>
/// Where a target drawn from one list can end up with other pixels than the same target drawn from the
/// list before it. A pixel outside every command that differs sees the same draws in the same order from
/// both lists, so only the old and new bounds of what differs need drawing again.
/// </summary>
internal static class DrawDamage
{
    // Past this many separate rectangles, drawing every command again for each one costs more than it saves.
    private const int MaxRectangles = 8;

    /// <summary>
    /// Fills <paramref name="damage"/> with disjoint rectangles covering every pixel that may change (empty when
    /// none may) and returns how many leading commands the two lists share.
    /// </summary>
    public static int Between<TSurface>(DrawList<TSurface> shown, DrawList<TSurface> next, List<RectInt> damage) where TSurface : class
    {
        damage.Clear();
        int prefix = 0, limit = System.Math.Min(shown.Count, next.Count);
        while (prefix < limit && next.Same(prefix, shown, prefix)) prefix++;
        if (shown.Count == next.Count)
        {
            // Commands that moved, changed or swapped places pairwise; the common case of an idle or animating screen.
            for (int i = prefix; i < next.Count; i++)
            {
                if (next.Same(i, shown, i)) continue;
                if (next.SameTriangles(i, shown, i))
                {
                    // One batch holds many sprites; only those that moved are damage.
                    for (int t = 0; t < next[i].IndexCount / 3; t++)
                    {
                        if (next.SameTriangle(i, shown, i, t)) continue;
                        Add(damage, shown.TriangleBounds(i, t));
                        Add(damage, next.TriangleBounds(i, t));
                    }
                    continue;
                }
                Add(damage, shown.Bounds(i));
                Add(damage, next.Bounds(i));
            }
            return prefix;
        }
        // Commands came or went: what both lists start and end with is the same, the middle of each differs.
        int suffix = 0;
        while (suffix < limit - prefix && next.Same(next.Count - 1 - suffix, shown, shown.Count - 1 - suffix)) suffix++;
        for (int i = prefix; i < shown.Count - suffix; i++) Add(damage, shown.Bounds(i));
        for (int i = prefix; i < next.Count - suffix; i++) Add(damage, next.Bounds(i));
        return prefix;
    }

    /// <summary>Adds <paramref name="area"/>, joining it with every rectangle it overlaps, so the list stays disjoint.</summary>
    public static void Add(List<RectInt> rectangles, RectInt area)
    {
        if (area.IsEmpty) return;
        for (int i = rectangles.Count - 1; i >= 0; i--)
        {
            if (!Overlap(rectangles[i], area)) continue;
            area = Union(area, rectangles[i]);
            rectangles.RemoveAt(i);
            // The grown rectangle may now reach ones it missed before.
            i = rectangles.Count;
        }
        rectangles.Add(area);
        if (rectangles.Count <= MaxRectangles) return;
        var all = rectangles[0];
        foreach (var r in rectangles) all = Union(all, r);
        rectangles.Clear();
        rectangles.Add(all);
    }

    public static long Area(List<RectInt> rectangles)
    {
        long sum = 0;
        foreach (var r in rectangles) sum += (long)r.Width * r.Height;
        return sum;
    }

    private static bool Overlap(RectInt a, RectInt b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static RectInt Union(RectInt a, RectInt b)
    {
        int x0 = System.Math.Min(a.X, b.X), y0 = System.Math.Min(a.Y, b.Y);
        return new RectInt(x0, y0, System.Math.Max(a.XMax, b.XMax) - x0, System.Math.Max(a.YMax, b.YMax) - y0);
    }
}
