/*
 * Turns a table of top designs into ItemDesign records whose parts map torso and arm slots to
 * paint callbacks. Design chooses the slots from the sleeve: none gives the torso alone, short and
 * puff add the upper arms, long adds the lower arms too. The callbacks capture the design and draw
 * later, when given a canvas. Torso shapes the cloth by cutting the neckline and, for sleeveless
 * tops, the armholes, then layers trim, folds, buttons and motif over it. The sleeve painters work
 * in left-arm coordinates and serve both arms through Garment.Pair.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// The lowercased member name becomes the item's SubType, so renaming a member changes the output
/// data.
/// </summary>
public enum Sleeve { None, Short, Puff, Long }

/// <summary>A top: its cloth, sleeves, neckline, hem height and a chest motif.</summary>
public sealed record TopDesign(string Name, Fabric Fabric, Sleeve Sleeve, Garment.Neck Neck, float Hem, string Motif = "",
    bool Buttons = false, string SkinType = "nude");

/// <summary>T-shirts, blouses and jumpers, with sleeves on the arm slots so they move with the arms.</summary>
public static class TshirtArt
{
    /// <summary>
    /// Hem is a y position in figure coordinates, not a length, and y grows downwards. WaistY + 50
    /// therefore hangs below the waist, while the crop top's WaistY - 12 ends above it.
    /// </summary>
    private static readonly TopDesign[] Cuts =
    [
        new("Everyday Tee", new("F7F4EF", "D9D2C8"), Sleeve.Short, Garment.Neck.Crew, WaistY + 42),
        new("Sailor Stripe Tee", new("FFFFFF", "4C6FB8", Print.Stripes), Sleeve.Short, Garment.Neck.Crew, WaistY + 42),
        new("Star Print Tee", new("FFD35C", "FFFFFF", Print.Stars), Sleeve.Short, Garment.Neck.Crew, WaistY + 40),
        new("Heart Patch Tee", new("F7A8C4", "E05586"), Sleeve.Short, Garment.Neck.Vee, WaistY + 40, Motif: "heart"),
        new("Mint Tank", new("9FE3C9", "6CC4A4"), Sleeve.None, Garment.Neck.Scoop, WaistY + 38),
        new("Cosy Jumper", new("B7A6E8", "9584CF"), Sleeve.Long, Garment.Neck.Crew, WaistY + 48),
        new("Puff Sleeve Blouse", new("FFF6E9", "F2B8A0", Print.Dots), Sleeve.Puff, Garment.Neck.Square, WaistY + 36),
        new("Polo Shirt", new("6FA8DC", "FFFFFF"), Sleeve.Short, Garment.Neck.Collar, WaistY + 44, Buttons: true),
        new("Turtleneck", new("3F4A5A", "2E3644"), Sleeve.Long, Garment.Neck.Turtle, WaistY + 46),
        new("Layered Tee", new("F28C7B", "FFFFFF"), Sleeve.Short, Garment.Neck.Crew, WaistY + 40, Motif: "star", SkinType: "special01"),
        new("Plaid Flannel", new("C8553D", "2E3644", Print.Plaid), Sleeve.Long, Garment.Neck.Collar, WaistY + 50, Buttons: true),
        new("Crop Top", new("1F2937", "F472B6"), Sleeve.Short, Garment.Neck.Scoop, WaistY - 12, Motif: "smile"),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Cuts.Select(Design).ToArray();

    /// <summary>
    /// A sleeveless design yields one part, a short or puff sleeve three, and a long sleeve five.
    /// </summary>
    public static ItemDesign Design(TopDesign s)
    {
        var parts = new Dictionary<string, Paint> { ["tshirt_torso"] = c => Torso(c, s) };
        if (s.Sleeve != Sleeve.None)
            foreach (var (k, v) in Garment.Pair("tshirt_arm_upper_l", "tshirt_arm_upper_r", c => UpperSleeve(c, s))) parts[k] = v;
        if (s.Sleeve == Sleeve.Long)
            foreach (var (k, v) in Garment.Pair("tshirt_arm_lower_l", "tshirt_arm_lower_r", c => LowerSleeve(c, s))) parts[k] = v;
        return new ItemDesign(EquipType.Tshirt, s.Name, parts, s.SkinType, SubType: s.Sleeve.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Layers run from back to front: cloth, neck trim, folds, buttons, motif. Moving the cloth
    /// fill later would cover the rest.
    /// </summary>
    private static void Torso(SKCanvas c, TopDesign s)
    {
        using var top = Garment.Top(5, s.Hem, shoulderDrop: s.Sleeve == Sleeve.None ? 0 : -2);
        using var cut = Garment.CutNeck(top, s.Neck);
        // Both branches return a new path. The copy matters because cut and shaped are disposed
        // separately, and sharing one object would dispose it twice.
        using var shaped = s.Sleeve == Sleeve.None ? Sleeveless(cut) : new SKPath(cut);
        s.Fabric.Paint(c, shaped);
        Garment.NeckTrim(c, s.Neck, s.Fabric.Trim);
        // A soft fold under the chest and one at the hem make the cloth read as cloth.
        Ink.Stroke(c, Curve(P(CX - 30, WaistY - 10), P(CX - 20, WaistY - 2), P(CX - 6, WaistY - 6)), s.Fabric.Material.Shade, 2f);
        // This fold is measured from the hem, so it moves with the garment's length, while the
        // fold above stays fixed near the waist.
        Ink.Stroke(c, Curve(P(CX + 12, s.Hem - 12), P(CX + 22, s.Hem - 4), P(CX + 34, s.Hem - 8)), s.Fabric.Material.Shade, 2f);
        // Three dots spaced 16 units apart, at NeckBottom + 14, + 30 and + 46.
        if (s.Buttons)
            for (var i = 0; i < 3; i++) Ink.Dot(c, CX, NeckBottom + 14 + i * 16, 3f, s.Fabric.Trim.Line);
        Motif(c, s.Motif);
    }

    /// <summary>
    /// Subtracts an oval at each shoulder to open the armholes. Each reaches 12 units inside the
    /// shoulder line and 40 outside it, so the whole outer edge is taken away. The caller disposes
    /// the result.
    /// </summary>
    private static SKPath Sleeveless(SKPath top)
    {
        using var arms = new SKPath();
        arms.AddOval(new SKRect(CX - ShoulderHalfWidth - 40, ShoulderY - 10, CX - ShoulderHalfWidth + 12, ShoulderY + 64));
        arms.AddOval(new SKRect(CX + ShoulderHalfWidth - 12, ShoulderY - 10, CX + ShoulderHalfWidth + 40, ShoulderY + 64));
        // Op can return null when the path operation fails; the uncut top is then copied, so the
        // caller still receives a path of its own.
        return top.Op(arms, SKPathOp.Difference) ?? new SKPath(top);
    }

    private static void UpperSleeve(SKCanvas c, TopDesign s)
    {
        // Grow is the extra width and reach the fraction of the way from shoulder to elbow. Long
        // sleeves use 1 to meet the lower part at the elbow, with the same grow of 4 that
        // LowerSleeve uses. The default arm serves short sleeves, since Design registers no sleeve
        // painter for None.
        var (grow, reach) = s.Sleeve switch { Sleeve.Puff => (12f, 0.5f), Sleeve.Long => (4f, 1f), _ => (5f, 0.55f) };
        using var sleeve = Garment.UpperSleeve(grow, reach, s.Sleeve == Sleeve.Puff ? 6 : 3);
        s.Fabric.Paint(c, sleeve, shadeDx: -4, shadeDy: 4);
        if (s.Sleeve is Sleeve.Short or Sleeve.Puff)
        {
            var end = Garment.Lerp(ShoulderL, ElbowL, reach);
            // The trim oval sits at the sleeve's end and follows its grow: its horizontal radius
            // is LowerArmRadius + 6 for a short sleeve and + 13 for a puff.
            using var hem = Oval(end.X, end.Y - 3, LowerArmRadius + grow + 1, 5);
            Ink.Shape(c, hem, s.Fabric.Trim, line: 2f, shadeDx: 0, shadeDy: 2);
        }
    }

    private static void LowerSleeve(SKCanvas c, TopDesign s)
    {
        using var sleeve = Garment.LowerSleeve(4, 0.92f, 1);
        s.Fabric.Paint(c, sleeve, shadeDx: -4, shadeDy: 3);
        // Uses the same 0.92 as the sleeve shape, so the cuff lands on its end just short of the
        // wrist. Change both together.
        var end = Garment.Lerp(ElbowL, WristL, 0.92f);
        using var cuff = Round(end.X - LowerArmRadius - 5, end.Y - 9, end.X + LowerArmRadius + 5, end.Y + 3, 4);
        Ink.Shape(c, cuff, s.Fabric.Trim, line: 2f, shadeDx: 0, shadeDy: 2);
    }

    /// <summary>
    /// Draws a chest motif at fixed positions from the shoulder line. An unknown name, like the
    /// default empty string, matches no case and draws nothing.
    /// </summary>
    public static void Motif(SKCanvas c, string motif)
    {
        switch (motif)
        {
            case "heart":
                using (var h = BadgeArt.Heart(CX + 24, ShoulderY + 40, 11)) Ink.Shape(c, h, Material.Of("E05586"), line: 2f, shadeDx: 1, shadeDy: 2,
                    gloss: true);
                break;
            case "star":
                using (var st = BadgeArt.Star(CX, ShoulderY + 48, 20, 9)) Ink.Shape(c, st, Material.Of("FFE066"), line: 2.2f, shadeDx: 2, shadeDy: 2,
                    gloss: true);
                break;
            case "smile":
                // The face goes down before the eyes and mouth, which would otherwise be hidden.
                // The mouth's middle point is 7 units lower than its ends, and that makes it a
                // smile.
                using (var face = Oval(CX, ShoulderY + 40, 15, 15)) Ink.Shape(c, face, Material.Of("F472B6"), line: 2f, shadeDx: 1, shadeDy: 2);
                Ink.Dot(c, CX - 5, ShoulderY + 36, 2, Tone.Hex("1F2937"));
                Ink.Dot(c, CX + 5, ShoulderY + 36, 2, Tone.Hex("1F2937"));
                Ink.Stroke(c, Curve(P(CX - 7, ShoulderY + 43), P(CX, ShoulderY + 50), P(CX + 7, ShoulderY + 43)), Tone.Hex("1F2937"), 2f);
                break;
        }
    }
}
