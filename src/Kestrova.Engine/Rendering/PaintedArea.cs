namespace Kestrova.Engine.Rendering;

/// <summary>
/// The pixels a draw can change when its picture is mostly empty margin. A sample all four of whose texels are 0
/// is 0, which the alpha blends leave alone, so a triangle can only change pixels whose texture position reaches
/// a painted texel: the part of it whose position lies within the painted box, widened by a texel and a half
/// (what a bilinear sample reaches, and a texel's slack beyond it) and by a pixel on every side for the rounding
/// of where the rasteriser puts its samples. Scissoring a draw to that box leaves every pixel as it would be.
/// </summary>
internal static class PaintedArea
{
    // Beyond this many texels from the origin the positions' rounding could approach the slack: no narrowing.
    private const float MaxCoordinate = 1 << 16;
    private const float Slack = 1.5f;

    /// <summary>
    /// The box within <paramref name="area"/> holding every pixel the triangles can change, sampling a
    /// <paramref name="width"/>×<paramref name="height"/> picture whose non-zero texels lie in <paramref name="painted"/>.
    /// </summary>
    public static RectInt Of(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, RectInt painted, int width, int height, RectInt area)
    {
        if (painted.IsEmpty) return new RectInt(area.X, area.Y, 0, 0);
        // An edge that is painted repeats beyond the picture's edge: it bounds nothing.
        float uLow = painted.X == 0 ? float.NegativeInfinity : painted.X - Slack;
        float uHigh = painted.XMax == width ? float.PositiveInfinity : painted.XMax + Slack;
        float vLow = painted.Y == 0 ? float.NegativeInfinity : painted.Y - Slack;
        float vHigh = painted.YMax == height ? float.PositiveInfinity : painted.YMax + Slack;
        if (float.IsInfinity(uLow) && float.IsInfinity(uHigh) && float.IsInfinity(vLow) && float.IsInfinity(vHigh)) return area;

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Corner> polygon = stackalloc Corner[8], spare = stackalloc Corner[8];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int count = 3;
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[i + k]];
                var corner = new Corner(v.Position.X, v.Position.Y, v.Uv.X * width, v.Uv.Y * height);
                if (!corner.IsFinite || MathF.Abs(corner.U) > MaxCoordinate || MathF.Abs(corner.V) > MaxCoordinate) return area;
                polygon[k] = corner;
            }
            // The triangle cut down to where its texture position lies inside the widened box.
            count = Cut(polygon, count, spare, uLow, axis: 0, keepAbove: true);
            count = Cut(spare, count, polygon, uHigh, axis: 0, keepAbove: false);
            count = Cut(polygon, count, spare, vLow, axis: 1, keepAbove: true);
            count = Cut(spare, count, polygon, vHigh, axis: 1, keepAbove: false);
            for (int k = 0; k < count; k++)
            {
                minX = MathF.Min(minX, polygon[k].X);
                minY = MathF.Min(minY, polygon[k].Y);
                maxX = MathF.Max(maxX, polygon[k].X);
                maxY = MathF.Max(maxY, polygon[k].Y);
            }
        }
        if (minX > maxX) return new RectInt(area.X, area.Y, 0, 0);
        int x0 = (int)MathF.Max(MathF.Floor(minX) - 1, area.X), y0 = (int)MathF.Max(MathF.Floor(minY) - 1, area.Y);
        int x1 = (int)MathF.Min(MathF.Ceiling(maxX) + 2, area.XMax), y1 = (int)MathF.Min(MathF.Ceiling(maxY) + 2, area.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectInt(area.X, area.Y, 0, 0) : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Keeps the part of a convex polygon on one side of a line of its texture position (u for axis 0, v for 1),
    /// into <paramref name="into"/>; an infinite line keeps it all.
    /// </summary>
    private static int Cut(Span<Corner> from, int count, Span<Corner> into, float line, int axis, bool keepAbove)
    {
        if (float.IsInfinity(line))
        {
            from[..count].CopyTo(into);
            return count;
        }
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            var a = from[k];
            var b = from[(k + 1) % count];
            float da = a.Along(axis) - line, db = b.Along(axis) - line;
            bool aIn = keepAbove ? da >= 0 : da <= 0, bIn = keepAbove ? db >= 0 : db <= 0;
            if (aIn) into[kept++] = a;
            if (aIn != bIn) into[kept++] = Corner.Lerp(a, b, da / (da - db));
        }
        return kept;
    }

    private readonly record struct Corner(float X, float Y, float U, float V)
    {
        public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(U) && float.IsFinite(V);

        public float Along(int axis) => axis == 0 ? U : V;

        public static Corner Lerp(Corner a, Corner b, float t) =>
            new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.U + (b.U - a.U) * t, a.V + (b.V - a.V) * t);
    }
}
