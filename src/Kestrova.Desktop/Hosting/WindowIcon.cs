using SkiaSharp;

namespace Kestrova.Desktop.Hosting;

/// <summary>The program's icon, drawn as the app bar's logo is: a white heart on a lavender disc.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static byte[] Rgba()
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var disc = new SKPaint { Color = new SKColor(142, 108, 240), IsAntialias = true };
            canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f - 1, disc);
            using var heart = new SKPath();
            // Two lobes and a point, in a 64-pixel square.
            heart.MoveTo(32, 48);
            heart.CubicTo(12, 34, 14, 18, 24, 18);
            heart.CubicTo(28, 18, 31, 21, 32, 24);
            heart.CubicTo(33, 21, 36, 18, 40, 18);
            heart.CubicTo(50, 18, 52, 34, 32, 48);
            heart.Close();
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawPath(heart, white);
        }
        return bitmap.Bytes;
    }
}
