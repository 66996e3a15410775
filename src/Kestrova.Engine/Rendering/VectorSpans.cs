using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// The rasterizer's span loop eight pixels at a time. Every lane does the float and integer steps the one-pixel
/// loop does for its pixel, in the same order (the compiler fuses no multiply into an add), so the pixels are
/// the same bits; the last run of a span is masked to it. A run of eight fully transparent
/// texels under a blend they cannot change is skipped without reading or writing the target.
/// </summary>
internal static class VectorSpans
{
    private static readonly Vector256<float> Lanes = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);

    /// <summary>Draws pixels <paramref name="xs"/> to <paramref name="xe"/> of the row in runs of eight, the last run masked to the span.</summary>
    // Optimised from the first call (see TriangleRasterizer.Fill), so its samplers and blenders are inlined at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void Fill<TSrc, TBlend>(TSrc src, ref uint row, int xs, int xe, Vector4 rowColor, Vector4 colorDx, Vector2 rowUv, Vector2 uvDx)
        where TSrc : struct, ITexelSource where TBlend : struct, IBlender
    {
        var r0 = Vector256.Create(rowColor.X); var rd = Vector256.Create(colorDx.X);
        var g0 = Vector256.Create(rowColor.Y); var gd = Vector256.Create(colorDx.Y);
        var b0 = Vector256.Create(rowColor.Z); var bd = Vector256.Create(colorDx.Z);
        var a0 = Vector256.Create(rowColor.W); var ad = Vector256.Create(colorDx.W);
        var u0 = Vector256.Create(rowUv.X); var ud = Vector256.Create(uvDx.X);
        var v0 = Vector256.Create(rowUv.Y); var vd = Vector256.Create(uvDx.Y);
        var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        fixed (uint* start = &row)
        {
            var pixels = (int*)start;
            for (int x = xs; x <= xe; x += Vector256<int>.Count)
            {
                var column = Vector256.Create((float)x) + Lanes;
                if (!src.Sample8(u0 + ud * column, v0 + vd * column, out var sample))
                {
                    if (TBlend.LeavesTransparent) continue;
                    sample = default;
                }
                var color = new Texels8(r0 + rd * column, g0 + gd * column, b0 + bd * column, a0 + ad * column);
                if (x + Vector256<int>.Count - 1 <= xe)
                {
                    var dst = Avx.LoadVector256(pixels + x);
                    Avx.Store(pixels + x, TBlend.Blend8(sample * color, dst));
                }
                else
                {
                    // Lanes past the span's end compute as well (their texel positions are clamped like any),
                    // but are neither read nor written.
                    var inside = Vector256.LessThanOrEqual(Vector256.Create(x) + lanes, Vector256.Create(xe));
                    var dst = Avx2.MaskLoad(pixels + x, inside);
                    Avx2.MaskStore(pixels + x, inside, TBlend.Blend8(sample * color, dst));
                }
            }
        }
    }
}
