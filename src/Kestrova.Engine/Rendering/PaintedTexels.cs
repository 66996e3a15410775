using System.Runtime.InteropServices;

namespace Kestrova.Engine.Rendering;

/// <summary>Where a picture holds anything but fully transparent texels (every channel 0).</summary>
internal static class PaintedTexels
{
    /// <summary>The box of the words that are not 0 in a <paramref name="width"/>-wide picture, rows top first; empty when none are.</summary>
    public static RectInt Box(ReadOnlySpan<uint> words, int width, int height)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            var row = words.Slice(y * width, width);
            int first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            // Only the columns outside the box found so far can widen it.
            if (first < x0) x0 = first;
            if (x1 < width - 1)
            {
                int last = row.LastIndexOfAnyExcept(0u);
                if (last > x1) x1 = last;
            }
            if (y0 == height) y0 = y;
            y1 = y;
        }
        return x1 < 0 ? default : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The same over RGBA bytes, four to a texel.</summary>
    public static RectInt Box(ReadOnlySpan<byte> rgba, int width, int height) =>
        Box(MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]), width, height);
}
