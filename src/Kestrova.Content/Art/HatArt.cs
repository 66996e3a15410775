/*
 * Defines the hats as items with a single paint for the hat slot. Simple designs are drawn inline,
 * while Beanie, Cap and SunHat take their materials as parameters, so another colour needs only
 * another entry. Shapes are placed between the Brow line and the SkullTop landmark and painted
 * from back to front, so the order of the Ink calls decides which part covers which. Paths are
 * built anew on each paint call.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Hats sit over the hair's crown; their lower edge rests on the forehead line of the hairstyles.</summary>
public static class HatArt
{
    /// <summary>
    /// The y coordinate that lower edges are measured from, while crowns are measured from
    /// SkullTop. Changing it therefore stretches or squashes the hats instead of moving them.
    /// </summary>
    private const float Brow = 186;

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Item("Pompom Beanie", c => Beanie(c, Material.Of("E76F51"), Material.Of("F4F1DE"))),
        Item("Baseball Cap", c => Cap(c, Material.Of("3A86FF"), Material.Of("FFBE0B"))),
        Item("French Beret", c =>
        {
            // The outline is uneven on purpose of the tilt: the left edge sits at y 166 and the
            // right at y 152.
            using var beret = Smooth(true, P(CX - 124, Brow - 20), P(CX - 60, SkullTop - 40), P(CX + 60, SkullTop - 46), P(CX + 132, Brow - 34),
                P(CX + 40, Brow - 10), P(CX - 60, Brow - 6));
            Ink.Shape(c, beret, Material.Of("B23A48"), shadeDx: 4, shadeDy: 8, gloss: true);
            Ink.Stroke(c, Line(P(CX - 4, SkullTop - 42), P(CX + 2, SkullTop - 58)), Material.Of("B23A48").Line, 4.5f);
        }),
        Item("Top Hat", c =>
        {
            var m = Material.Of("2B2D42");
            using var crown = Round(CX - 74, SkullTop - 90, CX + 74, Brow - 30, 10);
            Ink.Shape(c, crown, m, shadeDx: 6, shadeDy: 4, gloss: true);
            using var band = Round(CX - 74, Brow - 62, CX + 74, Brow - 40, 3);
            Ink.Shape(c, band, Material.Of("D90429"), line: 2f, shadeDx: 0, shadeDy: 2);
            // The brim is centred at y 158 and drawn last, so it hides the bottom edge of the
            // crown at y 156.
            using var brim = Oval(CX, Brow - 28, 130, 18);
            Ink.Shape(c, brim, m, shadeDx: 0, shadeDy: 4);
        }),
        Item("Sun Hat", c => SunHat(c, Material.Of("F6D6A8"), Material.Of("F28482"))),
        Item("Witch Hat", c =>
        {
            var m = Material.Of("5A189A");
            using var cone = new SKPath();
            cone.MoveTo(CX - 84, Brow - 26);
            cone.CubicTo(CX - 40, SkullTop - 40, CX + 10, SkullTop - 80, CX + 70, SkullTop - 104);
            cone.CubicTo(CX + 30, SkullTop - 60, CX + 60, SkullTop - 10, CX + 84, Brow - 26);
            cone.Close();
            Ink.Shape(c, cone, m, shadeDx: 5, shadeDy: 4, gloss: true);
            using var band = Round(CX - 84, Brow - 48, CX + 84, Brow - 28, 4);
            Ink.Shape(c, band, Material.Of("F9C74F"), line: 2f, shadeDx: 0, shadeDy: 2);
            using var brim = Oval(CX, Brow - 24, 140, 20);
            Ink.Shape(c, brim, m, shadeDx: 0, shadeDy: 4);
            using var star = BadgeArt.Star(CX + 30, Brow - 38, 10, 4.5f);
            Ink.Shape(c, star, Material.Of("FFE066"), line: 1.6f, shadeDx: 0, shadeDy: 1);
        }),
        Item("Golden Crown", c =>
        {
            using var crown = new SKPath();
            crown.MoveTo(CX - 70, Brow - 36);
            float[] peaks = [-70, -46, -24, 0, 24, 46, 70];
            // Even entries are tips at y 84 and odd ones are notches at y 112. The count must stay
            // odd so that both ends are tips; the first and last share their x with the base
            // corners, which keeps the sides upright.
            for (var i = 0; i < peaks.Length; i++) crown.LineTo(CX + peaks[i], i % 2 == 0 ? SkullTop - 34 : SkullTop - 6);
            crown.LineTo(CX + 70, Brow - 36);
            crown.QuadTo(CX, Brow - 22, CX - 70, Brow - 36);
            crown.Close();
            Ink.Shape(c, crown, Material.Of("F6C945"), shadeDx: 4, shadeDy: 4, gloss: true);
            foreach (var (x, col) in new[] { (-35f, "E63946"), (0f, "3A86FF"), (35f, "2A9D8F") })
            {
                using var gem = Oval(CX + x, Brow - 46, 7, 8);
                Ink.Shape(c, gem, Material.Of(col), line: 1.6f, shadeDx: 0, shadeDy: 2, gloss: true);
            }
            // These x values repeat the even entries of peaks, so the beads sit on the tips;
            // change both together.
            foreach (var x in new[] { -70f, -24f, 24f, 70f }) Ink.Dot(c, CX + x, SkullTop - 36, 4.5f, Tone.Hex("FFF3B0"));
        }),
        Item("Bunny Ears Band", c =>
        {
            foreach (var left in new[] { true, false })
                BodyArt.Side(c, left, () =>
                {
                    using var ear = Smooth(true, P(CX - 50, SkullTop + 20), P(CX - 78, SkullTop - 60), P(CX - 62, SkullTop - 104),
                        P(CX - 40, SkullTop - 70), P(CX - 28, SkullTop + 14));
                    Ink.Shape(c, ear, Material.Of("FFFFFF"), shadeDx: 3, shadeDy: 4);
                    using var inner = Smooth(true, P(CX - 48, SkullTop + 4), P(CX - 66, SkullTop - 56), P(CX - 58, SkullTop - 86),
                        P(CX - 44, SkullTop - 60), P(CX - 38, SkullTop));
                    Ink.Fill(c, inner, Tone.Hex("F9BFD2"));
                });
            using var band = new SKPath();
            // The sweep is centred on 270 degrees, the top (190 + 160 / 2), so the band is even on
            // both sides. It is drawn once, after both ears, and crosses over their lower ends.
            band.AddArc(new SKRect(CX - 112, SkullTop - 6, CX + 112, HeadCY + 70), 190, 160);
            Ink.Stroke(c, band, Tone.Hex("C2185B"), 11);
            Ink.Stroke(c, band, Tone.Hex("F06292"), 7);
        }),
        Item("Flower Crown", c =>
        {
            using var vine = new SKPath();
            vine.AddArc(new SKRect(CX - 118, SkullTop + 8, CX + 118, HeadCY + 80), 188, 164);
            Ink.Stroke(c, vine, Tone.Hex("4F772D"), 6);
            string[] colors = ["F28482", "F6BD60", "84A59D", "F5CAC3", "CDB4DB", "F28482", "F6BD60"];
            for (var i = 0; i < colors.Length; i++)
            {
                // Flowers sit in the middle of seven equal slices of the vine's arc: the first at
                // about 199.7 degrees, the fourth at 270, the top. The x and y below use the
                // vine's own ellipse, centre y 222 and radii 118 and 96, so a change to its
                // rectangle or angles must be repeated here.
                var a = (188 + 164 * (i + 0.5f) / colors.Length) * MathF.PI / 180;
                var x = CX + 118 * MathF.Cos(a);
                var y = (SkullTop + 8 + HeadCY + 80) / 2 + ((HeadCY + 80 - SkullTop - 8) / 2) * MathF.Sin(a);
                using var flower = BadgeArt.Flower(x, y, 14);
                Ink.Shape(c, flower, Material.Of(colors[i]), line: 1.8f, shadeDx: 1, shadeDy: 2);
                Ink.Dot(c, x, y, 4, Tone.Hex("FFF3B0"));
            }
        }),
    ];

    private static ItemDesign Item(string name, Paint paint) =>
        new(EquipType.Hat, name, new Dictionary<string, Paint> { ["hat"] = paint }, SubType: "hat");

    private static void Beanie(SKCanvas c, Material m, Material trim)
    {
        using var dome = new SKPath();
        dome.MoveTo(CX - 120, Brow);
        dome.CubicTo(CX - 126, SkullTop - 40, CX + 126, SkullTop - 40, CX + 120, Brow);
        dome.Close();
        Ink.Shape(c, dome, m, shadeDx: 5, shadeDy: 6, gloss: true);
        // Draws nine ribs, from x -90 to 86, that lean together towards the top. They end at y 98,
        // above the dome's top at y 105, so the clip is needed to trim them.
        for (var x = -90; x <= 90; x += 22)
            Ink.Inside(c, dome, () =>
                Ink.Stroke(c, Curve(P(CX + x * 0.9f, Brow - 20), P(CX + x * 1.05f, SkullTop + 20), P(CX + x * 0.5f, SkullTop - 20)), m.Shade, 2.4f));
        // The cuff spans y 160 to 192, which hides both the rib starts at y 166 and the dome's
        // base at y 186; it must come after them.
        using var cuff = Round(CX - 124, Brow - 26, CX + 124, Brow + 6, 12);
        Ink.Shape(c, cuff, trim, shadeDx: 0, shadeDy: 4);
        using var pom = Oval(CX, SkullTop - 38, 24, 22);
        Ink.Shape(c, pom, trim, shadeDx: 3, shadeDy: 4, gloss: true);
    }

    private static void Cap(SKCanvas c, Material m, Material trim)
    {
        using var dome = new SKPath();
        dome.MoveTo(CX - 118, Brow - 4);
        dome.CubicTo(CX - 122, SkullTop - 36, CX + 122, SkullTop - 36, CX + 118, Brow - 4);
        dome.Close();
        Ink.Shape(c, dome, m, shadeDx: 5, shadeDy: 6, gloss: true);
        // The seam is longer than the dome at both ends, and the clip cuts it to fit.
        Ink.Inside(c, dome, () => Ink.Stroke(c, Line(P(CX, SkullTop - 30), P(CX, Brow)), m.Line, 2f));
        using var brim = Smooth(true, P(CX - 100, Brow - 8), P(CX, Brow - 18), P(CX + 100, Brow - 8), P(CX + 80, Brow + 16), P(CX, Brow + 22),
            P(CX - 80, Brow + 16));
        Ink.Shape(c, brim, trim, shadeDx: 0, shadeDy: 4);
        Ink.Dot(c, CX, SkullTop - 28, 6, trim.Fill);
        using var logo = BadgeArt.Star(CX, SkullTop + 30, 16, 7);
        Ink.Shape(c, logo, trim, line: 2f, shadeDx: 1, shadeDy: 2);
    }

    private static void SunHat(SKCanvas c, Material m, Material ribbon)
    {
        // Unlike the other brimmed hats, the brim comes first: the dome then stands in front of
        // it, and the ribbon, at y 134 to 156, covers the dome just above its base at y 160.
        using var brim = Oval(CX, Brow - 22, 176, 34);
        Ink.Shape(c, brim, m, shadeDx: 0, shadeDy: 6);
        using var dome = new SKPath();
        dome.MoveTo(CX - 96, Brow - 26);
        dome.CubicTo(CX - 100, SkullTop - 44, CX + 100, SkullTop - 44, CX + 96, Brow - 26);
        dome.Close();
        Ink.Shape(c, dome, m, shadeDx: 4, shadeDy: 5, gloss: true);
        using var band = Round(CX - 98, Brow - 52, CX + 98, Brow - 30, 6);
        Ink.Shape(c, band, ribbon, line: 2f, shadeDx: 0, shadeDy: 2);
        using var bow = BadgeArt.Flower(CX + 72, Brow - 42, 16);
        Ink.Shape(c, bow, ribbon, line: 1.8f, shadeDx: 1, shadeDy: 2);
    }
}
