/*
 * Builds the nose designs for the single slot nose, drawn around the point CX, NoseY. The painters
 * combine blurred fills, thin strokes and dots from Ink, and share the two greys Shadow and
 * LineColor, so changing either grey alters several noses at once.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Noses are only shading and a line, in greys that the skin tint turns into the face's own darker tone.</summary>
public static class NoseArt
{
    private static readonly SKColor Shadow = Tone.Hex("D9CFCC");
    private static readonly SKColor LineColor = Tone.Hex("A8928E");

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Item("Button Nose", c =>
        {
            using var tip = Oval(CX, NoseY, 9, 6.5f);
            Ink.SoftFill(c, tip, Shadow, 2);
            Ink.Stroke(c, Curve(P(CX - 8, NoseY + 3), P(CX, NoseY + 9), P(CX + 8, NoseY + 3)), LineColor, 2.2f);
            // White multiplied by the tint gives the plain skin colour, so this highlight stands
            // out only against the darker shadow.
            Ink.Dot(c, CX - 2, NoseY - 3, 2.4f, SKColors.White);
        }),
        Item("Tiny Dot", c => Ink.Dot(c, CX, NoseY + 2, 2.8f, LineColor)),
        Item("Soft Hook", c =>
        {
            using var p = new SKPath();
            p.MoveTo(CX + 2, NoseY - 18);
            p.QuadTo(CX + 10, NoseY + 2, CX - 2, NoseY + 6);
            Ink.Stroke(c, p, LineColor, 2.2f);
        }),
        Item("Round Tip", c =>
        {
            using var tip = Oval(CX, NoseY, 11, 8);
            // shadeDy -3 puts the shadow rim along the top of the tip. The material is put
            // together by hand because Material.Of would derive its own shade and outline from
            // white.
            Ink.Shape(c, tip, new Material(SKColors.White, Shadow, Tone.WithAlpha(LineColor, 200), SKColors.White), line: 1.6f, shadeDx: 0, shadeDy: -3);
            Ink.Dot(c, CX - 5, NoseY + 4, 1.8f, LineColor);
            Ink.Dot(c, CX + 5, NoseY + 4, 1.8f, LineColor);
        }),
        Item("Little Nostrils", c =>
        {
            Ink.Dot(c, CX - 4.5f, NoseY + 3, 2.2f, LineColor);
            Ink.Dot(c, CX + 4.5f, NoseY + 3, 2.2f, LineColor);
        }),
        Item("Pointy Profile", c =>
        {
            using var p = new SKPath();
            p.MoveTo(CX - 3, NoseY - 20);
            p.LineTo(CX - 7, NoseY + 3);
            p.QuadTo(CX - 2, NoseY + 7, CX + 6, NoseY + 4);
            Ink.Stroke(c, p, LineColor, 2f);
            // Shares the line's first two points, so the blurred shadow lies along the left of the
            // bridge; move both together.
            using var side = Poly(true, P(CX - 3, NoseY - 20), P(CX - 7, NoseY + 3), P(CX - 12, NoseY + 1), P(CX - 7, NoseY - 16));
            Ink.SoftFill(c, side, Shadow, 2.5f);
        }),
    ];

    private static ItemDesign Item(string name, Paint paint) =>
        new(EquipType.Nose, name, new Dictionary<string, Paint> { ["nose"] = paint }, SubType: "nose");
}
