/*
 * Turns a table of skirt designs into items with a single "skirt" slot. Design wraps Draw in a
 * closure, so nothing is painted until that painter is given a canvas; suits call Design with
 * skirts of their own. Draw picks the hem width from the cut, paints the body from Flared or
 * Scalloped outlines, and then lays the waistband and any bow over it. All shapes are centred on
 * CX, and widths are half-widths measured from there.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// The cut chooses the hem width and the drawing branch in Draw, and its lowercased name becomes
/// the item's SubType.
/// </summary>
public enum SkirtCut { ALine, Pleated, Tutu, Pencil, Maxi, Ruffle }

/// <summary>
/// Hem is a canvas y position, not a length, so a larger value gives a longer skirt: 570 for the
/// mini, 730 for the maxi.
/// </summary>
public sealed record SkirtDesign(string Name, Fabric Fabric, SkirtCut Cut, float Hem, string SkinType = "nude", bool Bow = false);

/// <summary>Skirts: one piece on the hips, flaring from the waist.</summary>
public static class SkirtArt
{
    private static readonly SkirtDesign[] Cuts =
    [
        new("Sunny A-Line", new("FFD166", "F4A261"), SkirtCut.ALine, 600),
        new("Pleated School Skirt", new("3D4F7A", "AFC2E8", Print.Plaid), SkirtCut.Pleated, 596, SkinType: "special00"),
        new("Ballet Tutu", new("FBC4DA", "FFFFFF"), SkirtCut.Tutu, 580),
        new("Pencil Skirt", new("2E3644", "5A6478"), SkirtCut.Pencil, 620, SkinType: "special00"),
        new("Flower Maxi", new("A8D5BA", "F7F3E3", Print.Flowers), SkirtCut.Maxi, 730),
        new("Denim Mini", new("6C8EC4", "E8B04B", Print.Denim), SkirtCut.ALine, 570),
        new("Ruffle Skirt", new("E76F8E", "FFFFFF"), SkirtCut.Ruffle, 606, Bow: true),
        new("Polka Dot Skirt", new("D64550", "FFFFFF", Print.Dots), SkirtCut.ALine, 616, SkinType: "special00"),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Cuts.Select(Design).ToArray();

    public static ItemDesign Design(SkirtDesign s) => new(EquipType.Skirt, s.Name,
        new Dictionary<string, Paint> { ["skirt"] = c => Draw(c, s) }, s.SkinType, SubType: s.Cut.ToString().ToLowerInvariant());

    private static void Draw(SKCanvas c, SkirtDesign s)
    {
        var top = WaistY - 2;
        var waist = WaistHalfWidth + 4;
        var hemHalf = s.Cut switch
        {
            SkirtCut.Pencil => HipHalfWidth + 2,
            SkirtCut.Tutu => HipHalfWidth + 46,
            SkirtCut.Maxi => HipHalfWidth + 38,
            _ => HipHalfWidth + 26,
        };
        if (s.Cut == SkirtCut.Tutu)
        {
            // Three net layers, the lightest on top.
            for (var layer = 0; layer < 3; layer++)
            {
                // Each later net is shorter, narrower and paler, so the wider ones must be painted
                // first to stay visible below it. With a hem of 580 the layers end at 580, 568 and
                // 556. The nets take the fabric's colour alone, so a print would not show.
                using var net = Scalloped(top + 6, waist + 2, s.Hem - layer * 12, hemHalf - layer * 10, 9, 8);
                var m = Material.Of(Tone.Lighten(Tone.Hex(s.Fabric.Color), layer * 0.15f));
                Ink.Shape(c, net, m, shadeDx: 0, shadeDy: 5, gloss: layer == 2);
            }
        }
        else if (s.Cut == SkirtCut.Ruffle)
        {
            using var body = Flared(top, waist, s.Hem - 18, hemHalf - 6);
            s.Fabric.Paint(c, body);
            // The ruffle starts at Hem - 26, above the body's lower edge, so it hides the join.
            // For a hem of 606 it begins at 580, while the body's edge lies between 584 and 592.
            using var ruffle = Scalloped(s.Hem - 26, hemHalf - 4, s.Hem, hemHalf + 4, 10, 6);
            Ink.Shape(c, ruffle, s.Fabric.Trim, shadeDx: 0, shadeDy: 3);
        }
        else
        {
            using var body = Flared(top, waist, s.Hem, hemHalf);
            s.Fabric.Paint(c, body);
            if (s.Cut is SkirtCut.Pleated or SkirtCut.ALine or SkirtCut.Maxi)
            {
                var pleats = s.Cut == SkirtCut.Pleated ? 7 : 3;
                // Counting from 1 skips the side edge, so 7 panels give six fold lines and 3 give
                // two. Each fold sits at the same fraction of the waist and of the hem, which
                // makes the lines fan out with the skirt.
                for (var i = 1; i < pleats; i++)
                {
                    var t = i / (float)pleats;
                    var x0 = CX - waist + 2 * waist * t;
                    var x1 = CX - hemHalf + 2 * hemHalf * t;
                    Ink.Stroke(c, Line(P(x0, top + 18), P(x1, s.Hem - 2)),
                        s.Fabric.Material.Line.WithAlpha(s.Cut == SkirtCut.Pleated ? (byte)200 : (byte)90), 1.6f);
                }
            }
            if (s.Cut == SkirtCut.Pencil)
                Ink.Stroke(c, Line(P(CX + 18, s.Hem - 28), P(CX + 18, s.Hem)), s.Fabric.Material.Line, 2f);
        }
        // Drawn after the body to cover its top edge, including the tutu's nets, which start 6
        // lower than the band.
        using var band = Round(CX - waist - 2, top, CX + waist + 2, top + 12, 4);
        Ink.Shape(c, band, s.Fabric.Trim, line: 2f, shadeDx: 0, shadeDy: 2);
        if (s.Bow)
        {
            using var l = Poly(true, P(CX, top + 6), P(CX - 18, top - 4), P(CX - 18, top + 16));
            using var r = Poly(true, P(CX, top + 6), P(CX + 18, top - 4), P(CX + 18, top + 16));
            Ink.Shape(c, l, Material.Of("FFFFFF"), line: 2f, shadeDx: 0, shadeDy: 2);
            Ink.Shape(c, r, Material.Of("FFFFFF"), line: 2f, shadeDx: 0, shadeDy: 2);
            // The knot covers the point where the two loops meet, at mid-height of the band.
            Ink.Dot(c, CX, top + 6, 4.5f, Tone.Hex("E76F8E"));
        }
    }

    private static SKPath Flared(float top, float waist, float hem, float hemHalf)
    {
        var p = new SKPath();
        p.MoveTo(CX - waist, top);
        p.LineTo(CX + waist, top);
        p.CubicTo(CX + waist + 10, top + 40, CX + hemHalf, hem - 40, CX + hemHalf, hem - 4);
        // The curve gets halfway to its control point, so the middle of the hem dips to hem + 4
        // while the corners stay at hem - 4.
        p.QuadTo(CX, hem + 12, CX - hemHalf, hem - 4);
        p.CubicTo(CX - hemHalf, hem - 40, CX - waist - 10, top + 40, CX - waist, top);
        p.Close();
        return p;
    }

    private static SKPath Scalloped(float top, float waist, float hem, float hemHalf, int scallops, float depth)
    {
        var p = new SKPath();
        p.MoveTo(CX - waist, top);
        p.LineTo(CX + waist, top);
        p.QuadTo(CX + hemHalf - 4, top + 20, CX + hemHalf, hem - depth);
        for (var i = 1; i <= scallops; i++)
        {
            // Scallops run from right to left, and the last one lands exactly on the left corner
            // at CX - hemHalf. Each joins at hem - depth and bulges down to hem itself: with a hem
            // of 580 and a depth of 8, the joins are at 572, the control at 588 and the lowest
            // point at 580.
            var x = CX + hemHalf - 2 * hemHalf * i / scallops;
            var mid = x + hemHalf / scallops;
            p.QuadTo(mid, hem + depth, x, hem - depth);
        }
        p.QuadTo(CX - hemHalf + 4, top + 20, CX - waist, top);
        p.Close();
        return p;
    }
}
