/*
 * Builds the mouth designs from two painters each: lips goes to the slot mouth and line to
 * mouth_line. Item wraps both in Larger, so the shapes come out 1.25 times the size written in the
 * list. LowerLip draws the lip of a closed mouth, while OpenMouth and Smile return a path that the
 * caller disposes. Open mouths build the same outline in both painters, so its numbers have to
 * change in both together.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// Mouths in two layers: lips and the inside of the mouth in greys (the lip colour tints them),
/// and above them the line, teeth and tongue, which keep their own colours.
/// </summary>
public static class MouthArt
{
    private static readonly SKColor LineColor = Tone.Hex("8A4550");
    private static readonly Material Lips = new(SKColors.White, Tone.Hex("E2E2E2"), Tone.Hex("A0A0A0"), SKColors.White);
    private static readonly Material Inside = new(Tone.Hex("9C9C9C"), Tone.Hex("7E7E7E"), Tone.Hex("5A5A5A"), Tone.Hex("B8B8B8"));
    private static readonly Material Tongue = Material.Of("F39AA8");
    private static readonly SKColor Teeth = SKColors.White;

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Item("Sweet Smile", lips: c => LowerLip(c, 16, 5),
            line: c => Ink.Stroke(c, Curve(P(CX - 17, MouthY - 3), P(CX, MouthY + 10), P(CX + 17, MouthY - 3)), LineColor, 3f)),
        Item("Open Grin", lips: c =>
            {
                using var m = OpenMouth(20, 16);
                Ink.Shape(c, m, Inside, line: 0, shadeDx: 0, shadeDy: -3);
            },
            line: c =>
            {
                using var m = OpenMouth(20, 16);
                Ink.Inside(c, m, () =>
                {
                    using var teeth = Round(CX - 20, MouthY - 8, CX + 20, MouthY - 1, 3);
                    Ink.Fill(c, teeth, Teeth);
                    // The mouth's lowest point is MouthY + 10 and the tongue is centred at MouthY
                    // + 13, so the clip leaves only its top visible.
                    using var tongue = Oval(CX + 2, MouthY + 13, 11, 7);
                    Ink.Shape(c, tongue, Tongue, line: 0, shadeDx: 0, shadeDy: 2);
                });
                Ink.Stroke(c, m, LineColor, 2.6f);
            }),
        Item("Kitty Mouth", lips: c => LowerLip(c, 10, 4),
            line: c =>
            {
                using var p = new SKPath();
                p.MoveTo(CX - 14, MouthY - 2);
                p.QuadTo(CX - 7, MouthY + 7, CX, MouthY - 1);
                p.QuadTo(CX + 7, MouthY + 7, CX + 14, MouthY - 2);
                Ink.Stroke(c, p, LineColor, 2.8f);
            }),
        Item("Little O", lips: c =>
            {
                using var o = Oval(CX, MouthY + 2, 8, 9);
                Ink.Shape(c, o, Inside, line: 0, shadeDx: 0, shadeDy: -2);
            },
            line: c =>
            {
                using var o = Oval(CX, MouthY + 2, 8, 9);
                Ink.Stroke(c, o, LineColor, 2.6f);
            }),
        Item("Smirk", lips: c => LowerLip(c, 12, 4, dx: 5),
            line: c => Ink.Stroke(c, Curve(P(CX - 14, MouthY + 2), P(CX + 4, MouthY + 6), P(CX + 17, MouthY - 6)), LineColor, 3f)),
        Item("Pouty Lips", lips: c =>
            {
                using var upper = new SKPath();
                upper.MoveTo(CX - 17, MouthY + 1);
                upper.QuadTo(CX - 9, MouthY - 9, CX, MouthY - 4);
                upper.QuadTo(CX + 9, MouthY - 9, CX + 17, MouthY + 1);
                upper.Close();
                using var lower = new SKPath();
                lower.MoveTo(CX - 17, MouthY + 1);
                // Shares its corners and straight edge at MouthY + 1 with the upper lip, so the
                // two meet without a gap.
                lower.QuadTo(CX, MouthY + 16, CX + 17, MouthY + 1);
                lower.Close();
                Ink.Shape(c, upper, Lips, line: 1.6f, shadeDx: 0, shadeDy: 2);
                Ink.Shape(c, lower, Lips, line: 1.6f, shadeDx: 0, shadeDy: 3, gloss: true);
            },
            line: c => Ink.Stroke(c, Curve(P(CX - 15, MouthY + 1), P(CX, MouthY + 4), P(CX + 15, MouthY + 1)), LineColor, 2.2f)),
        Item("Toothy Beam", lips: c =>
            {
                using var m = Smile(24, 15);
                Ink.Shape(c, m, Inside, line: 0, shadeDx: 0, shadeDy: -3);
            },
            line: c =>
            {
                using var m = Smile(24, 15);
                Ink.Inside(c, m, () =>
                {
                    // The teeth reach MouthY + 3 while the smile goes down to MouthY + 8.5, so a
                    // dark strip stays visible below them.
                    using var teeth = Round(CX - 24, MouthY - 6, CX + 24, MouthY + 3, 2);
                    Ink.Fill(c, teeth, Teeth);
                });
                Ink.Stroke(c, m, LineColor, 2.6f);
            }),
        Item("Silly Tongue", lips: c => LowerLip(c, 15, 4),
            line: c =>
            {
                // The tongue belongs to the line layer to keep its own colour, and comes before
                // the mouth line so that the line crosses over it.
                using var tongue = new SKPath();
                tongue.MoveTo(CX - 2, MouthY + 1);
                tongue.CubicTo(CX - 3, MouthY + 16, CX + 13, MouthY + 16, CX + 12, MouthY + 1);
                tongue.Close();
                Ink.Shape(c, tongue, Tongue, line: 2f, shadeDx: 0, shadeDy: 2);
                Ink.Stroke(c, Line(P(CX + 5, MouthY + 3), P(CX + 5, MouthY + 9)), Tongue.Line, 1.4f);
                Ink.Stroke(c, Curve(P(CX - 16, MouthY - 2), P(CX, MouthY + 5), P(CX + 16, MouthY - 2)), LineColor, 3f);
            }),
        Item("Calm", lips: c => LowerLip(c, 9, 3),
            line: c => Ink.Stroke(c, Curve(P(CX - 9, MouthY), P(CX, MouthY + 2), P(CX + 9, MouthY)), LineColor, 2.6f)),
    ];

    private static ItemDesign Item(string name, Paint lips, Paint line) => new(EquipType.Mouth, name,
        new Dictionary<string, Paint> { ["mouth"] = Larger(lips), ["mouth_line"] = Larger(line) }, SubType: "mouth");

    /// <summary>
    /// Scales about the point CX, MouthY, which stays put while sizes grow: a half width of 16
    /// becomes 20 and a 3 unit stroke 3.75. Save and Restore keep the scale from reaching later
    /// drawing on the same canvas.
    /// </summary>
    private static Paint Larger(Paint paint) => c =>
    {
        c.Save();
        c.Scale(1.25f, 1.25f, CX, MouthY);
        paint(c);
        c.Restore();
    };

    /// <summary>
    /// A crescent between two curves with the same ends. A control point pulls its curve only
    /// halfway, so depth is doubled to make the lip depth units thick in the middle: depth 5 gives
    /// MouthY + 6 to MouthY + 11. dx shifts the whole lip sideways.
    /// </summary>
    private static void LowerLip(SKCanvas c, float half, float depth, float dx = 0)
    {
        using var lip = new SKPath();
        lip.MoveTo(CX - half + dx, MouthY + 4);
        lip.QuadTo(CX + dx, MouthY + 8 + depth * 2, CX + half + dx, MouthY + 4);
        lip.QuadTo(CX + dx, MouthY + 8, CX - half + dx, MouthY + 4);
        lip.Close();
        Ink.Shape(c, lip, Lips, line: 0, shadeDx: 0, shadeDy: 2);
    }

    /// <summary>
    /// depth places the control points, not the lower edge: with 16 the edge gets to MouthY + 10, a
    /// quarter of -8 plus three quarters of 16.
    /// </summary>
    private static SKPath OpenMouth(float half, float depth)
    {
        var p = new SKPath();
        p.MoveTo(CX - half, MouthY - 8);
        p.QuadTo(CX, MouthY - 12, CX + half, MouthY - 8);
        p.CubicTo(CX + half, MouthY + depth, CX - half, MouthY + depth, CX - half, MouthY - 8);
        p.Close();
        return p;
    }

    /// <summary>
    /// The upper edge sags to MouthY - 5. Below, depth 15 puts the control point at MouthY + 24,
    /// and the curve gets halfway there from the corners, to MouthY + 8.5.
    /// </summary>
    private static SKPath Smile(float half, float depth)
    {
        var p = new SKPath();
        p.MoveTo(CX - half, MouthY - 7);
        p.QuadTo(CX, MouthY - 3, CX + half, MouthY - 7);
        p.QuadTo(CX, MouthY + depth * 1.6f, CX - half, MouthY - 7);
        p.Close();
        return p;
    }
}
