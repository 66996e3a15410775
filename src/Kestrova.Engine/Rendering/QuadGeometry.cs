using System.Numerics;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Builds the triangles of plain, nine-sliced and radially filled quads. Rectangles are in a Y-down local
/// space (top = <see cref="Rect.Y"/>) mapped through an affine transform; UV rectangles are normalised with
/// V down, like <see cref="Sprite.Uv"/>.
/// </summary>
public static class QuadGeometry
{
    public static void AppendQuad(List<Vertex> vertices, List<int> indices, Rect rect, Rect uv, Color color, Matrix3x2 transform)
    {
        int b = vertices.Count;
        vertices.Add(new Vertex(Vector2.Transform(new Vector2(rect.X, rect.Y), transform), new Vector2(uv.X, uv.Y), color));
        vertices.Add(new Vertex(Vector2.Transform(new Vector2(rect.XMax, rect.Y), transform), new Vector2(uv.XMax, uv.Y), color));
        vertices.Add(new Vertex(Vector2.Transform(new Vector2(rect.XMax, rect.YMax), transform), new Vector2(uv.XMax, uv.YMax), color));
        vertices.Add(new Vertex(Vector2.Transform(new Vector2(rect.X, rect.YMax), transform), new Vector2(uv.X, uv.YMax), color));
        indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
        indices.Add(b); indices.Add(b + 2); indices.Add(b + 3);
    }

    /// <summary>
    /// Nine-slice: corners keep their size, edges stretch one way, the centre both.
    /// </summary>
    /// <param name="border">Source borders in pixels as left, bottom, right, top (the order of <see cref="Sprite.Border"/>).</param>
    /// <param name="sourceSize">Size in pixels of the region <paramref name="uv"/> covers, to turn borders into UV.</param>
    /// <param name="borderScale">Destination units per source pixel of border.</param>
    public static void AppendNineSlice(List<Vertex> vertices, List<int> indices, Rect rect, Rect uv, Vector4 border, Vector2 sourceSize,
        Color color, Matrix3x2 transform, bool fillCenter = true, float borderScale = 1f)
    {
        float left = border.X * borderScale, bottom = border.Y * borderScale, right = border.Z * borderScale, top = border.W * borderScale;
        // A rectangle smaller than its borders shrinks them in proportion instead of folding them over.
        if (left + right > rect.Width && left + right > 0) { float k = rect.Width / (left + right); left *= k; right *= k; }
        if (top + bottom > rect.Height && top + bottom > 0) { float k = rect.Height / (top + bottom); top *= k; bottom *= k; }

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + top, rect.YMax - bottom, rect.YMax];
        float du = sourceSize.X > 0 ? uv.Width / sourceSize.X : 0, dv = sourceSize.Y > 0 ? uv.Height / sourceSize.Y : 0;
        Span<float> us = [uv.X, uv.X + border.X * du, uv.XMax - border.Z * du, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + border.W * dv, uv.YMax - border.Y * dv, uv.YMax];

        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1) continue;
                if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                AppendQuad(vertices, indices,
                    new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]),
                    new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]),
                    color, transform);
            }
        }
    }

    /// <summary>
    /// The part of the quad swept by a hand turning clockwise from twelve o'clock through
    /// <paramref name="fill"/> of a full turn (0..1), as a fan from the centre.
    /// </summary>
    public static void AppendRadial(List<Vertex> vertices, List<int> indices, Rect rect, Rect uv, float fill, Color color, Matrix3x2 transform)
    {
        if (!(fill > 0f)) return;
        if (fill >= 1f) { AppendQuad(vertices, indices, rect, uv, color, transform); return; }

        float hw = rect.Width / 2, hh = rect.Height / 2;
        if (hw <= 0 || hh <= 0) return;
        float end = fill * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];

        int centre = vertices.Count;
        vertices.Add(At(rect, uv, rect.Center, color, transform));
        vertices.Add(At(rect, uv, Boundary(rect, 0), color, transform));
        foreach (float angle in corners)
        {
            if (angle >= end) break;
            AddFanPoint(vertices, indices, centre, At(rect, uv, Boundary(rect, angle), color, transform));
        }
        AddFanPoint(vertices, indices, centre, At(rect, uv, Boundary(rect, end), color, transform));
    }

    private static void AddFanPoint(List<Vertex> vertices, List<int> indices, int centre, Vertex point)
    {
        vertices.Add(point);
        indices.Add(centre); indices.Add(vertices.Count - 2); indices.Add(vertices.Count - 1);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up, Y down) leaves the rectangle.</summary>
    private static Vector2 Boundary(Rect rect, float angle)
    {
        float hw = rect.Width / 2, hh = rect.Height / 2;
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.PositiveInfinity;
        var p = rect.Center + dir * MathF.Min(tx, ty);
        return new Vector2(System.Math.Clamp(p.X, rect.X, rect.XMax), System.Math.Clamp(p.Y, rect.Y, rect.YMax));
    }

    private static Vertex At(Rect rect, Rect uv, Vector2 p, Color color, Matrix3x2 transform)
    {
        var t = new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        return new Vertex(Vector2.Transform(p, transform), new Vector2(uv.X + t.X * uv.Width, uv.Y + t.Y * uv.Height), color);
    }
}
