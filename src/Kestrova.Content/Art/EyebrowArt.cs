/*
 * Turns a table of brow measurements into items with a single slot that holds both brows. Items
 * wraps Draw in a scale about the centre of the face, and Draw builds one tapered outline and
 * mirrors it.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Eyebrows: tapered strokes, light grey so the brow colour tints them.</summary>
public static class EyebrowArt
{
    /// <summary>Inner and outer heights (negative is up), the arch, and the thickness at the inner end.</summary>
    private sealed record Brow(string Name, float Inner, float Outer, float Arch, float Thick, float Length = 36);

    private static readonly Brow[] Styles =
    [
        new("Soft Arch", 2, 2, 7, 7),
        new("Straight Line", 0, 0, 1.5f, 6.5f),
        new("Bold Brows", 1, 0, 5, 10.5f, 38),
        new("Thin Arch", 3, 1, 9, 4),
        new("Worried", -7, 5, 3, 6.5f),
        new("Fierce", 7, -5, 2, 8),
        new("Fluffy Puff", 1, 1, 5, 9, 28),
    ];

    /// <summary>
    /// Scaling about CX rather than about each brow also moves the brows 15% further apart.
    /// </summary>
    public static IReadOnlyList<ItemDesign> Items() => Styles.Select(b => new ItemDesign(EquipType.Eyebrow, b.Name,
        new Dictionary<string, Paint> { ["eyebrow"] = c => { c.Save(); c.Scale(1.15f, 1.15f, CX, BrowY); Draw(c, b); c.Restore(); } },
        SubType: "eyebrow")).ToArray();

    private static void Draw(SKCanvas c, Brow b)
    {
        foreach (var left in new[] { true, false })
            BodyArt.Side(c, left, () =>
            {
                var inner = P(CX - EyeDX + b.Length / 2 - 4, BrowY + b.Inner);
                var outer = P(CX - EyeDX - b.Length / 2 - 4, BrowY + b.Outer);
                // The arch rises from the higher end, which has the smaller y. For Worried,
                // min(-7, 5) - 3 puts the control point at BrowY - 10.
                var mid = P((inner.X + outer.X) / 2, Math.Min(inner.Y, outer.Y) - b.Arch);
                using var p = new SKPath();
                p.MoveTo(inner.X, inner.Y - b.Thick / 2);
                // Upper and lower edges meet in one point at the outer end, which makes the taper;
                // the last curve rounds off the thick inner end.
                p.QuadTo(mid.X, mid.Y - b.Thick / 2, outer.X, outer.Y);
                p.QuadTo(mid.X, mid.Y + b.Thick * 0.45f, inner.X, inner.Y + b.Thick / 2);
                p.QuadTo(inner.X + b.Thick * 0.35f, inner.Y, inner.X, inner.Y - b.Thick / 2);
                p.Close();
                Ink.Shape(c, p, Material.Tintable, line: 1.8f, shadeDx: 0, shadeDy: 2);
            });
    }
}
