/*
 * Draws the coats of the catalogue from a table of cuts. Items passes each cut to Design, which
 * draws nothing itself but returns an item whose named parts hold paint callbacks. When a part is
 * painted, its callback runs Torso or one of the sleeve painters with the cut it captured. The
 * coat's kind decides the opening, the trimmings and whether there are sleeves, so a new kind
 * needs a look at each of the switches and tests on it.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

public enum CoatKind { Jacket, Cardigan, Hoodie, Parka, Blazer, Vest, Raincoat, Bomber }

/// <summary>
/// Hem is a canvas height, not a length: y grows downwards, so WaistY + 130 hangs lower than WaistY
/// + 26.
/// </summary>
public sealed record CoatDesign(string Name, Fabric Fabric, CoatKind Kind, float Hem);

/// <summary>Coats worn open over the top, with long sleeves over the arms (vests have none).</summary>
public static class CoatArt
{
    private static readonly CoatDesign[] Cuts =
    [
        new("Denim Jacket", new("6C8EC4", "E8B04B", Print.Denim), CoatKind.Jacket, WaistY + 30),
        new("Knit Cardigan", new("F2B5A0", "E38B6E"), CoatKind.Cardigan, WaistY + 56),
        new("Cloud Hoodie", new("A8C8F0", "FFFFFF"), CoatKind.Hoodie, WaistY + 46),
        new("Winter Parka", new("2F6F5E", "F3E9DC"), CoatKind.Parka, WaistY + 130),
        new("Smart Blazer", new("3B3F58", "C9CCE0"), CoatKind.Blazer, WaistY + 52),
        new("Puffy Vest", new("F28C28", "FFE0B3"), CoatKind.Vest, WaistY + 26),
        new("Raincoat", new("FFD23F", "F7F7F7"), CoatKind.Raincoat, WaistY + 110),
        new("Star Bomber", new("4B2E83", "F6C945", Print.Stars), CoatKind.Bomber, WaistY + 30),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Cuts.Select(Design).ToArray();

    public static ItemDesign Design(CoatDesign s)
    {
        // Paths are created and disposed inside the callbacks, so a part can be painted repeatedly
        // and holds no native memory in between.
        var parts = new Dictionary<string, Paint> { ["coat_torso"] = c => Torso(c, s) };
        // A vest gets no arm entries at all, rather than entries that paint nothing.
        if (s.Kind != CoatKind.Vest)
        {
            foreach (var (k, v) in Garment.Pair("coat_arm_upper_l", "coat_arm_upper_r",
                c => { using var sleeve = Garment.UpperSleeve(8, 1); s.Fabric.Paint(c, sleeve, shadeDx: -4, shadeDy: 4); })) parts[k] = v;
            foreach (var (k, v) in Garment.Pair("coat_arm_lower_l", "coat_arm_lower_r", c => LowerSleeve(c, s))) parts[k] = v;
        }
        // The sub-type is the lower-cased enum name, "parka" for Parka, so renaming a CoatKind
        // member changes the item's data.
        return new ItemDesign(EquipType.Coat, s.Name, parts, SubType: s.Kind.ToString().ToLowerInvariant());
    }

    private static void Torso(SKCanvas c, CoatDesign s)
    {
        // The hood is painted before the panels so that it lies behind them.
        if (s.Kind == CoatKind.Hoodie)
        {
            using var hood = Round(CX - 52, NeckBottom - 36, CX + 52, NeckBottom + 6, 20);
            s.Fabric.Paint(c, hood);
        }
        using var top = Garment.Top(s.Kind == CoatKind.Vest ? 9 : 10, s.Hem, flare: s.Kind is CoatKind.Parka or CoatKind.Raincoat ? 16 : 8);
        // Width of the front opening at its lower end, half on each side of CX: 30 leaves the
        // panels 15 from the centre line.
        var gap = s.Kind switch { CoatKind.Hoodie or CoatKind.Bomber => 14f, CoatKind.Vest => 18f, _ => 30f };
        using var opening = new SKPath();
        // A wedge 52 wide above the neck that narrows to the gap. It runs 20 past the hem so that
        // the cut goes right through the bottom edge and leaves two separate panels.
        opening.MoveTo(CX - 26, NeckBottom - 20);
        opening.LineTo(CX + 26, NeckBottom - 20);
        opening.LineTo(CX + gap / 2, s.Hem + 20);
        opening.LineTo(CX - gap / 2, s.Hem + 20);
        opening.Close();
        // Stays empty for the other kinds, and subtracting an empty path changes nothing, so one
        // chain of cuts serves them all.
        using var vestArms = new SKPath();
        if (s.Kind == CoatKind.Vest)
        {
            // Armholes: ovals 58 wide and 84 high that reach 16 inwards from each shoulder.
            vestArms.AddOval(new SKRect(CX - ShoulderHalfWidth - 42, ShoulderY - 14, CX - ShoulderHalfWidth + 16, ShoulderY + 70));
            vestArms.AddOval(new SKRect(CX + ShoulderHalfWidth - 16, ShoulderY - 14, CX + ShoulderHalfWidth + 42, ShoulderY + 70));
        }
        // Op gives null when it fails, and the uncut shape is then used. It is copied because each
        // variable disposes its own path.
        using var panels = top.Op(opening, SKPathOp.Difference) ?? new SKPath(top);
        using var shaped = panels.Op(vestArms, SKPathOp.Difference) ?? new SKPath(panels);
        s.Fabric.Paint(c, shaped);

        switch (s.Kind)
        {
            case CoatKind.Jacket or CoatKind.Blazer:
                // The coordinates lie left of CX on both passes; placing the right-hand set is
                // left to BodyArt.Side.
                foreach (var left in new[] { true, false })
                    BodyArt.Side(c, left, () =>
                    {
                        using var lapel = Poly(true, P(CX - 24, NeckBottom - 16), P(CX - 40, NeckBottom + 6), P(CX - 22, NeckBottom + 50),
                            P(CX - 12, NeckBottom + 40));
                        Ink.Shape(c, lapel, s.Kind == CoatKind.Blazer ? s.Fabric.Material.Darker(0.2f) : s.Fabric.Material.Lighter(0.15f), line: 2f,
                            shadeDx: 1, shadeDy: 2);
                        using var pocket = Round(CX - 50, WaistY - 6, CX - 24, WaistY + 4, 2);
                        Ink.Shape(c, pocket, s.Fabric.Material.Darker(0.12f), line: 1.6f, shadeDx: 0, shadeDy: 1);
                    });
                // Outside the loop over the sides, so the blazer gets a single button, at CX - 21
                // with its gap of 30.
                if (s.Kind == CoatKind.Blazer) Ink.Dot(c, CX - gap / 2 - 6, WaistY - 10, 3.5f, Tone.Hex(s.Fabric.Accent));
                break;
            case CoatKind.Cardigan:
                // Four buttons, 24 apart, from NeckBottom + 30 to NeckBottom + 102.
                for (var i = 0; i < 4; i++) Ink.Dot(c, CX - gap / 2 - 5, NeckBottom + 30 + i * 24, 3.4f, Tone.Hex(s.Fabric.Accent));
                break;
            case CoatKind.Hoodie or CoatKind.Bomber or CoatKind.Parka or CoatKind.Raincoat:
            {
                // The zip follows the left panel's edge, at CX - 7 for a gap of 14 and CX - 15 for
                // one of 30.
                using var zip = Line(P(CX - gap / 2, NeckBottom), P(CX - gap / 2, s.Hem));
                Ink.Stroke(c, zip, Tone.Hex(s.Fabric.Accent), 2.4f);
                if (s.Kind is CoatKind.Bomber)
                {
                    // Deliberately wider than the hips; clipping to the panels trims its ends and
                    // keeps it out of the opening.
                    using var hemBand = Round(CX - HipHalfWidth - 16, s.Hem - 10, CX + HipHalfWidth + 16, s.Hem + 4, 5);
                    Ink.Inside(c, shaped, () => Ink.Fill(c, hemBand, Tone.Hex(s.Fabric.Accent)));
                }
                if (s.Kind is CoatKind.Parka)
                {
                    // Painted after the panels, so the fur lies over the collar.
                    using var fur = Round(CX - 56, NeckBottom - 28, CX + 56, NeckBottom + 4, 16);
                    Ink.Shape(c, fur, s.Fabric.Trim, shadeDx: 2, shadeDy: 3);
                }
                // Two cords that spread slightly, from 10 to 13 either side of the centre.
                if (s.Kind is CoatKind.Hoodie)
                    foreach (var dx in new[] { -10f, 10f }) Ink.Stroke(c, Line(P(CX + dx, NeckBottom - 4), P(CX + dx * 1.3f, NeckBottom + 34)),
                        Tone.Hex(s.Fabric.Accent), 2.6f);
                break;
            }
            case CoatKind.Vest:
                // Quilting seams every 22 down to the hem, which itself gets none. Each spans 180
                // and is clipped to the panels, so the armholes and opening stay clear.
                for (var y = ShoulderY + 20; y < s.Hem; y += 22)
                    Ink.Inside(c, shaped, () => Ink.Stroke(c, Line(P(CX - 90, y), P(CX + 90, y)), s.Fabric.Material.Shade, 2.2f));
                break;
        }
    }

    private static void LowerSleeve(SKCanvas c, CoatDesign s)
    {
        using var sleeve = Garment.LowerSleeve(7, 0.9f, 2);
        s.Fabric.Paint(c, sleeve, shadeDx: -4, shadeDy: 3);
        // Nine tenths of the way from elbow to wrist. The sleeve above is built with the same 0.9,
        // so change both together or the cuff leaves the sleeve's end.
        var end = Garment.Lerp(ElbowL, WristL, 0.9f);
        using var cuff = Round(end.X - LowerArmRadius - 9, end.Y - 10, end.X + LowerArmRadius + 9, end.Y + 3, 4);
        // Bomber, hoodie and cardigan get cuffs in the trim colour; the others use a slightly
        // darker shade of their own cloth. Painted last, the cuff covers the sleeve's edge.
        Ink.Shape(c, cuff, s.Kind is CoatKind.Bomber or CoatKind.Hoodie or CoatKind.Cardigan ? s.Fabric.Trim : s.Fabric.Material.Darker(0.1f),
            line: 2f, shadeDx: 0, shadeDy: 2);
    }
}
