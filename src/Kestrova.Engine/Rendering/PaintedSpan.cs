using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Where along a row a texture can give anything but fully transparent samples. A cut-out picture is mostly
/// empty margin, and a sample all four of whose texels are 0 is 0, which the alpha blends leave alone; so the
/// pixels of a span whose texture position lies well outside the painted texels need not be sampled at all.
/// The bounds keep a texel's slack beyond what filtering reaches, far more than the rounding of a position.
/// </summary>
internal readonly struct PaintedSpan
{
    // Beyond this the positions' rounding could approach the slack; such spans are not narrowed.
    private const double MaxCoordinate = 1 << 16;
    private readonly double uLow, uHigh, vLow, vHigh;
    private readonly float width, height;

    /// <summary>For a texture whose non-zero texels lie in <paramref name="painted"/> (empty when there are none).</summary>
    public PaintedSpan(SoftwareSurface texture, RectInt painted)
    {
        width = texture.Width;
        height = texture.Height;
        IsEmpty = painted.IsEmpty;
        // A bilinear sample at u·width reads texels floor(u·width - 0.5) and the one after; the edge texels
        // repeat beyond the edge, so an edge that is painted bounds nothing.
        uLow = painted.X == 0 ? double.NegativeInfinity : painted.X - 1.5;
        uHigh = painted.XMax == texture.Width ? double.PositiveInfinity : painted.XMax + 1.5;
        vLow = painted.Y == 0 ? double.NegativeInfinity : painted.Y - 1.5;
        vHigh = painted.YMax == texture.Height ? double.PositiveInfinity : painted.YMax + 1.5;
    }

    /// <summary>No texel is painted: nothing to draw for a blend that leaves transparent samples alone.</summary>
    public bool IsEmpty { get; }

    /// <summary>Narrows [xs, xe] to the pixels whose texture position (rowUv + uvDx·x) may sample painted texels; false when none may.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Narrow(Vector2 rowUv, Vector2 uvDx, ref int xs, ref int xe) =>
        NarrowAxis(rowUv.X * (double)width, uvDx.X * (double)width, uLow, uHigh, ref xs, ref xe)
        && NarrowAxis(rowUv.Y * (double)height, uvDx.Y * (double)height, vLow, vHigh, ref xs, ref xe);

    private static bool NarrowAxis(double start, double step, double low, double high, ref int xs, ref int xe)
    {
        if (double.IsNegativeInfinity(low) && double.IsPositiveInfinity(high)) return true;
        if (!double.IsFinite(start) || !double.IsFinite(step) || System.Math.Abs(start) > MaxCoordinate
            || System.Math.Abs(step) * (System.Math.Abs(xs) + System.Math.Abs(xe) + 1) > MaxCoordinate)
            return true;
        if (step == 0) return start >= low && start <= high;
        // The columns where start + step·x lies in [low, high], widened by a pixel either way.
        double a = (low - start) / step, b = (high - start) / step;
        double first = System.Math.Min(a, b), last = System.Math.Max(a, b);
        if (!double.IsNaN(first) && first > xs) xs = (int)System.Math.Min(System.Math.Floor(first) - 1, int.MaxValue);
        if (!double.IsNaN(last) && last < xe) xe = (int)System.Math.Max(System.Math.Ceiling(last) + 1, int.MinValue);
        return xs <= xe;
    }
}
