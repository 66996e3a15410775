/*
 * Builds the necklace designs for the single slot necklace, placed from NeckBottom and the centre
 * line CX. Chain and Beads both follow the path made by Arc, Chain by stroking it and Beads by
 * spacing ovals along its length. Pendants are drawn after Chain so that they hang in front of it.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Necklaces hang from the neck base over the top and under an open coat.</summary>
public static class NecklaceArt
{
    /// <summary>
    /// Pendants use Drop as it is, while Arc multiplies it by 1.5: adding 10 lowers a pendant by 10
    /// but the arc's middle point by 15.
    /// </summary>
    private const float Drop = 46;

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Item("Pearl Strand", c => Beads(c, 15, 5.2f, "F4EEF6")),
        Item("Gold Heart Locket", c =>
        {
            Chain(c, "D4A017");
            using var heart = BadgeArt.Heart(CX, NeckBottom + Drop + 8, 12);
            Ink.Shape(c, heart, Material.Of("F2C94C"), line: 2f, shadeDx: 1, shadeDy: 2, gloss: true);
        }),
        Item("Velvet Choker", c =>
        {
            using var band = Round(CX - NeckHalfWidth - 3, NeckBottom - 26, CX + NeckHalfWidth + 3, NeckBottom - 16, 4);
            Ink.Shape(c, band, Material.Of("2B2D42"), line: 2f, shadeDx: 0, shadeDy: 2);
            using var gem = Oval(CX, NeckBottom - 12, 5, 6);
            Ink.Shape(c, gem, Material.Of("E63946"), line: 1.6f, shadeDx: 0, shadeDy: 1, gloss: true);
        }),
        Item("Rainbow Beads", c => Beads(c, 13, 6f, "F94144", "F8961E", "F9C74F", "90BE6D", "577590", "9B5DE5")),
        Item("Star Pendant", c =>
        {
            Chain(c, "B0BEC5");
            using var star = BadgeArt.Star(CX, NeckBottom + Drop + 6, 14, 6);
            Ink.Shape(c, star, Material.Of("FFE066"), line: 2f, shadeDx: 1, shadeDy: 2, gloss: true);
        }),
        Item("Dapper Bow Tie", c =>
        {
            var m = Material.Of("D62828");
            using var l = Smooth(true, P(CX, NeckBottom - 6), P(CX - 26, NeckBottom - 20), P(CX - 28, NeckBottom + 8));
            using var r = Mirror(l);
            Ink.Shape(c, l, m, line: 2.2f, shadeDx: 1, shadeDy: 2);
            Ink.Shape(c, r, m, line: 2.2f, shadeDx: 1, shadeDy: 2);
            // Centred on NeckBottom - 6, the height where the two wings meet, and drawn last to
            // hide the joint.
            using var knot = Round(CX - 7, NeckBottom - 14, CX + 7, NeckBottom + 2, 4);
            Ink.Shape(c, knot, m.Darker(0.15f), line: 2f, shadeDx: 0, shadeDy: 1);
        }),
        Item("Cosy Scarf", c =>
        {
            var fabric = new Fabric("E9C46A", "E76F51", Print.Stripes);
            using var wrap = Round(CX - 44, NeckBottom - 30, CX + 44, NeckBottom + 6, 16);
            fabric.Paint(c, wrap);
            // Starts 10 units above the wrap's lower edge and is painted over it, so no gap shows
            // between the two.
            using var tail = Round(CX + 8, NeckBottom - 4, CX + 34, NeckBottom + 76, 8);
            fabric.Paint(c, tail);
        }),
    ];

    private static ItemDesign Item(string name, Paint paint) =>
        new(EquipType.Necklace, name, new Dictionary<string, Paint> { ["necklace"] = paint }, SubType: "necklace");

    private static SKPath Arc() => Curve(P(CX - 30, NeckBottom - 14), P(CX, NeckBottom + Drop * 1.5f), P(CX + 30, NeckBottom - 14));

    private static void Chain(SKCanvas c, string color)
    {
        using var arc = Arc();
        // The wider, darker stroke goes first and leaves a rim of 0.8 on each side of the chain.
        Ink.Stroke(c, arc, Tone.Darken(Tone.Hex(color), 0.4f), 3.6f);
        Ink.Stroke(c, arc, Tone.Hex(color), 2f);
    }

    private static void Beads(SKCanvas c, int count, float radius, params string[] colors)
    {
        using var arc = Arc();
        using var measure = new SKPathMeasure(arc);
        for (var i = 0; i < count; i++)
        {
            // The half step keeps the row centred: 15 beads sit at 1/30, 3/30 and so on up to
            // 29/30 of the arc's length.
            measure.GetPosition(measure.Length * (i + 0.5f) / count, out var at);
            using var bead = Oval(at.X, at.Y, radius, radius);
            // Colours repeat in order, so with 13 beads and six colours the last bead takes the
            // first colour again. At least one colour is needed, as a remainder by zero throws.
            Ink.Shape(c, bead, Material.Of(colors[i % colors.Length]), line: 1.5f, shadeDx: 1, shadeDy: 2, gloss: true);
        }
    }
}
