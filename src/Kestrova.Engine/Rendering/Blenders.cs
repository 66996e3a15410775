using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Blend equations of the software rasterizer over premultiplied targets, in 0..255 units. They are the
/// same factors the GL backend sets: straight alpha uses (SRC_ALPHA, ONE_MINUS_SRC_ALPHA) for colour and
/// (ONE, ONE_MINUS_SRC_ALPHA) for alpha, which keeps the target premultiplied.
/// </summary>
internal interface IBlender
{
    static abstract uint Blend(Vector4 src, uint dst);

    /// <summary>True when <paramref name="src"/> leaves the destination exactly as it is, so it need not be read or written.</summary>
    static abstract bool Leaves(Vector4 src);

    /// <summary>Whether a fully transparent sample (every channel 0) leaves the destination as it is, so a run of them can be skipped.</summary>
    static abstract bool LeavesTransparent { get; }

    /// <summary>
    /// Eight pixels at once, each exactly what <see cref="Blend"/> makes of its lane, and where <see cref="Leaves"/>
    /// holds the destination word as it was (AVX2 only).
    /// </summary>
    static abstract Vector256<int> Blend8(in Texels8 src, Vector256<int> dst);
}

internal readonly struct StraightAlphaBlender : IBlender
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Leaves(Vector4 src) => !(src.W > 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Blend(Vector4 src, uint dst)
    {
        float a = src.W * (1f / 255f);
        if (a >= 1f) return Texels.Pack(src);
        Vector4 scaled = src * new Vector4(a, a, a, 1f);
        return Texels.Pack(scaled + Texels.Unpack(dst) * (1f - a));
    }

    public static bool LeavesTransparent => true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<int> Blend8(in Texels8 src, Vector256<int> dst)
    {
        var drawn = Avx.CompareGreaterThan(src.A, Vector256<float>.Zero).AsInt32();
        if (Avx.TestZ(drawn, drawn)) return dst;
        var a = src.A * Vector256.Create(1f / 255f);
        var rest = Vector256.Create(1f) - a;
        var d = Texels8.Unpack(dst);
        // The alpha lane's factor is 1: src.A * 1 is src.A exactly.
        var mixed = Texels8.Pack(src.R * a + d.R * rest, src.G * a + d.G * rest, src.B * a + d.B * rest, src.A + d.A * rest);
        var whole = Avx.CompareGreaterThanOrEqual(a, Vector256.Create(1f)).AsInt32();
        var blended = Vector256.ConditionalSelect(whole, Texels8.Pack(src.R, src.G, src.B, src.A), mixed);
        return Vector256.ConditionalSelect(drawn, blended, dst);
    }
}

internal readonly struct PremultipliedBlender : IBlender
{
    // Only nothing at all adds nothing: a premultiplied colour with no alpha still lightens what is under it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Leaves(Vector4 src) => src == Vector4.Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Blend(Vector4 src, uint dst)
    {
        float a = src.W * (1f / 255f);
        if (a >= 1f) return Texels.Pack(src);
        return Texels.Pack(src + Texels.Unpack(dst) * (1f - a));
    }

    public static bool LeavesTransparent => true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<int> Blend8(in Texels8 src, Vector256<int> dst)
    {
        var zero = Vector256<float>.Zero;
        // Ordered comparisons: a NaN channel is not 0, so such a sample is blended, as Leaves says.
        var untouched = (Avx.CompareEqual(src.R, zero) & Avx.CompareEqual(src.G, zero) & Avx.CompareEqual(src.B, zero) & Avx.CompareEqual(src.A,
            zero)).AsInt32();
        if (Avx.TestC(untouched, Vector256<int>.AllBitsSet)) return dst;
        var a = src.A * Vector256.Create(1f / 255f);
        var rest = Vector256.Create(1f) - a;
        var d = Texels8.Unpack(dst);
        var mixed = Texels8.Pack(src.R + d.R * rest, src.G + d.G * rest, src.B + d.B * rest, src.A + d.A * rest);
        var whole = Avx.CompareGreaterThanOrEqual(a, Vector256.Create(1f)).AsInt32();
        var blended = Vector256.ConditionalSelect(whole, Texels8.Pack(src.R, src.G, src.B, src.A), mixed);
        return Vector256.ConditionalSelect(untouched, dst, blended);
    }
}

internal readonly struct OpaqueBlender : IBlender
{
    public static bool Leaves(Vector4 src) => false;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Blend(Vector4 src, uint dst)
    {
        float a = src.W * (1f / 255f);
        return Texels.Pack(src * new Vector4(a, a, a, 1f));
    }

    public static bool LeavesTransparent => false;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<int> Blend8(in Texels8 src, Vector256<int> dst)
    {
        var a = src.A * Vector256.Create(1f / 255f);
        return Texels8.Pack(src.R * a, src.G * a, src.B * a, src.A);
    }
}
