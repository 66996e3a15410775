/*
 * Makes the ear items, each a pair of ear painters plus a pair of earring painters when the item
 * has a jewel. Item captures a shape and a jewel; Ear and Earring draw at the left position given
 * by X, and BodyArt.Side mirrors that for the right. Both measure from the same X and EarY, so
 * moving the ears moves the jewels too.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Ears sit behind the face and take the skin tint; earrings are separate slots so metal stays metal.</summary>
public static class EarsArt
{
    private enum Shape { Round, Elf, Small, Big }
    private enum Jewel { None, Studs, Hoops, Drops, Stars }

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Item("Round Ears", Shape.Round, Jewel.None),
        Item("Elf Ears", Shape.Elf, Jewel.None),
        Item("Small Ears", Shape.Small, Jewel.None),
        Item("Round Ears with Pearls", Shape.Round, Jewel.Studs),
        Item("Elf Ears with Hoops", Shape.Elf, Jewel.Hoops),
        Item("Ears with Drops", Shape.Big, Jewel.Drops),
        Item("Ears with Star Studs", Shape.Small, Jewel.Stars),
    ];

    private static ItemDesign Item(string name, Shape shape, Jewel jewel)
    {
        var parts = new Dictionary<string, Paint>
        {
            ["ear_l"] = c => BodyArt.Side(c, true, () => Ear(c, shape)),
            ["ear_r"] = c => BodyArt.Side(c, false, () => Ear(c, shape)),
        };
        // Without a jewel the earring keys are left out, so Earring is never run with None.
        if (jewel != Jewel.None)
        {
            parts["earring_l"] = c => BodyArt.Side(c, true, () => Earring(c, jewel));
            parts["earring_r"] = c => BodyArt.Side(c, false, () => Earring(c, jewel));
        }
        return new ItemDesign(EquipType.Ears, name, parts, SubType: "ears");
    }

    private static float X => CX - EarDX;

    private static void Ear(SKCanvas c, Shape shape)
    {
        // Half width and height. Elf takes the default pair, but its outline uses only the height;
        // the width still places its inner fold.
        var (w, h) = shape switch { Shape.Small => (15f, 20f), Shape.Big => (22f, 30f), _ => (18f, 25f) };
        using var ear = new SKPath();
        ear.MoveTo(X + 10, EarY - h);
        if (shape == Shape.Elf)
        {
            // The tip lies at X - 34 and, with h = 25, 51 units above EarY.
            ear.CubicTo(X - 6, EarY - h - 4, X - 30, EarY - h - 22, X - 34, EarY - h - 26);
            ear.CubicTo(X - 24, EarY - 4, X - 14, EarY + h, X + 6, EarY + h - 2);
        }
        else
        {
            // The outline ends near X + 10 and closes with a straight inner edge, on the side that
            // the face covers.
            ear.CubicTo(X - w, EarY - h - 2, X - w - 6, EarY + h * 0.6f, X - 2, EarY + h);
            ear.QuadTo(X + 8, EarY + h + 2, X + 10, EarY + h - 6);
        }
        ear.Close();
        Ink.Shape(c, ear, Material.Skin, shadeDx: -3, shadeDy: 3);
        using var inner = Curve(P(X + 2, EarY - h * 0.55f), P(X - w * 0.55f, EarY), P(X + 1, EarY + h * 0.55f));
        Ink.Stroke(c, inner, Tone.WithAlpha(Material.Skin.Line, 170), 2f);
    }

    private static void Earring(SKCanvas c, Jewel jewel)
    {
        // A fixed point, not derived from the ear's size: it lies 1 unit above the low point of a
        // round ear (25) but 4 below that of a small one (20). Check the jewels when changing
        // those heights.
        var lobe = P(X - 2, EarY + 24);
        switch (jewel)
        {
            case Jewel.Studs:
                using (var pearl = Oval(lobe.X, lobe.Y, 5, 5)) Ink.Shape(c, pearl, Material.Of("F4EEF6"), line: 1.6f, shadeDx: 1, shadeDy: 2, gloss: true);
                break;
            case Jewel.Hoops:
                // Two strokes on the same oval, dark 5 wide and then light 3 wide, leave a rim 1
                // unit wide on each side. The centre is one radius below the lobe, so the hoop
                // hangs from it.
                using (var hoop = Oval(lobe.X, lobe.Y + 11, 9, 11)) Ink.Stroke(c, hoop, Tone.Hex("B8862C"), 5f);
                using (var hoop = Oval(lobe.X, lobe.Y + 11, 9, 11)) Ink.Stroke(c, hoop, Tone.Hex("F2C94C"), 3f);
                break;
            case Jewel.Drops:
                Ink.Stroke(c, Line(lobe, P(lobe.X, lobe.Y + 10)), Tone.Hex("C9A227"), 2f);
                // The gem starts 2 units above the chain's end and is painted after it, so no gap
                // shows between them.
                using (var gem = Smooth(true, P(lobe.X, lobe.Y + 8), P(lobe.X + 7, lobe.Y + 20), P(lobe.X, lobe.Y + 27), P(lobe.X - 7, lobe.Y + 20)))
                    Ink.Shape(c, gem, Material.Of("5AB8E8"), line: 1.8f, shadeDx: 2, shadeDy: 3, gloss: true);
                break;
            case Jewel.Stars:
                using (var star = BadgeArt.Star(lobe.X, lobe.Y + 1, 7.5f, 3.4f)) Ink.Shape(c, star, Material.Of("F6C945"), line: 1.5f, shadeDx: 1, shadeDy: 2);
                break;
        }
    }
}
