using System.Runtime.CompilerServices;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Conversions between straight and premultiplied 8-bit RGBA. Both backends store premultiplied colour in
/// their targets (GL blending into a transparent target only stays correct that way), and both use these
/// functions so that the rounding is the same on either side.
/// </summary>
public static class PixelMath
{
    /// <summary>Packs bytes as one little-endian word: R in the lowest byte, as they lie in memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Pack(byte r, byte g, byte b, byte a) => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    /// <summary>Multiplies two bytes as fractions of 255, rounded to nearest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte MulDiv255(int x, int y)
    {
        int t = x * y + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    public static uint Premultiply(uint straight)
    {
        int a = (int)(straight >> 24);
        if (a == 255) return straight;
        if (a == 0) return 0;
        return Pack(MulDiv255((int)(straight & 0xFF), a), MulDiv255((int)((straight >> 8) & 0xFF), a),
            MulDiv255((int)((straight >> 16) & 0xFF), a), (byte)a);
    }

    public static uint Unpremultiply(uint premultiplied)
    {
        int a = (int)(premultiplied >> 24);
        if (a == 255) return premultiplied;
        if (a == 0) return 0;
        return Pack(Undo((int)(premultiplied & 0xFF), a), Undo((int)((premultiplied >> 8) & 0xFF), a),
            Undo((int)((premultiplied >> 16) & 0xFF), a), (byte)a);
    }

    /// <summary>The colour a target stores after clearing to <paramref name="color"/>.</summary>
    public static uint PremultipliedWord(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return Premultiply(Pack(r, g, b, a));
    }

    /// <summary>Rewrites straight RGBA bytes as premultiplied ones, in place.</summary>
    public static void PremultiplyInPlace(Span<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        for (int i = 0; i < words.Length; i++) words[i] = Premultiply(words[i]);
    }

    /// <summary>Rewrites premultiplied words as straight RGBA bytes, in place.</summary>
    public static void UnpremultiplyInPlace(Span<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        for (int i = 0; i < words.Length; i++) words[i] = Unpremultiply(words[i]);
    }

    private static byte Undo(int c, int a) => (byte)System.Math.Min(255, (c * 255 + a / 2) / a);
}
