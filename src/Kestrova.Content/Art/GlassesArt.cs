/*
 * Turns a table of frame styles into glasses items whose paint draws the lenses, bridge and side
 * arms over the eyes. Items captures one Frame per design; when painted, Draw calls its Rim once
 * for the left lens and mirrors that path for the right. Shape, colours, tint strength and stroke
 * width come from the table, so a new style needs only a new row.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Glasses over the eyes: frames, a bridge and lenses that show the eyes through a faint tint.</summary>
public static class GlassesArt
{
    private sealed record Frame(string Name, string Color, string Lens, byte LensAlpha, Func<float, SKPath> Rim, float Width = 3.6f);

    private static readonly Frame[] Frames =
    [
        new("Round Readers", "6D4C41", "DDEBFA", 50, x => Oval(x, EyeY + 2, 31, 30)),
        new("Square Frames", "263238", "DDEBFA", 45, x => Round(x - 33, EyeY - 24, x + 33, EyeY + 26, 10), 5f),
        new("Cat-Eye Glasses", "D81B60", "FDE2F3", 55, CatEye),
        new("Aviator Shades", "B08D57", "5D4037", 170, Aviator),
        new("Heart Shades", "E91E63", "F06292", 165, x => BadgeArt.Heart(x, EyeY + 2, 30)),
        new("Star Party Glasses", "FFC300", "FFF3B0", 120, x => BadgeArt.Star(x, EyeY + 4, 40, 22)),
        new("Thin Wire Frames", "9E9E9E", "E8F1FA", 35, x => Oval(x, EyeY + 2, 33, 25), 2.2f),
        new("Sporty Visor", "1E88E5", "4FC3F7", 150, x => Round(x - 38, EyeY - 20, x + 38, EyeY + 20, 16), 4.5f),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Frames.Select(f => new ItemDesign(EquipType.Glasses, f.Name,
        new Dictionary<string, Paint> { ["glasses"] = c => Draw(c, f) }, SubType: "glasses")).ToArray();

    private static void Draw(SKCanvas c, Frame f)
    {
        var frame = Material.Of(f.Color);
        var lx = CX - EyeDX - 2;
        var rx = CX + EyeDX + 2;
        using var left = f.Rim(lx);
        using var right = Mirror(left);
        foreach (var lens in new[] { left, right })
        {
            // Tint and shine go down before the rim, whose strokes then cover their edges.
            Ink.Fill(c, lens, Tone.Hex(f.Lens).WithAlpha(f.LensAlpha));
            Ink.Inside(c, lens, () =>
            {
                var b = lens.Bounds;
                // The shine is placed by fractions of each lens's own bounds, so it slants the
                // same way on both lenses instead of being mirrored.
                using var shine = Line(P(b.Left + b.Width * 0.25f, b.Top + b.Height * 0.45f), P(b.Left + b.Width * 0.5f, b.Top + b.Height * 0.2f));
                Ink.Stroke(c, shine, SKColors.White.WithAlpha(200), 5);
            });
            // The wider stroke underneath leaves 1 px of line colour on both sides of the frame
            // colour.
            Ink.Stroke(c, lens, frame.Line, f.Width + 2);
            Ink.Stroke(c, lens, frame.Fill, f.Width);
        }
        // The ends run 4 px inside the lens edges so that they meet the rim: Square Frames, with
        // half width 33, get a bridge from x 241 to 279.
        using var bridge = Curve(P(lx + left.Bounds.Width / 2 - 4, EyeY - 4), P(CX, EyeY - 14), P(rx - left.Bounds.Width / 2 + 4, EyeY - 4));
        Ink.Stroke(c, bridge, frame.Line, f.Width + 1.5f);
        Ink.Stroke(c, bridge, frame.Fill, f.Width - 0.5f);
        foreach (var side in new[] { -1, 1 })
        {
            var edge = side < 0 ? left.Bounds.Left : right.Bounds.Right;
            using var arm = Line(P(edge, EyeY - 6), P(CX + side * (HeadHalfWidth + 2), EyeY - 12));
            Ink.Stroke(c, arm, frame.Line, f.Width + 1.5f);
            Ink.Stroke(c, arm, frame.Fill, f.Width - 0.5f);
        }
    }

    /// <summary>
    /// The outer corner, at x - 34, is 8 px higher than the inner one, which gives the upward
    /// sweep; mirroring turns it outwards on the other lens too.
    /// </summary>
    private static SKPath CatEye(float x) =>
        Smooth(true, P(x - 34, EyeY - 20), P(x, EyeY - 20), P(x + 32, EyeY - 12), P(x + 26, EyeY + 16), P(x - 4, EyeY + 26), P(x - 30, EyeY + 12));

    private static SKPath Aviator(float x) =>
        Smooth(true, P(x - 34, EyeY - 18), P(x + 32, EyeY - 18), P(x + 30, EyeY + 8), P(x + 6, EyeY + 30), P(x - 24, EyeY + 22));
}
