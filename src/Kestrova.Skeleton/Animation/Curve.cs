namespace Kestrova.Skeleton;

/// <summary>How a key's value moves towards the next key's value.</summary>
public readonly record struct Curve(CurveKind Kind, float Cx1 = 0, float Cy1 = 0, float Cx2 = 1, float Cy2 = 1)
{
    public static readonly Curve Linear = new(CurveKind.Linear);
    public static readonly Curve Stepped = new(CurveKind.Stepped);

    /// <summary>Control points in key space: x is the share of time, y the share of value.</summary>
    public static Curve Bezier(float cx1, float cy1, float cx2, float cy2)
    {
        if (cx1 is < 0 or > 1 || cx2 is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(cx1), $"bezier control times {cx1} and {cx2} must lie in 0..1 so that time runs forward");
        return new Curve(CurveKind.Bezier, cx1, cy1, cx2, cy2);
    }

    /// <summary>The share of the way from one key's value to the next at share <paramref name="t"/> of the time between them.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Kind switch
        {
            CurveKind.Stepped => t >= 1 ? 1 : 0,
            CurveKind.Bezier => EvaluateBezier(t),
            _ => t,
        };
    }

    private float EvaluateBezier(float t)
    {
        // x(s) rises monotonically when the control times lie in 0..1, so bisection finds the s of time t.
        float lo = 0, hi = 1, s = t;
        for (int i = 0; i < 24; i++)
        {
            s = (lo + hi) / 2;
            if (Cubic(Cx1, Cx2, s) < t) lo = s; else hi = s;
        }
        return Cubic(Cy1, Cy2, s);
    }

    private static float Cubic(float p1, float p2, float s)
    {
        float u = 1 - s;
        return 3 * u * u * s * p1 + 3 * u * s * s * p2 + s * s * s;
    }
}
