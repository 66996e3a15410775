using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>
/// Square item icons: the item's parts composed as worn, tinted with the palette defaults so that
/// white-drawn parts show a colour, scaled to fit with a margin and lifted by a soft shadow.
/// </summary>
public static class IconPainter
{
    public const int Size = 128;
    private const float Margin = 12;

    public static SKBitmap Paint(IEnumerable<(SKBitmap Image, SKRectI Place, SKColor? Tint)> layers)
    {
        var list = layers.ToList();
        var bounds = SKRectI.Empty;
        foreach (var (image, place, _) in list)
        {
            var visible = RenderedPart.VisibleBounds(image);
            if (visible.IsEmpty) continue;
            visible.Offset(place.Left, place.Top);
            bounds = bounds.IsEmpty ? visible : SKRectI.Union(bounds, visible);
        }
        var icon = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(icon);
        canvas.Clear(SKColors.Transparent);
        if (bounds.IsEmpty) return icon;

        // Small parts (a nose, a stud) are not blown up past twice their size, so they keep a clean line.
        var scale = MathF.Min(2f, MathF.Min((Size - 2 * Margin) / bounds.Width, (Size - 2 * Margin) / bounds.Height));
        using var art = new SKPictureRecorder();
        var rc = art.BeginRecording(new SKRect(0, 0, Size, Size));
        rc.Translate(Size / 2f, Size / 2f);
        rc.Scale(scale);
        rc.Translate(-bounds.MidX, -bounds.MidY);
        foreach (var (image, place, tint) in list)
        {
            using var paint = new SKPaint { IsAntialias = true };
            if (tint is { } t) paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
            using var img = SKImage.FromBitmap(image);
            rc.DrawImage(img, new SKRect(place.Left, place.Top, place.Right, place.Bottom),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        using var picture = art.EndRecording();

        using (var shadow = new SKPaint { IsAntialias = true })
        {
            shadow.ImageFilter = SKImageFilter.CreateDropShadowOnly(0, 3, 3.5f, 3.5f, new SKColor(40, 30, 60, 90));
            canvas.SaveLayer(shadow);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
        canvas.DrawPicture(picture);
        return icon;
    }
}
