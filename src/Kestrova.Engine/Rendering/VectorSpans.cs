using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// The rasterizer's span loop eight pixels at a time. Every lane does the float and integer steps the one-pixel
/// loop does for its pixel, in the same order (the compiler fuses no multiply into an add), so the pixels are
/// the same bits; only the leftover pixels at a span's end go one at a time. A run of eight fully transparent
/// texels under a blend they cannot change is skipped without reading or writing the target.
/// </summary>
internal static class VectorSpans
{
    private static readonly Vector256<float> Lanes = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);

    /// <summary>Draws pixels <paramref name="xs"/>.. of the row in runs of eight; returns the first pixel left to draw one at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Fill<TSrc, TBlend>(TSrc src, ref uint row, int xs, int xe, Vector4 rowColor, Vector4 colorDx, Vector2 rowUv, Vector2 uvDx)
        where TSrc : struct, ITexelSource where TBlend : struct, IBlender
    {
        int x = xs;
        if (xe - xs + 1 < Vector256<int>.Count) return x;
        var r0 = Vector256.Create(rowColor.X); var rd = Vector256.Create(colorDx.X);
        var g0 = Vector256.Create(rowColor.Y); var gd = Vector256.Create(colorDx.Y);
        var b0 = Vector256.Create(rowColor.Z); var bd = Vector256.Create(colorDx.Z);
        var a0 = Vector256.Create(rowColor.W); var ad = Vector256.Create(colorDx.W);
        var u0 = Vector256.Create(rowUv.X); var ud = Vector256.Create(uvDx.X);
        var v0 = Vector256.Create(rowUv.Y); var vd = Vector256.Create(uvDx.Y);
        for (; x + Vector256<int>.Count - 1 <= xe; x += Vector256<int>.Count)
        {
            var column = Vector256.Create((float)x) + Lanes;
            if (!src.Sample8(u0 + ud * column, v0 + vd * column, out var sample))
            {
                if (TBlend.LeavesTransparent) continue;
                sample = default;
            }
            var color = new Texels8(r0 + rd * column, g0 + gd * column, b0 + bd * column, a0 + ad * column);
            ref uint at = ref Unsafe.Add(ref row, x);
            var dst = Vector256.LoadUnsafe(ref Unsafe.As<uint, int>(ref at));
            TBlend.Blend8(sample * color, dst).StoreUnsafe(ref Unsafe.As<uint, int>(ref at));
        }
        return x;
    }
}
