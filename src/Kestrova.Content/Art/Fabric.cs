/*
 * Paints a garment piece in layers whose order matters: flat base colour, print in the accent
 * colour, translucent shade, then the line on top. The print therefore picks up the shade and
 * never covers the outline. Plain matches no case and goes straight from base to shade.
 */
using SkiaSharp;

namespace Kestrova.Content.Art;

public enum Print { Plain, Stripes, Dots, Stars, Hearts, Plaid, Denim, Flowers }

/// <summary>A cloth: its colour, an accent for trims and what is printed on it.</summary>
public sealed record Fabric(string Color, string Accent, Print Print = Print.Plain)
{
    public Material Material => Material.Of(Color);
    public Material Trim => Material.Of(Accent);

    /// <summary>Fills a garment piece with the cloth, its print clipped to the piece.</summary>
    public void Paint(SKCanvas c, SKPath piece, SKPath? outline = null, float shadeDx = 5, float shadeDy = 6)
    {
        var m = Material;
        Ink.Shape(c, piece, m, outline, line: 0, shadeDx: 0, shadeDy: 0);
        var accent = Tone.Hex(Accent);
        switch (Print)
        {
            case Print.Stripes: Ink.Stripes(c, piece, accent, 18, 7); break;
            case Print.Dots: Ink.Dots(c, piece, accent, 20, 3.6f); break;
            case Print.Plaid:
                Ink.Stripes(c, piece, accent.WithAlpha(140), 24, 6);
                Ink.Stripes(c, piece, accent.WithAlpha(140), 24, 6, vertical: true);
                Ink.Stripes(c, piece, Tone.Darken(accent, 0.3f).WithAlpha(120), 24, 1.5f);
                break;
            case Print.Denim:
                Ink.Inside(c, piece, () =>
                {
                    var b = piece.Bounds;
                    using var paint = Ink.Solid(Tone.Lighten(m.Fill, 0.2f).WithAlpha(60));
                    // Each line leans right by the piece's height, so the first starts that far
                    // left of it; starting at the left edge would leave the upper left corner
                    // bare.
                    for (var x = b.Left - b.Height; x < b.Right; x += 5)
                        c.DrawLine(x, b.Bottom, x + b.Height, b.Top, paint);
                });
                break;
            case Print.Stars or Print.Hearts or Print.Flowers:
                Ink.Inside(c, piece, () =>
                {
                    var b = piece.Bounds;
                    var row = 0;
                    // Rows and columns are 30 apart and odd rows shift by 15, half a step. Running
                    // 20 past the edges lets motifs be cut by the clip instead of stopping short.
                    for (var y = b.Top + 14; y < b.Bottom + 20; y += 30, row++)
                        for (var x = b.Left + (row % 2 == 0 ? 10 : 25); x < b.Right + 20; x += 30)
                        {
                            // The outer case admits three prints, so the default arm can only be
                            // Flowers.
                            using var motif = Print switch
                            {
                                Print.Stars => BadgeArt.Star(x, y, 7, 3),
                                Print.Hearts => BadgeArt.Heart(x, y, 6),
                                _ => BadgeArt.Flower(x, y, 7),
                            };
                            Ink.Fill(c, motif, accent);
                        }
                });
                break;
        }
        Ink.Shade(c, piece, m.Shade.WithAlpha(170), shadeDx, shadeDy, 3);
        Ink.Stroke(c, outline ?? piece, m.Line, Ink.Line);
    }
}
