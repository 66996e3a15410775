/*
 * Paints a dressed avatar over the preview sheet's stage into a new bitmap, which the caller must
 * dispose.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Preview;

/// <summary>The full-body photo of a saved outfit, as the dressing room shows it.</summary>
public static class AvatarPhoto
{
    public const int Width = 360;
    public const int Height = 600;

    public static SKBitmap Paint(Dresser avatar, int index)
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        canvas.Save();
        canvas.Scale(Width / 300f, Height / 500f);
        PreviewSheet.Stage(canvas, 0, 0, index);
        canvas.Restore();
        // Read from the last call back: the design canvas's middle and foot line move to the
        // origin, shrink to 0.68, then land at (180, 570), 30 pixels above the bottom edge.
        canvas.Translate(Width / 2f, Height - 30);
        canvas.Scale(0.68f);
        canvas.Translate(-AvatarRig.CanvasWidth / 2f, -Figure.FootBottom);
        avatar.Paint(canvas);
        return bmp;
    }
}
