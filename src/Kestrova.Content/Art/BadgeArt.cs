/*
 * Paints a badge into a small transparent bitmap. Paint chooses the shape from the badge's type,
 * lets Ink draw it in the badge's material, then puts a word or glyph in white on top. Words are
 * built from the stroke table, glyphs from the path builders Star, Heart and Flower. Each builder
 * returns a new path that its caller must dispose.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>
/// Badge pictures: routine badges are pills with a word, series badges round seals with a glyph.
/// Letters are drawn as strokes so no font on the machine changes the pixels.
/// </summary>
public static class BadgeArt
{
    public const int Width = 96;
    public const int Height = 48;

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; only the canvas is released here.
    /// </summary>
    public static SKBitmap Paint(Badge badge)
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var m = Material.Of(badge.Color);
        // The comparison is exact and case-sensitive, and every other type gets a seal.
        if (badge.Type == "Routine")
        {
            using var pill = Shapes.Round(4, 6, Width - 4, Height - 6, 17);
            Ink.Shape(c, pill, m, shadeDx: 0, shadeDy: 3, gloss: true);
            Word(c, badge.Glyph, Width / 2f, Height / 2f, SKColors.White);
        }
        else
        {
            using var seal = Shapes.Oval(Width / 2f, Height / 2f, 21, 21);
            Ink.Shape(c, seal, m, shadeDx: 2, shadeDy: 3, gloss: true);
            Glyph(c, badge.Glyph, Width / 2f, Height / 2f, SKColors.White);
        }
        return bmp;
    }

    /// <summary>
    /// Each inner array is one pen stroke of x, y pairs on a grid 4 wide and 6 high, with y growing
    /// downwards: 'T' is a bar from (0,0) to (4,0) and a stem from (2,0) to (2,6). A routine badge
    /// whose word uses a character without an entry makes Word throw, so add the letter here first.
    /// </summary>
    private static readonly Dictionary<char, float[][]> Letters = new()
    {
        ['N'] = [[0, 6, 0, 0, 4, 6, 4, 0]],
        ['E'] = [[4, 0, 0, 0, 0, 6, 4, 6], [0, 3, 3, 3]],
        ['W'] = [[0, 0, 1, 6, 2, 2, 3, 6, 4, 0]],
        ['H'] = [[0, 0, 0, 6], [4, 0, 4, 6], [0, 3, 4, 3]],
        ['O'] = [[2, 0, 0, 1.5f, 0, 4.5f, 2, 6, 4, 4.5f, 4, 1.5f, 2, 0]],
        ['T'] = [[0, 0, 4, 0], [2, 0, 2, 6]],
        ['S'] = [[4, 0.8f, 3, 0, 1, 0, 0, 1.2f, 0.6f, 2.6f, 3.4f, 3.4f, 4, 4.8f, 3, 6, 1, 6, 0, 5.2f]],
        ['A'] = [[0, 6, 2, 0, 4, 6], [0.8f, 3.8f, 3.2f, 3.8f]],
        ['L'] = [[0, 0, 0, 6, 4, 6]],
    };

    private static void Word(SKCanvas c, string word, float cx, float cy, SKColor color)
    {
        const float unit = 3.6f;
        const float advance = 6 * unit;
        // A letter takes 4 units plus a gap of 2, and the gap after the last letter is taken off.
        // "NEW" is 3 * 21.6 - 7.2 = 57.6 wide, so around a centre of 48 it starts at 19.2.
        var width = word.Length * advance - 2 * unit;
        var x0 = cx - width / 2;
        var y0 = cy - 3 * unit;
        using var path = new SKPath();
        for (var i = 0; i < word.Length; i++)
            foreach (var stroke in Letters[word[i]])
            {
                path.MoveTo(x0 + i * advance + stroke[0] * unit, y0 + stroke[1] * unit);
                for (var k = 2; k < stroke.Length; k += 2)
                    path.LineTo(x0 + i * advance + stroke[k] * unit, y0 + stroke[k + 1] * unit);
            }
        // The wider dark pass must come first; the narrower one then covers its middle and leaves
        // a rim of 0.9 on each side that sets the letters off.
        Ink.Stroke(c, path, Tone.Darken(color, 0.5f).WithAlpha(90), 5.2f);
        Ink.Stroke(c, path, color, 3.4f);
    }

    /// <summary>
    /// Any name other than "star" or "heart" draws a flower, a misspelt one included.
    /// </summary>
    private static void Glyph(SKCanvas c, string glyph, float cx, float cy, SKColor color)
    {
        using var path = glyph switch
        {
            "star" => Star(cx, cy, 12, 5.2f),
            "heart" => Heart(cx, cy, 11),
            _ => Flower(cx, cy, 11),
        };
        Ink.Fill(c, path, color);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Starts straight up, as y grows downwards, and moves half a point per step: 36
            // degrees for five points, with even steps on the outer radius and odd ones on the
            // inner.
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var p = new SKPath();
        // Starts at the bottom tip, climbs the left side to the notch and returns down the
        // mirrored right side. At size 11 the tip lies 9.9 below the centre and the notch 3.85
        // above it.
        p.MoveTo(cx, cy + size * 0.9f);
        p.CubicTo(cx - size * 1.4f, cy - size * 0.1f, cx - size * 0.7f, cy - size * 1.1f, cx, cy - size * 0.35f);
        p.CubicTo(cx + size * 0.7f, cy - size * 1.1f, cx + size * 1.4f, cy - size * 0.1f, cx, cy + size * 0.9f);
        p.Close();
        return p;
    }

    public static SKPath Flower(float cx, float cy, float size)
    {
        var p = new SKPath();
        for (var i = 0; i < 5; i++)
        {
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            // Five petals stand 72 degrees apart, the first at the top. Their reach is 0.55 + 0.42
            // = 0.97 of the size, so the flower stays just inside it, and neighbouring petals
            // overlap.
            p.AddCircle(cx + size * 0.55f * MathF.Cos(a), cy + size * 0.55f * MathF.Sin(a), size * 0.42f);
        }
        // The petals stop 0.13 of the size short of the centre, and this disc closes that hole.
        p.AddCircle(cx, cy, size * 0.3f);
        // Simplify merges the overlapping circles into one outline and gives null if it fails, in
        // which case the plain circles are used. The result is copied because "simple" is disposed
        // on return.
        using var simple = p.Simplify() ?? new SKPath(p);
        return new SKPath(simple);
    }
}
