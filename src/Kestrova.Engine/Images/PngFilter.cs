using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestrova.Engine.Images;

/// <summary>The five PNG row filters; the value is the filter byte written before each row.</summary>
public enum PngFilter : byte
{
    None = 0,
    Sub = 1,
    Up = 2,
    Average = 3,
    Paeth = 4,
}

/// <summary>
/// Applies a filter to one row. Every filter predicts from the unfiltered bytes to the left and above, so
/// each output byte depends on input only and the vector forms need no carried state.
/// </summary>
internal static class PngFilters
{
    // The row loops are compiled optimised from their first call: a save encodes a few photos and is done, long
    // before tiered compilation would reach them, and unoptimised vector code is many times slower.
    /// <param name="above">The unfiltered row above (all zeros for the first row).</param>
    public static void Apply(PngFilter filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, Span<byte> output)
    {
        switch (filter)
        {
            case PngFilter.None: row.CopyTo(output); break;
            case PngFilter.Sub: Sub(row, bpp, output); break;
            case PngFilter.Up: Up(row, above, output); break;
            case PngFilter.Average: Average(row, above, bpp, output); break;
            case PngFilter.Paeth: Paeth(row, above, bpp, output); break;
            default: throw new ArgumentOutOfRangeException(nameof(filter), filter, "not a PNG filter");
        }
    }

    /// <summary>Sum of residuals read as signed bytes, the usual estimate of how well a row will compress.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long Score(ReadOnlySpan<byte> filtered)
    {
        long score = 0;
        int i = 0;
        int width = Vector<sbyte>.Count;
        var sum = Vector<int>.Zero;
        for (; i + width <= filtered.Length; i += width)
        {
            // |value| as a signed byte, -128 included, widened before it can overflow.
            var magnitude = Vector.AsVectorByte(Vector.Abs(new Vector<sbyte>(MemoryMarshal.Cast<byte, sbyte>(filtered[i..]))));
            Vector.Widen(magnitude, out var low, out var high);
            Vector.Widen(low + high, out var a, out var b);
            sum += Vector.AsVectorInt32(a + b);
        }
        score += Vector.Sum(sum);
        for (; i < filtered.Length; i++) score += filtered[i] < 128 ? filtered[i] : 256 - filtered[i];
        return score;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sub(ReadOnlySpan<byte> row, int bpp, Span<byte> output)
    {
        int n = System.Math.Min(bpp, row.Length);
        row[..n].CopyTo(output);
        int i = n;
        int width = Vector<byte>.Count;
        for (; i + width <= row.Length; i += width)
            (new Vector<byte>(row[i..]) - new Vector<byte>(row[(i - bpp)..])).CopyTo(output[i..]);
        for (; i < row.Length; i++) output[i] = (byte)(row[i] - row[i - bpp]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Up(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        int i = 0;
        int width = Vector<byte>.Count;
        for (; i + width <= row.Length; i += width)
            (new Vector<byte>(row[i..]) - new Vector<byte>(above[i..])).CopyTo(output[i..]);
        for (; i < row.Length; i++) output[i] = (byte)(row[i] - above[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Average(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, Span<byte> output)
    {
        int n = System.Math.Min(bpp, row.Length);
        for (int j = 0; j < n; j++) output[j] = (byte)(row[j] - (above[j] >> 1));
        int i = n;
        int width = Vector<byte>.Count;
        for (; i + width <= row.Length; i += width)
        {
            var left = new Vector<byte>(row[(i - bpp)..]);
            var up = new Vector<byte>(above[i..]);
            // floor((a + b) / 2) without leaving eight bits.
            var mean = (left & up) + Vector.ShiftRightLogical(left ^ up, 1);
            (new Vector<byte>(row[i..]) - mean).CopyTo(output[i..]);
        }
        for (; i < row.Length; i++) output[i] = (byte)(row[i] - ((row[i - bpp] + above[i]) >> 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Paeth(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, int bpp, Span<byte> output)
    {
        int n = System.Math.Min(bpp, row.Length);
        // With nothing to the left the predictor is the byte above.
        for (int j = 0; j < n; j++) output[j] = (byte)(row[j] - above[j]);
        int i = n;
        int width = Vector<byte>.Count;
        for (; i + width <= row.Length; i += width)
        {
            Vector.Widen(new Vector<byte>(row[(i - bpp)..]), out var a0, out var a1);
            Vector.Widen(new Vector<byte>(above[i..]), out var b0, out var b1);
            Vector.Widen(new Vector<byte>(above[(i - bpp)..]), out var c0, out var c1);
            var predicted = Vector.Narrow(Predict(a0, b0, c0), Predict(a1, b1, c1));
            (new Vector<byte>(row[i..]) - predicted).CopyTo(output[i..]);
        }
        for (; i < row.Length; i++)
        {
            int a = row[i - bpp], b = above[i], c = above[i - bpp];
            int p = a + b - c;
            int pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
            int predicted = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
            output[i] = (byte)(row[i] - predicted);
        }
    }

    /// <summary>The Paeth predictor on sixteen-bit lanes, the same ties as the scalar form: left, then above, then above-left.</summary>
    private static Vector<ushort> Predict(Vector<ushort> left, Vector<ushort> up, Vector<ushort> upLeft)
    {
        var a = Vector.AsVectorInt16(left);
        var b = Vector.AsVectorInt16(up);
        var c = Vector.AsVectorInt16(upLeft);
        var pa = Vector.Abs(b - c);
        var pb = Vector.Abs(a - c);
        var pc = Vector.Abs(a + b - c - c);
        var useLeft = Vector.LessThanOrEqual(pa, pb) & Vector.LessThanOrEqual(pa, pc);
        var useUp = Vector.LessThanOrEqual(pb, pc);
        return Vector.AsVectorUInt16(Vector.ConditionalSelect(useLeft, a, Vector.ConditionalSelect(useUp, b, c)));
    }
}
