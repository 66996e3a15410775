/*
 * Builds the moustache designs for the single slot moustache. The painters hand Symmetric a
 * function that returns the left half as a path; Symmetric mirrors that path, inks the union of
 * the two and disposes them. The number given to Symmetric is passed on to the function as the
 * half width.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Moustaches between nose and mouth, light grey so the moustache colour tints them.</summary>
public static class MoustacheArt
{
    /// <summary>
    /// Shapes are laid out as offsets from this line, 14 units below NoseY.
    /// </summary>
    private const float Y = NoseY + 14;

    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Item("Chevron", c => Symmetric(c, half => Smooth(true, P(CX, Y - 4), P(CX - half * 0.5f, Y - 6), P(CX - half, Y + 2),
            P(CX - half * 0.9f, Y + 7), P(CX - half * 0.4f, Y + 5), P(CX, Y + 3)), 26)),
        Item("Handlebar", c => Symmetric(c, half =>
        {
            // The path starts and ends on CX so that its mirror image joins it without a gap. It
            // has no using because Symmetric disposes it, and it ignores half, hence the 0 passed
            // as width.
            var p = new SKPath();
            p.MoveTo(CX, Y - 3);
            p.CubicTo(CX - 12, Y - 9, CX - 24, Y - 2, CX - 30, Y + 1);
            p.CubicTo(CX - 38, Y + 4, CX - 42, Y - 4, CX - 37, Y - 10);
            p.CubicTo(CX - 40, Y + 10, CX - 22, Y + 10, CX - 12, Y + 5);
            p.QuadTo(CX - 5, Y + 2, CX, Y + 4);
            p.Close();
            return p;
        }, 0)),
        Item("Pencil Line", c => Symmetric(c, half => Round(CX - half, Y - 1, CX, Y + 3.5f, 2), 22)),
        Item("Walrus", c => Symmetric(c, half => Smooth(true, P(CX, Y - 8), P(CX - half * 0.6f, Y - 9), P(CX - half, Y),
            P(CX - half * 0.95f, Y + 14), P(CX - half * 0.7f, Y + 10), P(CX - half * 0.45f, Y + 15), P(CX - half * 0.2f, Y + 11), P(CX, Y + 14)), 30)),
        Item("Curly Swirl", c =>
        {
            Symmetric(c, half => Smooth(true, P(CX, Y - 3), P(CX - 14, Y - 6), P(CX - 26, Y + 1), P(CX - 24, Y + 8), P(CX - 12, Y + 6), P(CX, Y + 4)), 0);
            foreach (var left in new[] { true, false })
                BodyArt.Side(c, left, () =>
                {
                    using var curl = new SKPath();
                    // Sweeps clockwise from 20 to 280 degrees, through the bottom, left and top,
                    // which leaves the loop open on the upper right.
                    curl.AddArc(new SKRect(CX - 34, Y - 8, CX - 22, Y + 4), 20, 260);
                    Ink.Stroke(c, curl, Material.Tintable.Line, 5f);
                    // The thinner stroke leaves 1.2 units of the darker grey on each side, which
                    // serves as the curl's outline.
                    Ink.Stroke(c, curl, Material.Tintable.Fill, 2.6f);
                });
        }),
        Item("Tiny Tuft", c => Symmetric(c, half => Smooth(true, P(CX, Y - 3), P(CX - half, Y), P(CX - half * 0.6f, Y + 5), P(CX, Y + 4)), 11)),
    ];

    private static ItemDesign Item(string name, Paint paint) =>
        new(EquipType.Moustache, name, new Dictionary<string, Paint> { ["moustache"] = paint }, SubType: "moustache");

    /// <summary>Draws the left half and its mirror as one shape, so no seam shows in the middle.</summary>
    private static void Symmetric(SKCanvas c, Func<float, SKPath> half, float width)
    {
        using var left = half(width);
        using var right = Mirror(left);
        using var both = Union(left, right);
        Ink.Shape(c, both, Material.Tintable, line: 2f, shadeDx: 0, shadeDy: 3);
    }
}
