/*
 * Builds the fan as one centre vertex plus points on the rectangle's edge, one triangle per
 * neighbouring pair. Write finds the swept range, adds the corners strictly inside it so the
 * outline stays rectangular, and gets each edge point from EdgePoint.
 */
using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// A pie of a rectangle: a fan from the centre along the rectangle's edge, starting at the origin side and
/// sweeping <c>amount × 360°</c>. Angles are measured clockwise from straight up.
/// </summary>
internal static class RadialFill
{
    public static void Write(UIMeshWriter w, Rect r, Vector2 uvMin, Vector2 uvMax, float amount, FillOrigin origin, bool clockwise, Color color)
    {
        float start = origin switch { FillOrigin.Right => 90, FillOrigin.Bottom => 180, FillOrigin.Left => 270, _ => 0 };
        float sweep = 360 * Math.Clamp(amount, 0, 1);
        // Going anticlockwise the range ends at the start angle: origin top with amount 0.25
        // covers -90 to 0.
        float from = clockwise ? start : start - sweep;
        float to = from + sweep;

        var center = r.Center;
        Vector2 Uv(Vector2 p) => new(
            uvMin.X + (uvMax.X - uvMin.X) * ((p.X - r.X) / MathF.Max(r.Width, 1e-6f)),
            uvMin.Y + (uvMax.Y - uvMin.Y) * ((p.Y - r.Y) / MathF.Max(r.Height, 1e-6f)));

        Span<float> cornerAngles = stackalloc float[8];
        int n = 0;
        float hw = r.Width / 2, hh = r.Height / 2;
        Span<Vector2> corners = [new(hw, hh), new(hw, -hh), new(-hw, -hh), new(-hw, hh)];
        foreach (var c in corners)
        {
            float a = MathF.Atan2(c.X, c.Y) * 180 / MathF.PI;
            if (a < 0) a += 360;
            // The range can run below 0 or past 360, so each corner is tried a turn either way: in
            // 270 to 450, a square's 45° corner counts as 405.
            for (int k = -1; k <= 1; k++)
            {
                float unwrapped = a + 360 * k;
                if (unwrapped > from && unwrapped < to && n < cornerAngles.Length) cornerAngles[n++] = unwrapped;
            }
        }
        // Corners were found in array order; the fan needs them by rising angle.
        cornerAngles[..n].Sort();

        int centre = w.AddVertex(center, Uv(center), color);
        int previous = w.AddVertex(EdgePoint(center, hw, hh, from), Uv(EdgePoint(center, hw, hh, from)), color);
        for (int i = 0; i <= n; i++)
        {
            // The extra last step closes the fan at the end of the sweep.
            float angle = i < n ? cornerAngles[i] : to;
            var p = EdgePoint(center, hw, hh, angle);
            int current = w.AddVertex(p, Uv(p), color);
            w.AddTriangle(centre, previous, current);
            previous = current;
        }
    }

    private static Vector2 EdgePoint(Vector2 center, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        // Distance along the ray to the vertical sides; a ray nearly parallel to them gets
        // MaxValue, so the other pair decides.
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }
}
