/*
 * Paints wrist items around one anchor point on the left forearm, which the drawing code reads
 * through At. Bracelets go through Pair, which gives both wrist slots the same painter, while the
 * watch fills wrist_l alone. Band draws the strap shape shared by several pieces, and the painters
 * run only when a slot is drawn.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Wrist pieces just above the hand; a watch is worn on one wrist only, leaving the other slot empty.</summary>
public static class WristArt
{
    /// <summary>
    /// The anchor lies 86% of the way from elbow to wrist; changing the fraction slides all the
    /// pieces together.
    /// </summary>
    private static SKPoint At => Garment.Lerp(ElbowL, WristL, 0.86f);

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        new(EquipType.Wrist, "Smart Watch", new Dictionary<string, Paint>
        {
            ["wrist_l"] = c =>
            {
                // Strap, case and screen are laid down in that order, each covering part of the
                // one before.
                Band(c, "37474F", 8);
                using var face = Round(At.X - 10, At.Y - 9, At.X + 10, At.Y + 9, 4);
                Ink.Shape(c, face, Material.Of("263238"), line: 2f, shadeDx: 0, shadeDy: 1);
                using var screen = Round(At.X - 7, At.Y - 6, At.X + 7, At.Y + 6, 2);
                Ink.Fill(c, screen, Tone.Hex("4DD0E1"));
            },
        }, SubType: "watch"),
        Pair("Gold Bangles", c => { Band(c, "F2C94C", 4, -4); Band(c, "F2C94C", 4, 3); }),
        Pair("Friendship Bands", c => { Band(c, "F94144", 4, -4); Band(c, "90BE6D", 4, 1); Band(c, "577590", 3, 5); }),
        Pair("Pearl Bracelets", c =>
        {
            for (var i = 0; i < 6; i++)
            {
                // Six pearls make five equal gaps, hence the division by 5: the centres run from 2
                // units outside the arm's left edge to 2 outside its right.
                using var pearl = Oval(At.X - LowerArmRadius - 2 + i * (2 * LowerArmRadius + 4) / 5f, At.Y, 3.8f, 3.8f);
                Ink.Shape(c, pearl, Material.Of("F4EEF6"), line: 1.3f, shadeDx: 0, shadeDy: 1, gloss: true);
            }
        }),
        Pair("Scrunchie", c =>
        {
            using var puff = Round(At.X - LowerArmRadius - 7, At.Y - 8, At.X + LowerArmRadius + 7, At.Y + 8, 8);
            var fabric = new Fabric("F49AC1", "FFFFFF", Print.Dots);
            fabric.Paint(c, puff, shadeDx: 0, shadeDy: 2);
        }),
        Pair("Spiked Cuffs", c =>
        {
            Band(c, "2B2D42", 12);
            for (var i = 0; i < 3; i++)
            {
                // Spikes stand at -9, 0 and 9 from the anchor, each 7 wide, which leaves 2 units
                // between bases.
                var x = At.X - 9 + i * 9;
                using var spike = Poly(true, P(x - 3.5f, At.Y + 3), P(x, At.Y - 6), P(x + 3.5f, At.Y + 3));
                Ink.Shape(c, spike, Material.Of("CFD8DC"), line: 1.2f, shadeDx: 0, shadeDy: 1);
            }
        }),
    ];

    private static ItemDesign Pair(string name, Action<SKCanvas> draw) =>
        new(EquipType.Wrist, name, Garment.Pair("wrist_l", "wrist_r", draw), SubType: "bracelet");

    private static void Band(SKCanvas c, string color, float height, float dy = 0)
    {
        // The band is centred dy from the anchor, and a radius of half the height rounds its ends.
        // The bangles' height 4 with dy -4 and 3 covers -6 to -2 and 1 to 5, leaving a gap of 3.
        using var band = Round(At.X - LowerArmRadius - 3, At.Y + dy - height / 2, At.X + LowerArmRadius + 3, At.Y + dy + height / 2, height / 2);
        Ink.Shape(c, band, Material.Of(color), line: 1.8f, shadeDx: 0, shadeDy: 1, gloss: true);
    }
}
