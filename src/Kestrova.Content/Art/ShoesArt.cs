/*
 * Turns a table of shoe designs into items whose painters draw a shoe for each foot and, for
 * boots, rain boots and high-tops, a shaft above it. Items runs each table row through Design,
 * which wraps Shoe and Shaft in closures, so the drawing happens when a painter is invoked on a
 * canvas. SuitArt calls Design directly with shoes of its own that are not in the table. Both
 * painters work from the left ankle, and Garment.Pair receives the same painter for the left and
 * right slots. The kind decides the slots, the outline and the details.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// The lowercased member name becomes the item's SubType, so MaryJane gives "maryjane" and renaming
/// a member changes item data. A new kind with a shaft must also be added to the test in Design.
/// </summary>
public enum ShoeKind { Sneaker, Boot, Sandal, MaryJane, RainBoot, Slipper, HighTop, Heel, Loafer }

/// <summary>
/// Color paints the upper and the shaft; Accent paints trims such as laces, rims and gems, and the
/// whole sole of a sandal. Both are hex strings without a leading #.
/// </summary>
public sealed record ShoeDesign(string Name, string Color, string Accent, ShoeKind Kind, long HeelHeight = 0);

/// <summary>Shoes over the feet, and for boots a shaft over the lower leg.</summary>
public static class ShoesArt
{
    private static readonly ShoeDesign[] Cuts =
    [
        new("Canvas Sneakers", "FFFFFF", "E76F51", ShoeKind.Sneaker),
        new("Hiking Boots", "8D6748", "E9C46A", ShoeKind.Boot),
        new("Beach Sandals", "F4A261", "2A9D8F", ShoeKind.Sandal),
        new("Mary Janes", "C0392B", "F7DC6F", ShoeKind.MaryJane),
        new("Rain Boots", "F7D046", "FFFFFF", ShoeKind.RainBoot),
        new("Bunny Slippers", "FBE3EC", "F49AC1", ShoeKind.Slipper),
        new("High-Top Sneakers", "5C6BC0", "FFFFFF", ShoeKind.HighTop),
        new("Party Heels", "9B5DE5", "F9C74F", ShoeKind.Heel, HeelHeight: 6),
        new("Penny Loafers", "5D4037", "D7B98E", ShoeKind.Loafer),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Cuts.Select(Design).ToArray();

    public static ItemDesign Design(ShoeDesign s)
    {
        var parts = Garment.Pair("shoe_l", "shoe_r", c => Shoe(c, s));
        if (s.Kind is ShoeKind.Boot or ShoeKind.RainBoot or ShoeKind.HighTop)
            foreach (var (k, v) in Garment.Pair("boot_l", "boot_r", c => Shaft(c, s))) parts[k] = v;
        return new ItemDesign(EquipType.Shoes, s.Name, parts, SubType: s.Kind.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Looks the design up by name in Cuts, because ItemDesign does not carry the height. "Party
    /// Heels" gives 6, and a name outside the table gives 0.
    /// </summary>
    public static long HeelHeight(ItemDesign design) => Cuts.FirstOrDefault(s => s.Name == design.Name)?.HeelHeight ?? 0;

    private static void Shoe(SKCanvas c, ShoeDesign s)
    {
        var a = AnkleL;
        var m = Material.Of(s.Color);
        var trim = Material.Of(s.Accent);
        var bottom = FootBottom + 4;
        using var shoe = new SKPath();
        // A heel's toe reaches 20 to the left of the ankle instead of 27, which makes the foot
        // look shorter. The soles below use the same value, so they follow the outline.
        var toe = s.Kind == ShoeKind.Heel ? 20 : 27;
        shoe.MoveTo(a.X - 16, a.Y - 2);
        shoe.CubicTo(a.X - 22, a.Y + 12, a.X - toe - 6, bottom - 20, a.X - toe, bottom - 4);
        shoe.CubicTo(a.X - toe + 4, bottom + 3, a.X + 16, bottom + 3, a.X + 19, bottom - 6);
        shoe.CubicTo(a.X + 22, bottom - 18, a.X + 18, a.Y + 10, a.X + 16, a.Y - 2);
        shoe.Close();
        // A sandal shows the foot between its straps, so it returns before the closed upper is
        // painted.
        if (s.Kind == ShoeKind.Sandal)
        {
            using var sole = Round(a.X - toe - 2, bottom - 8, a.X + 21, bottom + 2, 5);
            Ink.Shape(c, sole, trim, shadeDx: 0, shadeDy: 2);
            foreach (var y in new[] { a.Y + 8, a.Y + 22 })
            {
                using var strap = Round(a.X - 22, y, a.X + 18, y + 7, 3);
                Ink.Shape(c, strap, m, line: 2f, shadeDx: 0, shadeDy: 2);
            }
            return;
        }
        Ink.Shape(c, shoe, m, shadeDx: -3, shadeDy: 4, gloss: s.Kind is ShoeKind.MaryJane or ShoeKind.RainBoot or ShoeKind.Heel or ShoeKind.Loafer);
        // The details lie on top of the upper, so they must be drawn after it.
        switch (s.Kind)
        {
            case ShoeKind.Sneaker or ShoeKind.HighTop:
            {
                using var sole = Round(a.X - toe - 2, bottom - 9, a.X + 21, bottom + 3, 5);
                Ink.Shape(c, sole, Material.Of("F5F5F5"), line: 2f, shadeDx: 0, shadeDy: 2);
                // Three laces, at 6, 13 and 20 below the ankle.
                for (var i = 0; i < 3; i++)
                    Ink.Stroke(c, Line(P(a.X - 10, a.Y + 6 + i * 7), P(a.X + 8, a.Y + 6 + i * 7)), trim.Fill, 2.6f);
                using var stripe = Curve(P(a.X - 20, bottom - 16), P(a.X - 4, bottom - 26), P(a.X + 16, bottom - 14));
                Ink.Stroke(c, stripe, trim.Fill, 3.4f);
                break;
            }
            case ShoeKind.MaryJane:
            {
                using var strap = Round(a.X - 20, a.Y + 6, a.X + 18, a.Y + 13, 3);
                Ink.Shape(c, strap, m.Darker(0.15f), line: 1.8f, shadeDx: 0, shadeDy: 1);
                Ink.Dot(c, a.X + 12, a.Y + 9.5f, 3, trim.Fill);
                break;
            }
            case ShoeKind.Slipper:
                // Two ears, each a main-colour lock with a smaller accent one inside. Their tips
                // reach 24 above the ankle, well over the shoe's opening at 2 above it.
                foreach (var dx in new[] { -12f, 4f })
                {
                    using var ear = Smooth(true, P(a.X + dx, a.Y + 10), P(a.X + dx - 6, a.Y - 14), P(a.X + dx + 2, a.Y - 24), P(a.X + dx + 8, a.Y + 8));
                    Ink.Shape(c, ear, m, line: 2f, shadeDx: 1, shadeDy: 2);
                    using var inner = Smooth(true, P(a.X + dx + 1, a.Y + 6), P(a.X + dx - 2, a.Y - 10), P(a.X + dx + 2, a.Y - 18), P(a.X + dx + 5, a.Y + 5));
                    Ink.Fill(c, inner, trim.Fill);
                }
                Ink.Dot(c, a.X - 4, bottom - 14, 3.5f, trim.Fill);
                break;
            case ShoeKind.Heel:
                using (var gem = BadgeArt.Star(a.X - 4, a.Y + 16, 7, 3)) Ink.Shape(c, gem, trim, line: 1.5f, shadeDx: 0, shadeDy: 1);
                break;
            case ShoeKind.Loafer:
            {
                using var band = Round(a.X - 18, a.Y + 10, a.X + 16, a.Y + 18, 3);
                Ink.Shape(c, band, trim, line: 1.8f, shadeDx: 0, shadeDy: 1);
                break;
            }
            case ShoeKind.Boot or ShoeKind.RainBoot:
            {
                using var sole = Round(a.X - toe - 2, bottom - 7, a.X + 21, bottom + 3, 4);
                // Boots have a fixed brown sole whatever their colour, while rain boots use a
                // darker shade of their own.
                Ink.Shape(c, sole, s.Kind == ShoeKind.Boot ? Material.Of("4A3426") : m.Darker(0.2f), line: 2f, shadeDx: 0, shadeDy: 2);
                break;
            }
        }
    }

    private static void Shaft(SKCanvas c, ShoeDesign s)
    {
        var m = Material.Of(s.Color);
        // The default arm serves rain boots, the one other kind Design sends here; their height
        // follows the knee, not a fixed distance from the ankle.
        var top = s.Kind switch { ShoeKind.HighTop => AnkleL.Y - 34, ShoeKind.Boot => AnkleL.Y - 62, _ => KneeL.Y + 18 };
        var half = s.Kind == ShoeKind.RainBoot ? LowerLegRadius + 9 : LowerLegRadius + 5;
        using var shaft = new SKPath();
        shaft.MoveTo(AnkleL.X - half - 2, top);
        shaft.LineTo(AnkleL.X + half + 2, top);
        // The shaft narrows by 4 on each side and ends 8 below the ankle. The shoe's opening is 2
        // above the ankle, so the two overlap by 10 and leave no gap.
        shaft.LineTo(AnkleL.X + half - 2, AnkleL.Y + 8);
        shaft.LineTo(AnkleL.X - half + 2, AnkleL.Y + 8);
        shaft.Close();
        Ink.Shape(c, shaft, m, shadeDx: -4, shadeDy: 3, gloss: s.Kind == ShoeKind.RainBoot);
        using var rim = Round(AnkleL.X - half - 4, top - 4, AnkleL.X + half + 4, top + 8, 4);
        Ink.Shape(c, rim, Material.Of(s.Accent), line: 2f, shadeDx: 0, shadeDy: 2);
        // Laces start 16 below the top and stop before the ankle, so their number follows the
        // height: five on a boot (46, 36, 26, 16 and 6 above the ankle) and two on a high-top (18
        // and 8).
        if (s.Kind != ShoeKind.RainBoot)
            for (var y = top + 16; y < AnkleL.Y; y += 10)
                Ink.Stroke(c, Line(P(AnkleL.X - 7, y), P(AnkleL.X + 7, y + 4)), Tone.Hex(s.Accent), 2.2f);
    }
}
