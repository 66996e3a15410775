/*
 * Turns a table of face proportions into catalogue items. Items wraps each row in a paint
 * delegate, so nothing is drawn until that delegate runs. Draw then builds the outline with
 * HeadPath, fills it as skin and adds blush and dimples where the row asks for them.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Face shapes: the whole head without features, skull included, so a bald head still looks finished.</summary>
public static class FaceArt
{
    /// <summary>Cheek width, jaw width and chin drop shape each face.</summary>
    private sealed record FaceShape(string Name, float Cheek, float Jaw, float ChinDrop, float ChinRound, bool Blush, bool Dimples = false);

    /// <summary>
    /// Cheek and Jaw multiply HeadHalfWidth, while ChinDrop is added to Chin in pixels, so a
    /// negative value shortens the face: Chubby Cheeks ends near 346 instead of 350.
    /// </summary>
    private static readonly FaceShape[] Shapes_ =
    [
        new("Round Bun", 1.0f, 0.94f, -2, 1.0f, true),
        new("Soft Oval", 0.97f, 0.84f, 6, 0.85f, true),
        new("Heart", 1.02f, 0.72f, 8, 0.55f, true),
        new("Square Jaw", 1.0f, 0.92f, 0, 0.35f, false),
        new("Chubby Cheeks", 1.06f, 0.9f, -4, 1.0f, true, Dimples: true),
        new("Little Pointy", 0.96f, 0.74f, 10, 0.3f, false),
    ];

    public static IReadOnlyList<ItemDesign> Items() =>
        Shapes_.Select(f => new ItemDesign(EquipType.Face, f.Name,
            new Dictionary<string, Paint> { ["face"] = c => Draw(c, f) }, SubType: "face")).ToArray();

    public static SKPath HeadPath(float cheek = 1, float jaw = 0.86f, float chinDrop = 0, float chinRound = 1)
    {
        // The outline runs from the crown down the right side and back up the left with mirrored
        // numbers, so a change to one side needs the same change on the other.
        var w = HeadHalfWidth * cheek;
        var jw = HeadHalfWidth * jaw;
        var chin = Chin + chinDrop;
        var p = new SKPath();
        p.MoveTo(CX, SkullTop);
        p.CubicTo(CX + w * 0.62f, SkullTop, CX + w, SkullTop + 52, CX + w, HeadCY + 8);
        // ChinRound sets how wide and how high the chin corners sit. At 1 they lie at 0.65 of the
        // jaw half width and 6 px up; at 0.3, at about 0.41 and 1.8 px up, which gives a point.
        p.CubicTo(CX + w, HeadCY + 60, CX + jw, chin - 40, CX + jw * (0.3f + 0.35f * chinRound), chin - 6 * chinRound);
        p.QuadTo(CX, chin + 4, CX - jw * (0.3f + 0.35f * chinRound), chin - 6 * chinRound);
        p.CubicTo(CX - jw, chin - 40, CX - w, HeadCY + 60, CX - w, HeadCY + 8);
        p.CubicTo(CX - w, SkullTop + 52, CX - w * 0.62f, SkullTop, CX, SkullTop);
        p.Close();
        return p;
    }

    private static void Draw(SKCanvas c, FaceShape f)
    {
        using var head = HeadPath(f.Cheek, f.Jaw, f.ChinDrop, f.ChinRound);
        Ink.Shape(c, head, Material.Skin, shadeDx: 6, shadeDy: 6);
        if (f.Blush)
        {
            // Scaling by Cheek keeps the blush in place on wider faces: 62 becomes about 66 at
            // 1.06.
            using var l = Oval(CX - 62 * f.Cheek, MouthY - 16, 17, 10);
            using var r = Oval(CX + 62 * f.Cheek, MouthY - 16, 17, 10);
            Ink.SoftFill(c, l, Tone.Hex("FFB4B4").WithAlpha(150), 5);
            Ink.SoftFill(c, r, Tone.Hex("FFB4B4").WithAlpha(150), 5);
        }
        if (f.Dimples)
        {
            Ink.Stroke(c, Curve(P(CX - 44, MouthY + 2), P(CX - 46, MouthY + 8), P(CX - 42, MouthY + 12)), Tone.WithAlpha(Material.Skin.Line, 140), 1.6f);
            Ink.Stroke(c, Curve(P(CX + 44, MouthY + 2), P(CX + 46, MouthY + 8), P(CX + 42, MouthY + 12)), Tone.WithAlpha(Material.Skin.Line, 140), 1.6f);
        }
    }
}
