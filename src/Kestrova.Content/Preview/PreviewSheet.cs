/*
 * Paints avatars into a grid of fixed-size cells, filled left to right and then downwards. Paint
 * sizes the bitmap, has Stage draw each cell's backdrop, then draws the avatar over it under a
 * temporary transform. The returned bitmap belongs to the caller.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content.Preview;

/// <summary>A contact sheet of dressed avatars on a soft stage, for judging the art at a glance.</summary>
public static class PreviewSheet
{
    private const int Columns = 4;
    private const float Scale = 0.58f;
    private const int CellWidth = 300;
    private const int CellHeight = 500;

    public static SKBitmap Paint(IReadOnlyList<Dresser> avatars)
    {
        // Rounds up so that a part-filled last row gets its space: 5 avatars give (5 + 3) / 4 = 2
        // rows.
        var rows = (avatars.Count + Columns - 1) / Columns;
        var sheet = new SKBitmap(new SKImageInfo(Columns * CellWidth, rows * CellHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Tone.Hex("FBF7FF"));
        for (var i = 0; i < avatars.Count; i++)
        {
            var x = i % Columns * CellWidth;
            var y = i / Columns * CellHeight;
            Stage(canvas, x, y, i);
            canvas.Save();
            // Points pass through these transforms in reverse order: the middle of the feet moves
            // to the origin, the figure shrinks around it, then it lands centred, 28 pixels above
            // the cell's bottom. Restore keeps this from carrying into the next cell.
            canvas.Translate(x + CellWidth / 2f, y + CellHeight - 28);
            canvas.Scale(Scale);
            canvas.Translate(-AvatarRig.CanvasWidth / 2f, -Figure.FootBottom);
            avatars[i].Paint(canvas);
            canvas.Restore();
        }
        return sheet;
    }

    /// <summary>The backdrop of one cell: the same photo-booth card the dressing room would show.</summary>
    public static void Stage(SKCanvas canvas, float x, float y, int index)
    {
        string[] tops = ["FFE3EC", "E3F1FF", "E8FBEA", "FFF4DA", "EFE6FF", "E0FAF7"];
        // The colours repeat after the last one, so index 6 looks like index 0.
        var top = Tone.Hex(tops[index % tops.Length]);
        var card = new SKRect(x + 8, y + 8, x + CellWidth - 8, y + CellHeight - 8);
        using (var paint = Ink.Solid(top))
        {
            paint.Shader = SKShader.CreateLinearGradient(new(card.MidX, card.Top), new(card.MidX, card.Bottom),
                [top, SKColors.White], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(card, 22, 22, paint);
        }
        // Centred 30 pixels above the cell's bottom, close to the foot line Paint uses.
        using var floor = Shapes.Oval(x + CellWidth / 2f, y + CellHeight - 30, 70, 11);
        Ink.SoftFill(canvas, floor, new SKColor(90, 70, 120, 60), 4);
    }
}
