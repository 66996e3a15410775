/*
 * Builds the outlines that the item art paints, in canvas coordinates where y grows downwards.
 * Each path builder returns a new SKPath that belongs to the caller, and the class holds no state,
 * so calls can come in any order. The two capsule builders take the sideways direction of a limb
 * from Normal, then use Scale and Circle to place its edges and end caps. Smooth also uses Scale,
 * for its curve handles, while Mirror and M reflect geometry across the figure's centre line.
 */
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>Path builders shared by the item families.</summary>
public static class Shapes
{
    /// <summary>A limb segment: a tapered capsule from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb).</summary>
    public static SKPath Capsule(SKPoint a, SKPoint b, float ra, float rb)
    {
        var (n, theta) = Normal(a, b);
        var p = new SKPath();
        p.MoveTo(a + Scale(n, ra));
        p.LineTo(b + Scale(n, rb));
        // Sweeping -180 from the normal rounds the end away from a; +180 would cut back into the
        // limb. For a limb pointing straight down theta is 180, so the arc passes through 90,
        // which is down in Skia, and ends at 0.
        p.ArcTo(Circle(b, rb), theta, -180, false);
        p.LineTo(a - Scale(n, ra));
        p.ArcTo(Circle(a, ra), theta + 180, -180, false);
        p.Close();
        return p;
    }

    /// <summary>The two long sides of a capsule, for outlining segments whose ends hide under a neighbour.</summary>
    public static SKPath CapsuleSides(SKPoint a, SKPoint b, float ra, float rb, bool capA = false, bool capB = false)
    {
        var (n, theta) = Normal(a, b);
        var p = new SKPath();
        p.MoveTo(a + Scale(n, ra));
        p.LineTo(b + Scale(n, rb));
        // Without a cap the pen lifts and starts a second contour, so a stroke leaves this end
        // open.
        if (capB) p.ArcTo(Circle(b, rb), theta, -180, false);
        else p.MoveTo(b - Scale(n, rb));
        p.LineTo(a - Scale(n, ra));
        if (capA) p.ArcTo(Circle(a, ra), theta + 180, -180, false);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Round(float left, float top, float right, float bottom, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(left, top, right, bottom), r, r);
        return p;
    }

    public static SKPath Poly(bool close, params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, close);
        return p;
    }

    /// <summary>A closed shape through the points, smoothed with Catmull-Rom curves (cartoon blobs, hair locks).</summary>
    public static SKPath Smooth(bool close, params SKPoint[] pts)
    {
        var p = new SKPath();
        if (pts.Length < 2) return p;
        p.MoveTo(pts[0]);
        var n = pts.Length;
        var count = close ? n : n - 1;
        for (var i = 0; i < count; i++)
        {
            // An open curve reuses its end points as the missing neighbours, while a closed one
            // wraps round. For x values 0, 6, 12 and 18, the handles between 6 and 12 land at 8
            // and 10.
            var p0 = pts[close ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[close ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            p.CubicTo(
                p1 + Scale(p2 - p0, 1 / 6f),
                p2 - Scale(p3 - p1, 1 / 6f),
                p2);
        }
        if (close) p.Close();
        return p;
    }

    /// <summary>The mirror image across the figure's centre line, for the other side of a symmetric part.</summary>
    public static SKPath Mirror(SKPath path, float axis = Figure.CX)
    {
        // Transforms a copy, so the caller's path keeps its place. Each x becomes 2 * axis - x:
        // with an axis of 100, 80 moves to 120.
        var p = new SKPath(path);
        p.Transform(new SKMatrix(-1, 0, 2 * axis, 0, 1, 0, 0, 0, 1));
        return p;
    }

    /// <summary>
    /// Needs at least one path, because the first is copied as the starting result. The inputs stay
    /// the caller's; only the intermediate results are disposed here.
    /// </summary>
    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath(paths[0]);
        foreach (var p in paths.Skip(1))
        {
            var u = result.Op(p, SKPathOp.Union);
            result.Dispose();
            result = u ?? new SKPath();
        }
        return result;
    }

    public static SKPath Line(SKPoint a, SKPoint b)
    {
        var p = new SKPath();
        p.MoveTo(a);
        p.LineTo(b);
        return p;
    }

    public static SKPath Curve(SKPoint a, SKPoint control, SKPoint b)
    {
        var p = new SKPath();
        p.MoveTo(a);
        p.QuadTo(control, b);
        return p;
    }

    public static SKPoint P(float x, float y) => new(x, y);

    /// <summary>The point mirrored across the centre line.</summary>
    public static SKPoint M(SKPoint p) => new(2 * Figure.CX - p.X, p.Y);

    private static (SKPoint Normal, float ThetaDegrees) Normal(SKPoint a, SKPoint b)
    {
        var d = b - a;
        // The floor stops coincident points from dividing by zero; their normal comes out as zero
        // instead of NaN.
        var len = MathF.Max(0.001f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
        var n = new SKPoint(-d.Y / len, d.X / len);
        return (n, MathF.Atan2(n.Y, n.X) * 180 / MathF.PI);
    }

    private static SKPoint Scale(SKPoint p, float s) => new(p.X * s, p.Y * s);
    private static SKRect Circle(SKPoint c, float r) => new(c.X - r, c.Y - r, c.X + r, c.Y + r);
}
