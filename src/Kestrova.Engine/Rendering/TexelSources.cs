using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Texture lookups for the software rasterizer, as structs so the span loop is compiled once per kind.
/// Samples are in 0..255 per channel. Addressing is clamp-to-edge with texel centres at (i + 0.5) / size,
/// the same convention GL uses, so both backends pick the same texels.
/// </summary>
internal interface ITexelSource
{
    Vector4 Sample(float u, float v);

    /// <summary>
    /// Eight samples at once, each exactly what <see cref="Sample"/> gives at its lane's position (AVX2 only);
    /// false when all eight are fully transparent, and <paramref name="texels"/> is then left unset.
    /// </summary>
    bool Sample8(Vector256<float> u, Vector256<float> v, out Texels8 texels);
}

internal readonly struct WhiteTexels : ITexelSource
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 Sample(float u, float v) => new(255f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Sample8(Vector256<float> u, Vector256<float> v, out Texels8 texels)
    {
        var white = Vector256.Create(255f);
        texels = new Texels8(white, white, white, white);
        return true;
    }
}

internal readonly struct PointTexels : ITexelSource
{
    private readonly uint[] pixels;
    private readonly int width, height;
    private readonly float fw, fh;

    public PointTexels(SoftwareSurface s)
    {
        pixels = s.Pixels; width = s.Width; height = s.Height; fw = s.Width; fh = s.Height;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 Sample(float u, float v)
    {
        int x = Texels.ClampIndex(u * fw, width);
        int y = Texels.ClampIndex(v * fh, height);
        return Texels.Unpack(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(pixels), y * width + x));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe bool Sample8(Vector256<float> u, Vector256<float> v, out Texels8 texels)
    {
        var offsets = Texels.ClampIndex8(v * Vector256.Create(fh), height) * Vector256.Create(width) + Texels.ClampIndex8(u * Vector256.Create(fw), width);
        Vector256<int> words;
        fixed (uint* p = pixels) words = Avx2.GatherVector256((int*)p, offsets, 4);
        texels = Texels8.Unpack(words);
        return !Avx.TestZ(words, words);
    }
}

internal readonly struct BilinearTexels : ITexelSource
{
    private readonly uint[] pixels;
    private readonly int width, height;
    private readonly float fw, fh;
    private readonly Vector128<float> size;

    public BilinearTexels(SoftwareSurface s)
    {
        pixels = s.Pixels; width = s.Width; height = s.Height; fw = s.Width; fh = s.Height;
        size = Vector128.Create(fw, fh, 1f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 Sample(float u, float v)
    {
        // Texel positions in 1/256 texel with the weights in the low byte, as GPUs filter 8-bit textures.
        // The clamp keeps huge coordinates from overflowing; NaN lands on texel 0.
        int tx, ty;
        if (Sse2.IsSupported)
        {
            var t = Vector128.Create(u, v, 0f, 0f) * size - Vector128.Create(0.5f);
            t = Sse.Min(Sse.Max(t, Vector128.Create(-1f)), size);
            var fixedPoint = Sse2.ConvertToVector128Int32WithTruncation((t + Vector128.Create(1f)) * Vector128.Create(256f)) - Vector128.Create(256);
            tx = fixedPoint.ToScalar();
            ty = fixedPoint.GetElement(1);
        }
        else
        {
            tx = (int)((System.Math.Clamp(u * fw - 0.5f, -1f, fw) + 1f) * 256f) - 256;
            ty = (int)((System.Math.Clamp(v * fh - 0.5f, -1f, fh) + 1f) * 256f) - 256;
        }
        int x0 = tx >> 8, y0 = ty >> 8;
        uint wx = (uint)tx & 0xFF, wy = (uint)ty & 0xFF;
        int x1 = System.Math.Clamp(x0 + 1, 0, width - 1), y1 = System.Math.Clamp(y0 + 1, 0, height - 1);
        x0 = System.Math.Clamp(x0, 0, width - 1);
        y0 = System.Math.Clamp(y0, 0, height - 1);
        ref uint p = ref MemoryMarshal.GetArrayDataReference(pixels);
        int r0 = y0 * width, r1 = y1 * width;
        uint a = Unsafe.Add(ref p, r0 + x0), b = Unsafe.Add(ref p, r0 + x1), c = Unsafe.Add(ref p, r1 + x0), d = Unsafe.Add(ref p, r1 + x1);
        // The empty margins of cut-out pictures filter to nothing; that is most of many a sprite's quad.
        if ((a | b | c | d) == 0) return Vector4.Zero;
        if (Sse2.IsSupported) return Texels.Bilinear(a, b, c, d, wx, wy);
        return Texels.Unpack(Texels.Lerp(Texels.Lerp(a, b, wx), Texels.Lerp(c, d, wx), wy));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe bool Sample8(Vector256<float> u, Vector256<float> v, out Texels8 texels)
    {
        // The same steps as the single sample's SSE path, lane by lane: max and min keep its operand order, so a
        // NaN lands where it lands there.
        var tu = Fixed(u, fw, width, out var x0, out var x1);
        var tv = Fixed(v, fh, height, out var y0, out var y1);
        var w = Vector256.Create(width);
        var r0 = y0 * w;
        var r1 = y1 * w;
        Vector256<int> a, b, c, d;
        fixed (uint* p = pixels)
        {
            var at = (int*)p;
            a = Avx2.GatherVector256(at, r0 + x0, 4);
            b = Avx2.GatherVector256(at, r0 + x1, 4);
            c = Avx2.GatherVector256(at, r1 + x0, 4);
            d = Avx2.GatherVector256(at, r1 + x1, 4);
        }
        var any = a | b | c | d;
        if (Avx.TestZ(any, any))
        {
            texels = default;
            return false;
        }
        var wx = tu & Vector256.Create(0xFF);
        var wy = tv & Vector256.Create(0xFF);
        var ix = Vector256.Create(256) - wx;
        var iy = Vector256.Create(256) - wy;
        texels = new Texels8(Mix(a, b, c, d, 0, wx, ix, wy, iy), Mix(a, b, c, d, 8, wx, ix, wy, iy),
            Mix(a, b, c, d, 16, wx, ix, wy, iy), Mix(a, b, c, d, 24, wx, ix, wy, iy));
        return true;
    }

    /// <summary>Texel positions in 1/256 texel, and the two texel indices either side, clamped to the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Fixed(Vector256<float> t, float size, int count, out Vector256<int> i0, out Vector256<int> i1)
    {
        var scaled = t * Vector256.Create(size) - Vector256.Create(0.5f);
        scaled = Avx.Min(Avx.Max(scaled, Vector256.Create(-1f)), Vector256.Create(size));
        var fixedPoint = Avx.ConvertToVector256Int32WithTruncation((scaled + Vector256.Create(1f)) * Vector256.Create(256f)) - Vector256.Create(256);
        var whole = Vector256.ShiftRightArithmetic(fixedPoint, 8);
        var last = Vector256.Create(count - 1);
        i1 = Vector256.Min(Vector256.Max(whole + Vector256<int>.One, Vector256<int>.Zero), last);
        i0 = Vector256.Min(Vector256.Max(whole, Vector256<int>.Zero), last);
        return fixedPoint;
    }

    /// <summary>One channel filtered as <see cref="Texels.Bilinear"/> does it: rows first, rounded, then between the rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Mix(Vector256<int> a, Vector256<int> b, Vector256<int> c, Vector256<int> d, int shift,
        Vector256<int> wx, Vector256<int> ix, Vector256<int> wy, Vector256<int> iy)
    {
        var low = Vector256.Create(0xFF);
        var half = Vector256.Create(0x80);
        var ca = Vector256.ShiftRightLogical(a, shift) & low;
        var cb = Vector256.ShiftRightLogical(b, shift) & low;
        var cc = Vector256.ShiftRightLogical(c, shift) & low;
        var cd = Vector256.ShiftRightLogical(d, shift) & low;
        var top = Vector256.ShiftRightLogical(ca * ix + cb * wx + half, 8);
        var bottom = Vector256.ShiftRightLogical(cc * ix + cd * wx + half, 8);
        return Vector256.ConvertToSingle(Vector256.ShiftRightLogical(top * iy + bottom * wy + half, 8));
    }
}

internal static class Texels
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Unpack(uint p)
    {
        if (Sse41.IsSupported)
            return Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(Vector128.CreateScalarUnsafe(p).AsByte())).AsVector4();
        return new Vector4(p & 0xFF, (p >> 8) & 0xFF, (p >> 16) & 0xFF, p >> 24);
    }

    /// <summary>Rounds 0..255 channels to a word; out-of-range values saturate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Pack(Vector4 v)
    {
        if (Sse2.IsSupported)
        {
            var i = Sse2.ConvertToVector128Int32WithTruncation(v.AsVector128() + Vector128.Create(0.5f));
            var s = Sse2.PackSignedSaturate(i, i);
            return Sse2.PackUnsignedSaturate(s, s).AsUInt32().ToScalar();
        }
        v = Vector4.Clamp(v, Vector4.Zero, new Vector4(255f)) + new Vector4(0.5f);
        return (uint)(int)v.X | ((uint)(int)v.Y << 8) | ((uint)(int)v.Z << 16) | ((uint)(int)v.W << 24);
    }

    /// <summary>
    /// <see cref="Lerp"/> of the rows a–b and c–d by <paramref name="wx"/>, then of the two by <paramref name="wy"/>,
    /// unpacked: the same sums per channel in 16-bit lanes, both rows at once. A channel's sum never passes
    /// 255·256 + 128, so the lanes hold it exactly as the packed words do.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Bilinear(uint a, uint b, uint c, uint d, uint wx, uint wy)
    {
        var zero = Vector128<byte>.Zero;
        var left = Sse2.UnpackLow(Vector128.CreateScalarUnsafe(a | ((ulong)c << 32)).AsByte(), zero).AsUInt16();
        var right = Sse2.UnpackLow(Vector128.CreateScalarUnsafe(b | ((ulong)d << 32)).AsByte(), zero).AsUInt16();
        var half = Vector128.Create((ushort)0x80);
        var rows = Sse2.ShiftRightLogical(
            Sse2.Add(Sse2.Add(Sse2.MultiplyLow(left, Vector128.Create((ushort)(256 - wx))), Sse2.MultiplyLow(right, Vector128.Create((ushort)wx))), half), 8);
        var bottom = Sse2.ShiftRightLogical128BitLane(rows, 8);
        var mixed = Sse2.ShiftRightLogical(
            Sse2.Add(Sse2.Add(Sse2.MultiplyLow(rows, Vector128.Create((ushort)(256 - wy))), Sse2.MultiplyLow(bottom, Vector128.Create((ushort)wy))), half), 8);
        return Sse2.ConvertToVector128Single(Sse2.UnpackLow(mixed, Vector128<ushort>.Zero).AsInt32()).AsVector4();
    }

    /// <summary>Per-channel a + (b - a)·w/256 on packed words, two channels per multiply, rounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Lerp(uint a, uint b, uint w)
    {
        uint iw = 256 - w;
        uint rb = (((a & 0x00FF00FF) * iw + (b & 0x00FF00FF) * w + 0x00800080) >> 8) & 0x00FF00FF;
        uint ag = ((((a >> 8) & 0x00FF00FF) * iw + ((b >> 8) & 0x00FF00FF) * w + 0x00800080) >> 8) & 0x00FF00FF;
        return rb | (ag << 8);
    }

    /// <summary><see cref="ClampIndex"/> of eight positions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<int> ClampIndex8(Vector256<float> t, int size)
    {
        var index = Avx.ConvertToVector256Int32WithTruncation(t);
        index = Vector256.ConditionalSelect(Avx.CompareGreaterThanOrEqual(t, Vector256.Create((float)size)).AsInt32(), Vector256.Create(size - 1), index);
        // Ordered: NaN is not at or above 0, so it lands on texel 0.
        return Vector256.ConditionalSelect(Avx.CompareGreaterThanOrEqual(t, Vector256<float>.Zero).AsInt32(), index, Vector256<int>.Zero);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ClampIndex(float t, int size)
    {
        // Comparisons are false for NaN, which then lands on texel 0.
        if (!(t >= 0f)) return 0;
        if (t >= size) return size - 1;
        return (int)t;
    }
}
