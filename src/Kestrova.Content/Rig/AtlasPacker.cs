/*
 * Lays pictures out in rows and draws them onto a single page. Pack only computes places and the
 * page size; Page then does the drawing and needs that same list and size. The input bitmaps must
 * stay alive until Page has run.
 */
using SkiaSharp;

namespace Kestrova.Content.Rig;

/// <summary>Packs pictures into one page on shelves, tallest first: simple, and the same layout every run.</summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    public sealed record Placed(string Name, SKBitmap Image, int X, int Y);

    public static (IReadOnlyList<Placed> Placed, int Width, int Height) Pack(IEnumerable<(string Name, SKBitmap Image)> pictures, int maxWidth = 1024)
    {
        // Equal heights are ordered by name, so input order does not affect the layout when names
        // differ.
        var order = pictures.OrderByDescending(p => p.Image.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        var placed = new List<Placed>();
        int x = Padding, y = Padding, shelf = 0, width = 0;
        foreach (var (name, image) in order)
        {
            // With a limit of 1024, a 600-wide picture moves x from 2 to 604; a 500-wide one would
            // then end at 1106, so it opens a new shelf.
            if (x + image.Width + Padding > maxWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add(new Placed(name, image, x, y));
            x += image.Width + Padding;
            shelf = Math.Max(shelf, image.Height);
            // x already includes the padding to the right of the picture.
            width = Math.Max(width, x);
        }
        return (placed, NextPowerOfTwo(width), NextPowerOfTwo(y + shelf + Padding));
    }

    public static SKBitmap Page(IReadOnlyList<Placed> placed, int width, int height)
    {
        var page = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(page);
        canvas.Clear(SKColors.Transparent);
        foreach (var p in placed) canvas.DrawBitmap(p.Image, p.X, p.Y);
        return page;
    }

    /// <summary>
    /// Smallest power of two not below n: 300 gives 512, 256 stays 256, and 0 gives 1.
    /// </summary>
    private static int NextPowerOfTwo(int n)
    {
        var p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}
