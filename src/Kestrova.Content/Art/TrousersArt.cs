/*
 * Turns a table of trouser designs into ItemDesign records whose parts map slot names to paint
 * callbacks. Items runs Design over the table, and Design picks the slots from the cut: hips and
 * both upper legs for every cut, lower legs for all but shorts. Nothing is drawn at that point;
 * the callbacks capture the design and run when a canvas is handed to them. Grow, the reach
 * fractions and the flare carry the cut into the shapes, so cloth, stripe and cuff must use the
 * same values to stay aligned.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// The member name, lowercased, becomes the item's SubType, so renaming a member changes the output
/// data.
/// </summary>
public enum LegCut { Shorts, Capri, Straight, Wide, Slim }

/// <summary>Trousers: cloth, cut and details.</summary>
public sealed record TrouserDesign(string Name, Fabric Fabric, LegCut Cut, bool Belt = false, bool Cuffs = false,
    bool Pockets = false, bool SideStripe = false);

/// <summary>Trousers and shorts; each leg rides its own leg bones.</summary>
public static class TrousersArt
{
    /// <summary>
    /// Colours are RRGGBB without a hash. Options left out are false, so a new row draws plain
    /// trousers until it opts in.
    /// </summary>
    private static readonly TrouserDesign[] Cuts =
    [
        new("Blue Jeans", new("5B7DB1", "E8B04B", Print.Denim), LegCut.Straight, Belt: true, Cuffs: true),
        new("Denim Shorts", new("7A9CCB", "E8B04B", Print.Denim), LegCut.Shorts, Cuffs: true),
        new("Comfy Joggers", new("8C8FA3", "FFFFFF"), LegCut.Slim, SideStripe: true),
        new("Cargo Pants", new("7C8A5A", "5E6B42"), LegCut.Straight, Pockets: true, Belt: true),
        new("Wide Sailor Trousers", new("2F3E66", "F5D76E"), LegCut.Wide, Belt: true),
        new("Capri Pants", new("F2C6A0", "D9A577"), LegCut.Capri),
        new("Checked Trousers", new("D9CBB0", "8A6E4B", Print.Plaid), LegCut.Slim, Belt: true),
        new("Rainbow Leggings", new("C5A3F0", "FFD166", Print.Stripes), LegCut.Slim),
        new("Sporty Shorts", new("E05D5D", "FFFFFF"), LegCut.Shorts, SideStripe: true),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Cuts.Select(Design).ToArray();

    /// <summary>
    /// Builds the slot map for one design. Shorts get three parts and the other cuts five, because
    /// no painter is registered for the lower legs of shorts.
    /// </summary>
    public static ItemDesign Design(TrouserDesign s)
    {
        var parts = new Dictionary<string, Paint> { ["trousers_hips"] = c => Hips(c, s) };
        // One painter serves both names of the pair. It is written in left-leg coordinates, so leg
        // drawing should stick to the L joints.
        foreach (var (k, v) in Garment.Pair("trousers_leg_upper_l", "trousers_leg_upper_r", c => UpperLeg(c, s))) parts[k] = v;
        if (s.Cut != LegCut.Shorts)
            foreach (var (k, v) in Garment.Pair("trousers_leg_lower_l", "trousers_leg_lower_r", c => LowerLeg(c, s))) parts[k] = v;
        return new ItemDesign(EquipType.Trousers, s.Name, parts, SubType: s.Cut.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Extra cloth around the body in figure units. Straight, capri and shorts share the default of
    /// 6.
    /// </summary>
    private static float Grow(TrouserDesign s) => s.Cut == LegCut.Wide ? 9 : s.Cut == LegCut.Slim ? 3 : 6;

    /// <summary>
    /// Paints cloth first, then the belt or waistband over its top edge, then the front seam and
    /// stitching. A design without a belt gets a band in the trim colour instead, so the waist edge
    /// is covered either way.
    /// </summary>
    private static void Hips(SKCanvas c, TrouserDesign s)
    {
        using var waist = Garment.Waist(Grow(s) - 1, HipY + 22);
        s.Fabric.Paint(c, waist, shadeDx: 4, shadeDy: 6);
        if (s.Belt)
        {
            using var belt = Round(CX - WaistHalfWidth - 6, WaistY - 2, CX + WaistHalfWidth + 6, WaistY + 10, 3);
            Ink.Shape(c, belt, Material.Of("6B4A33"), line: 2f, shadeDx: 0, shadeDy: 2);
            // The buckle runs from WaistY - 3 to WaistY + 11, one unit beyond the belt above and
            // below, and must be painted after it to sit on top.
            using var buckle = Round(CX - 7, WaistY - 3, CX + 7, WaistY + 11, 2);
            Ink.Shape(c, buckle, Material.Of("F2C94C"), line: 1.8f, shadeDx: 0, shadeDy: 1);
        }
        else
        {
            using var band = Round(CX - WaistHalfWidth - 5, WaistY - 2, CX + WaistHalfWidth + 5, WaistY + 8, 3);
            Ink.Shape(c, band, s.Fabric.Trim, line: 2f, shadeDx: 0, shadeDy: 2);
        }
        // The seam starts at WaistY + 10, level with the belt's lower edge, so it does not cross
        // the buckle's middle.
        Ink.Stroke(c, Line(P(CX, WaistY + 10), P(CX, HipY + 8)), s.Fabric.Material.Line, 1.6f);
        if (s.Fabric.Print == Print.Denim)
            foreach (var left in new[] { true, false })
                BodyArt.Side(c, left,
                    () => Ink.Stroke(c, Curve(P(CX - WaistHalfWidth + 4, WaistY + 12), P(CX - 26, WaistY + 28), P(CX - 12, WaistY + 12)),
                    Tone.Hex(s.Fabric.Accent), 1.6f));
    }

    private static void UpperLeg(SKCanvas c, TrouserDesign s)
    {
        // Reach is a fraction of the way from hip to knee. At 1.02 the cloth runs slightly past
        // the knee and overlaps the lower leg part, which helps hide the joint; shorts stop just
        // before halfway.
        var reach = s.Cut == LegCut.Shorts ? 0.48f : 1.02f;
        using var leg = Garment.UpperLeg(Grow(s), reach);
        s.Fabric.Paint(c, leg, shadeDx: -5, shadeDy: 4);
        // Ink.Inside limits the stroke to the leg outline, so a 5-unit line laid along the edge
        // does not spill outside the cloth.
        if (s.SideStripe) Ink.Inside(c, leg,
            () => Ink.Stroke(c, Line(P(HipJointL.X - UpperLegRadius - Grow(s) + 4, HipJointL.Y), P(KneeL.X - LowerLegRadius - Grow(s), KneeL.Y)),
            Tone.Hex(s.Fabric.Accent), 5));
        if (s.Pockets)
        {
            using var pocket = Round(HipJointL.X - 26, HipJointL.Y + 50, HipJointL.X - 2, HipJointL.Y + 78, 3);
            Ink.Shape(c, pocket, s.Fabric.Trim, line: 1.8f, shadeDx: 1, shadeDy: 2);
        }
        // Longer cuts have their cuffs drawn by LowerLeg, so this branch is for shorts alone. The
        // cuff is centred on the point found with the same reach as the leg; with a grow of 6 it
        // extends UpperLegRadius + 4 to either side.
        if (s.Cut == LegCut.Shorts && s.Cuffs)
        {
            var end = Garment.Lerp(HipJointL, KneeL, reach);
            using var cuff = Round(end.X - UpperLegRadius - Grow(s) + 2, end.Y - 4, end.X + UpperLegRadius + Grow(s) - 2, end.Y + 8, 4);
            s.Fabric.Paint(c, cuff, shadeDx: 0, shadeDy: 2);
        }
    }

    private static void LowerLeg(SKCanvas c, TrouserDesign s)
    {
        var reach = s.Cut == LegCut.Capri ? 0.55f : 0.98f;
        // Flare widens the hem of wide trousers and must also go into the cuff width below, or a
        // cuffed wide leg would stick out past its cuff.
        var flare = s.Cut == LegCut.Wide ? 10 : 0;
        using var leg = Garment.LowerLeg(Grow(s), reach, flare);
        s.Fabric.Paint(c, leg, shadeDx: -4, shadeDy: 3);
        if (s.SideStripe) Ink.Inside(c, leg,
            () => Ink.Stroke(c, Line(P(KneeL.X - LowerLegRadius - Grow(s), KneeL.Y - 8), P(AnkleL.X - LowerLegRadius - Grow(s) + 2, AnkleL.Y)),
            Tone.Hex(s.Fabric.Accent), 5));
        if (s.Cuffs)
        {
            // Follows the hem wherever reach puts it: near the ankle at 0.98, or mid-calf at 0.55
            // for a cuffed capri.
            var end = Garment.Lerp(KneeL, AnkleL, reach);
            using var cuff = Round(end.X - LowerLegRadius - Grow(s) - flare + 2, end.Y - 12, end.X + LowerLegRadius + Grow(s) + flare - 1, end.Y + 2, 4);
            s.Fabric.Paint(c, cuff, shadeDx: 0, shadeDy: 2);
        }
    }
}
