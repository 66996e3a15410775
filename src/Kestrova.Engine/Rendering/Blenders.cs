using System.Numerics;
using System.Runtime.CompilerServices;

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
}
