/*
 * Supplies the drawing steps that the art classes share. Shape is the main entry: it fills with a
 * gradient, then calls Shade, Gloss and Stroke in that order, so the outline ends up on top.
 * Inside confines a callback to a path, and Stripes and Dots use it to cut their patterns to the
 * shape. Solid makes the paint the other methods start from, and its caller disposes it.
 */
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>
/// The house style in a few strokes: a soft top-lit gradient, a blurred shadow rim on the
/// lower right, a gloss on top and a round-jointed outline in a darker shade of the fill.
/// </summary>
public static class Ink
{
    public const float Line = 2.6f;

    /// <summary>
    /// A line of 0 drops the outline, two zero shade offsets drop the shadow, and outline lets the
    /// stroke follow another path than the fill. Negative offsets move the shadow to the opposite
    /// side: shadeDy -3 darkens the top edge.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath fill, Material m, SKPath? outline = null, float line = Line,
        float shadeDx = 5, float shadeDy = 7, bool gloss = false)
    {
        var b = fill.Bounds;
        using (var paint = Solid(m.Fill))
        {
            // Bounds includes curve control points, so on a curved top the gradient can start
            // above the visible edge.
            paint.Shader = SKShader.CreateLinearGradient(new(b.MidX, b.Top), new(b.MidX, b.Bottom),
                [Tone.Mix(m.Fill, m.Light, 0.35f), m.Fill], SKShaderTileMode.Clamp);
            c.DrawPath(fill, paint);
        }
        if (shadeDx != 0 || shadeDy != 0) Shade(c, fill, m.Shade, shadeDx, shadeDy);
        if (gloss) Gloss(c, fill, new SKRect(b.Left + b.Width * 0.18f, b.Top + b.Height * 0.08f,
            b.Left + b.Width * 0.55f, b.Top + b.Height * 0.30f));
        if (line > 0) Stroke(c, outline ?? fill, m.Line, line);
    }

    /// <summary>The part of a shape its own up-left shifted copy does not cover: a shadow rim away from the light.</summary>
    public static void Shade(SKCanvas c, SKPath shape, SKColor color, float dx, float dy, float blur = 2.2f)
    {
        using var moved = new SKPath(shape);
        moved.Transform(SKMatrix.CreateTranslation(-dx, -dy));
        // For a 100 by 100 square with dx 5 and dy 7 this leaves a strip 5 wide on the right and 7
        // high at the bottom. Op gives null when it fails, and the shadow is then left out.
        using var rim = shape.Op(moved, SKPathOp.Difference);
        if (rim is null) return;
        c.Save();
        // The clip stops the blur from spilling past the shape, so only the rim's inner edge looks
        // soft.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using var paint = Solid(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(rim, paint);
        c.Restore();
    }

    public static void Gloss(SKCanvas c, SKPath clip, SKRect oval, byte alpha = 120)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var paint = Solid(SKColors.White.WithAlpha(alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
        c.DrawOval(oval, paint);
        c.Restore();
    }

    public static void Fill(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = Solid(color);
        c.DrawPath(path, paint);
    }

    public static void SoftFill(SKCanvas c, SKPath path, SKColor color, float blur)
    {
        using var paint = Solid(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(path, paint);
    }

    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width = Line)
    {
        using var paint = Solid(color);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeCap = SKStrokeCap.Round;
        c.DrawPath(path, paint);
    }

    public static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = Solid(color);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>Paints <paramref name="draw"/> only inside <paramref name="clip"/>: prints, stripes and seams.</summary>
    public static void Inside(SKCanvas c, SKPath clip, Action draw)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // Runs before Inside returns, so callers may capture paths that they dispose afterwards.
        draw();
        c.Restore();
    }

    public static void Stripes(SKCanvas c, SKPath clip, SKColor color, float spacing, float width, bool vertical = false)
    {
        Inside(c, clip, () =>
        {
            // spacing is the loop step and has to be above zero. Stripes start half a step in:
            // bounds 40 wide with spacing 16 give left edges at 8 and 24.
            var b = clip.Bounds;
            using var paint = Solid(color);
            if (vertical)
                for (var x = b.Left + spacing / 2; x < b.Right; x += spacing) c.DrawRect(x, b.Top, width, b.Height, paint);
            else
                for (var y = b.Top + spacing / 2; y < b.Bottom; y += spacing) c.DrawRect(b.Left, y, b.Width, width, paint);
        });
    }

    public static void Dots(SKCanvas c, SKPath clip, SKColor color, float spacing, float radius)
    {
        Inside(c, clip, () =>
        {
            var b = clip.Bounds;
            var row = 0;
            // Odd rows shift by half a step, and both loops run one step past the bounds so that
            // dots cut by the edge are still drawn.
            for (var y = b.Top + spacing / 2; y < b.Bottom + spacing; y += spacing, row++)
                for (var x = b.Left + (row % 2 == 0 ? 0 : spacing / 2); x < b.Right + spacing; x += spacing)
                    Dot(c, x, y, radius, color);
        });
    }

    public static SKPaint Solid(SKColor color) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
}
