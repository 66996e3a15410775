using System.Runtime.Intrinsics;

namespace Kestrova.Engine.Rendering;

/// <summary>Eight samples or colours side by side, a channel a register, in 0..255 units like <see cref="ITexelSource.Sample"/>.</summary>
internal struct Texels8
{
    public Vector256<float> R, G, B, A;

    public Texels8(Vector256<float> r, Vector256<float> g, Vector256<float> b, Vector256<float> a)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Texels8 operator *(in Texels8 x, in Texels8 y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>The channels of eight packed words (R in the lowest byte).</summary>
    public static Texels8 Unpack(Vector256<int> words)
    {
        var low = Vector256.Create(0xFF);
        return new Texels8(
            Vector256.ConvertToSingle(words & low),
            Vector256.ConvertToSingle(Vector256.ShiftRightLogical(words, 8) & low),
            Vector256.ConvertToSingle(Vector256.ShiftRightLogical(words, 16) & low),
            Vector256.ConvertToSingle(Vector256.ShiftRightLogical(words, 24)));
    }

    /// <summary>Rounds each channel to a byte as <see cref="Texels.Pack"/> does: truncation after adding a half, then saturation.</summary>
    public static Vector256<int> Pack(Vector256<float> r, Vector256<float> g, Vector256<float> b, Vector256<float> a) =>
        Channel(r) | Vector256.ShiftLeft(Channel(g), 8) | Vector256.ShiftLeft(Channel(b), 16) | Vector256.ShiftLeft(Channel(a), 24);

    private static Vector256<int> Channel(Vector256<float> v)
    {
        // Truncation gives int.MinValue for what does not fit (NaN included), which saturates to 0 as packing does.
        var i = System.Runtime.Intrinsics.X86.Avx.ConvertToVector256Int32WithTruncation(v + Vector256.Create(0.5f));
        return Vector256.Min(Vector256.Max(i, Vector256<int>.Zero), Vector256.Create(255));
    }
}
