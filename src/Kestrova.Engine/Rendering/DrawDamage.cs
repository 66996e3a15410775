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
    public static int Between<TSurface>(DrawList<TSurface> shown, DrawList<TSurface> next, List<RectInt> damage) where TSurface : class =>
        Between(shown, new AllCommands(shown.Count), next, new AllCommands(next.Count), damage, null);

    /// <summary>
    /// The same over some commands of each list (those of one target of a frame that draws several), where a draw
    /// sampling one of <paramref name="changedSources"/> differs however alike it looks: that target's pixels changed.
    /// </summary>
    public static int Between<TSurface, TPick>(DrawList<TSurface> shown, TPick shownPick, DrawList<TSurface> next, TPick nextPick,
        List<RectInt> damage, IReadOnlySet<TSurface>? changedSources) where TSurface : class where TPick : ICommandPick
    {
        damage.Clear();
        int prefix = 0, limit = System.Math.Min(shownPick.Count, nextPick.Count);
        bool Same(int n, int s) => next.Same(nextPick[n], shown, shownPick[s]) && !Samples(next, nextPick[n], changedSources);
        while (prefix < limit && Same(prefix, prefix)) prefix++;
        if (shownPick.Count == nextPick.Count)
        {
            // Commands that moved, changed or swapped places pairwise; the common case of an idle or animating screen.
            for (int i = prefix; i < nextPick.Count; i++)
            {
                int n = nextPick[i], s = shownPick[i];
                if (Same(i, i)) continue;
                if (next.SameTriangles(n, shown, s) && !Samples(next, n, changedSources))
                {
                    // One batch holds many sprites; only those that moved are damage.
                    for (int t = 0; t < next[n].IndexCount / 3; t++)
                    {
                        if (next.SameTriangle(n, shown, s, t)) continue;
                        Add(damage, shown.TriangleBounds(s, t));
                        Add(damage, next.TriangleBounds(n, t));
                    }
                    continue;
                }
                Add(damage, shown.Bounds(s));
                Add(damage, next.Bounds(n));
            }
            return prefix;
        }
        // Commands came or went: what both lists start and end with is the same, the middle of each differs.
        int suffix = 0;
        while (suffix < limit - prefix && Same(nextPick.Count - 1 - suffix, shownPick.Count - 1 - suffix)) suffix++;
        for (int i = prefix; i < shownPick.Count - suffix; i++) Add(damage, shown.Bounds(shownPick[i]));
        for (int i = prefix; i < nextPick.Count - suffix; i++) Add(damage, next.Bounds(nextPick[i]));
        return prefix;
    }

    private static bool Samples<TSurface>(DrawList<TSurface> list, int index, IReadOnlySet<TSurface>? sources) where TSurface : class =>
        sources is { Count: > 0 } && list[index].Surface is { } surface && list[index].Kind == DrawKind.Draw && sources.Contains(surface);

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

/// <summary>Which commands of a list a comparison looks at, in order.</summary>
internal interface ICommandPick
{
    int Count { get; }
    int this[int i] { get; }
}

internal readonly struct AllCommands(int count) : ICommandPick
{
    public int Count => count;
    public int this[int i] => i;
}

internal readonly struct PickedCommands(List<int> picked) : ICommandPick
{
    public int Count => picked.Count;
    public int this[int i] => picked[i];
}
