using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>A painted part trimmed to its visible pixels, remembering where in the design canvas it sat.</summary>
public sealed class RenderedPart : IDisposable
{
    private RenderedPart(SKBitmap? image, SKRectI bounds)
    {
        Image = image;
        Bounds = bounds;
    }

    /// <summary>Null when the painter left every pixel transparent.</summary>
    public SKBitmap? Image { get; }

    /// <summary>Visible pixels in canvas coordinates (empty when nothing was drawn).</summary>
    public SKRectI Bounds { get; }

    /// <summary>A design-sized bitmap to paint parts on, one for many renders.</summary>
    public static SKBitmap Canvas() =>
        new(new SKImageInfo(AvatarRig.CanvasWidth, AvatarRig.CanvasHeight, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Paints a part on <paramref name="full"/> (a <see cref="Canvas"/>, cleared first) and keeps only its visible pixels.</summary>
    public static RenderedPart Render(Paint paint, SKBitmap full)
    {
        using (var canvas = new SKCanvas(full))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var bounds = VisibleBounds(full);
        if (bounds.IsEmpty) return new RenderedPart(null, SKRectI.Empty);
        // The subset shares the full canvas's pixels: left to the finalizer it would keep a whole canvas alive per part.
        using var trimmed = new SKBitmap(new SKImageInfo(bounds.Width, bounds.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        full.ExtractSubset(trimmed, bounds);
        return new RenderedPart(trimmed.Copy(), bounds);
    }

    /// <summary>The part placed in a slot's frame: every picture of a slot has the frame's size, so any of them fits the template.</summary>
    public SKBitmap InFrame(SKRectI frame)
    {
        var bmp = new SKBitmap(new SKImageInfo(frame.Width, frame.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        if (Image is not null) canvas.DrawBitmap(Image, Bounds.Left - frame.Left, Bounds.Top - frame.Top);
        return bmp;
    }

    public static unsafe SKRectI VisibleBounds(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        var px = (uint*)bmp.GetPixels();
        for (var y = 0; y < h; y++)
        {
            var row = px + (long)y * w;
            for (var x = 0; x < w; x++)
            {
                // Alpha is the top byte of an RGBA pixel read as a little-endian word.
                if ((row[x] >> 24) < 3) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    public void Dispose() => Image?.Dispose();
}
