using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    /// <summary>Rewrites straight RGBA bytes as premultiplied ones, in place, eight words at a time where the processor can.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PremultiplyInPlace(Span<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        int i = 0;
        if (Avx2.IsSupported)
        {
            ref uint at = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(words);
            for (; i + 8 <= words.Length; i += 8)
                Premultiply8(Vector256.LoadUnsafe(ref at, (nuint)i).AsInt32()).AsUInt32().StoreUnsafe(ref at, (nuint)i);
        }
        for (; i < words.Length; i++) words[i] = Premultiply(words[i]);
    }

    /// <summary>Eight words as <see cref="Premultiply"/> does one: the same integer steps per channel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Premultiply8(Vector256<int> words)
    {
        var alpha = Vector256.ShiftRightLogical(words, 24);
        var low = Vector256.Create(0xFF);
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        Vector256<int> Times(int shift)
        {
            var t = (Vector256.ShiftRightLogical(words, shift) & low) * alpha + Vector256.Create(128);
            return Vector256.ShiftLeft(Vector256.ShiftRightLogical(t + Vector256.ShiftRightLogical(t, 8), 8), shift);
        }
        var result = Times(0) | Times(8) | Times(16) | Vector256.ShiftLeft(alpha, 24);
        result = Vector256.ConditionalSelect(Vector256.Equals(alpha, Vector256.Create(255)), words, result);
        return Vector256.ConditionalSelect(Vector256.Equals(alpha, Vector256<int>.Zero), Vector256<int>.Zero, result);
    }

    /// <summary>Rewrites premultiplied words as straight RGBA bytes, in place.</summary>
    public static void UnpremultiplyInPlace(Span<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        Unpremultiply(words, words);
    }

    /// <summary><see cref="Unpremultiply(uint)"/> of every word, eight at a time where the processor can.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Unpremultiply(ReadOnlySpan<uint> premultiplied, Span<uint> straight)
    {
        if (straight.Length < premultiplied.Length) throw new ArgumentException("the output is shorter than the input", nameof(straight));
        int i = 0;
        if (Avx2.IsSupported)
        {
            ref uint from = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(premultiplied);
            ref uint to = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(straight);
            for (; i + 8 <= premultiplied.Length; i += 8)
                Unpremultiply8(Vector256.LoadUnsafe(ref from, (nuint)i).AsInt32()).AsUInt32().StoreUnsafe(ref to, (nuint)i);
        }
        for (; i < premultiplied.Length; i++) straight[i] = Unpremultiply(premultiplied[i]);
    }

    /// <summary>
    /// Eight words as <see cref="Unpremultiply(uint)"/> does one. The division is done in floats: numerator and
    /// alpha are exact there, and a quotient that is not whole lies at least 1/alpha from the next whole number,
    /// far beyond a float's rounding, so truncating it gives the integer quotient.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Unpremultiply8(Vector256<int> words)
    {
        var alpha = Vector256.ShiftRightLogical(words, 24);
        var alphaF = Vector256.ConvertToSingle(alpha);
        var half = Vector256.ShiftRightLogical(alpha, 1);
        var low = Vector256.Create(0xFF);
        var max = Vector256.Create(255);
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        Vector256<int> Undo(int shift)
        {
            var c = Vector256.ShiftRightLogical(words, shift) & low;
            var q = Avx.ConvertToVector256Int32WithTruncation(Vector256.ConvertToSingle(c * max + half) / alphaF);
            return Vector256.ShiftLeft(Vector256.Min(q, max), shift);
        }
        var result = Undo(0) | Undo(8) | Undo(16) | Vector256.ShiftLeft(alpha, 24);
        result = Vector256.ConditionalSelect(Vector256.Equals(alpha, max), words, result);
        return Vector256.ConditionalSelect(Vector256.Equals(alpha, Vector256<int>.Zero), Vector256<int>.Zero, result);
    }

    private static byte Undo(int c, int a) => (byte)System.Math.Min(255, (c * 255 + a / 2) / a);
}
