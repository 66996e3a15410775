namespace Kestrova.Skeleton;

/// <summary>
/// Places rectangles on the smallest power-of-two page that holds them, in rows of falling height. Rows waste a
/// little space, but a skin's pieces are few and of similar heights, and the result is easy to reason about.
/// </summary>
internal static class ShelfPacker
{
    public readonly record struct Size(int Width, int Height);

    public readonly record struct Result(int PageWidth, int PageHeight, (int X, int Y)[] Positions);

    /// <summary>Null when the pieces cannot share one page of at most <paramref name="maxSize"/> a side.</summary>
    public static Result? Pack(IReadOnlyList<Size> pieces, int padding, int maxSize)
    {
        long area = pieces.Sum(p => (long)(p.Width + padding) * (p.Height + padding));
        var order = Enumerable.Range(0, pieces.Count)
            .OrderByDescending(i => pieces[i].Height).ThenByDescending(i => pieces[i].Width).ToArray();
        foreach (var (w, h) in Candidates(maxSize))
        {
            if ((long)w * h < area) continue;
            var positions = TryPlace(pieces, order, padding, w, h);
            if (positions != null) return new Result(w, h, positions);
        }
        return null;
    }

    private static IEnumerable<(int W, int H)> Candidates(int maxSize)
    {
        var sides = new List<int>();
        for (int s = 16; s <= maxSize; s *= 2) sides.Add(s);
        if (sides.Count == 0 || sides[^1] != maxSize) sides.Add(maxSize);
        return sides.SelectMany(w => sides.Select(h => (w, h)))
            .OrderBy(p => (long)p.w * p.h).ThenBy(p => Math.Max(p.w, p.h));
    }

    private static (int X, int Y)[]? TryPlace(IReadOnlyList<Size> pieces, int[] order, int padding, int pageW, int pageH)
    {
        var positions = new (int X, int Y)[pieces.Count];
        int x = padding, y = padding, rowHeight = 0;
        foreach (int i in order)
        {
            var p = pieces[i];
            if (x + p.Width + padding > pageW)
            {
                y += rowHeight + padding;
                x = padding;
                rowHeight = 0;
            }
            if (x + p.Width + padding > pageW || y + p.Height + padding > pageH) return null;
            positions[i] = (x, y);
            x += p.Width + padding;
            rowHeight = Math.Max(rowHeight, p.Height);
        }
        return positions;
    }
}
