/*
 * Paints the photo booth's square backdrops in code. All pairs each name and file path with a
 * painter, and Paint allocates a bitmap, clears it to white and runs that painter with the side
 * length. Painters express positions and sizes as fractions of that length, and work from back to
 * front: a full-square gradient first, then glows, patterns or scenery, and the floor shadow last.
 * Scattered details come from random generators with fixed seeds, so a backdrop comes out with the
 * same layout each time.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Seed;
using SkiaSharp;

namespace Kestrova.Content.Booth;

/// <summary>One backdrop of the photo booth: its name (what the booth calls it) and, for a world's, the world.</summary>
public sealed record Backdrop(string Name, string File, string? WorldId, Action<SKCanvas, float> Paint);

/// <summary>
/// The photo booth's backdrops, painted square: soft washes and patterns in the demo host's pastels (lavender,
/// pink, mint, peach, sky), and one scene per world. The avatar stands in the middle with its feet near the
/// bottom fifth, so each leaves the middle calm and puts its detail at the edges and the floor.
/// </summary>
public static class BackdropArt
{
    /// <summary>
    /// Side of the output in pixels. Because painters scale by the side they receive, changing this
    /// resizes the pictures without altering their composition.
    /// </summary>
    public const int Size = 1024;

    private static readonly SKColor Lavender = Tone.Hex("8E6CF0");
    private static readonly SKColor LavenderSoft = Tone.Hex("ECE6FF");
    private static readonly SKColor Pink = Tone.Hex("FF8FB8");
    private static readonly SKColor PinkSoft = Tone.Hex("FFE4EE");
    private static readonly SKColor Mint = Tone.Hex("68CEB0");
    private static readonly SKColor MintSoft = Tone.Hex("DCF6ED");
    private static readonly SKColor Peach = Tone.Hex("FFB681");
    private static readonly SKColor PeachSoft = Tone.Hex("FFEEDE");
    private static readonly SKColor Sky = Tone.Hex("78B0FA");
    private static readonly SKColor SkySoft = Tone.Hex("E2EEFF");

    /// <summary>
    /// World entries take their name and id from DemoAccounts, so those follow a rename there, but
    /// the file paths are literals and do not. General backdrops carry a null WorldId.
    /// </summary>
    public static IReadOnlyList<Backdrop> All { get; } =
    [
        new("Blush", "booth/blush.png", null, (c, s) => Wash(c, s, PinkSoft, PeachSoft, Pink)),
        new("Dusk", "booth/dusk.png", null, (c, s) => Wash(c, s, LavenderSoft, PinkSoft, Lavender)),
        new("Confetti", "booth/confetti.png", null, Confetti),
        new("Dots", "booth/dots.png", null, (c, s) => Polka(c, s, MintSoft, Mint)),
        new("Stripes", "booth/stripes.png", null, (c, s) => Candy(c, s, SkySoft, Sky)),
        new("Hearts", "booth/hearts.png", null, Hearts),
        new(Compact(DemoAccounts.Harbor.Name), "booth/world-harbor.png", DemoAccounts.Harbor.Id, Harbor),
        new(Compact(DemoAccounts.Meadow.Name), "booth/world-meadow.png", DemoAccounts.Meadow.Id, Meadow),
    ];

    /// <summary>"Harbor Town" → "HarborTown": a name fit for a control's name.</summary>
    public static string Compact(string name) => string.Concat(name.Where(char.IsLetterOrDigit));

    /// <summary>
    /// Runs one painter on a fresh bitmap. The caller owns the bitmap and must dispose it; the
    /// canvas is released here.
    /// </summary>
    public static SKBitmap Paint(Backdrop backdrop)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // Gives the translucent layers an opaque base to blend with, even if a painter leaves part
        // of the square uncovered.
        canvas.Clear(SKColors.White);
        backdrop.Paint(canvas, Size);
        return bitmap;
    }

    /// <summary>
    /// Covers the whole square, so it has to be a painter's first call; anything drawn earlier
    /// would disappear.
    /// </summary>
    private static void Vertical(SKCanvas c, float s, SKColor top, SKColor bottom)
    {
        using var paint = Ink.Solid(top);
        paint.Shader = SKShader.CreateLinearGradient(new(0, 0), new(0, s), [top, bottom], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, s, s, paint);
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = Ink.Solid(color);
        // The outer stop is the same colour at zero alpha rather than transparent black, so the
        // glow fades out without a dark rim.
        paint.Shader = SKShader.CreateRadialGradient(new(x, y), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A vertical wash with a white glow behind the figure and two blurred bubbles of the accent.</summary>
    private static void Wash(SKCanvas c, float s, SKColor top, SKColor bottom, SKColor accent)
    {
        Vertical(c, s, top, bottom);
        // The white glow sits slightly above the centre, behind the figure, while the accent
        // bubbles lie towards opposite corners.
        Glow(c, s * 0.5f, s * 0.45f, s * 0.42f, SKColors.White.WithAlpha(200));
        Glow(c, s * 0.12f, s * 0.16f, s * 0.3f, accent.WithAlpha(70));
        Glow(c, s * 0.9f, s * 0.82f, s * 0.34f, accent.WithAlpha(60));
        Floor(c, s, accent);
    }

    /// <summary>A soft oval on the ground where the feet go.</summary>
    private static void Floor(SKCanvas c, float s, SKColor tone)
    {
        // Centred at 90% of the height, with radii of 34% and 5% of the side. On a 1024 square it
        // spans roughly y 870 to 973.
        using var floor = Shapes.Oval(s * 0.5f, s * 0.9f, s * 0.34f, s * 0.05f);
        Ink.SoftFill(c, floor, tone.WithAlpha(45), s * 0.012f);
    }

    private static void Confetti(SKCanvas c, float s)
    {
        Vertical(c, s, LavenderSoft, SkySoft);
        Glow(c, s * 0.5f, s * 0.45f, s * 0.4f, SKColors.White.WithAlpha(190));
        SKColor[] colors = [Pink, Mint, Peach, Sky, Lavender, Tone.Hex("FFC43D")];
        // The fixed seed repeats the layout. Values are consumed in order, so an added or removed
        // NextDouble call moves the pieces that follow.
        var random = new Random(11);
        for (var i = 0; i < 90; i++)
        {
            float x = (float)random.NextDouble() * s, y = (float)random.NextDouble() * s;
            // Keep the middle calm: pieces near the figure fade out.
            float dx = (x - s * 0.5f) / (s * 0.3f), dy = (y - s * 0.5f) / (s * 0.42f);
            // Distance from the centre, measured so that an ellipse of 0.3 by 0.42 of the side
            // counts as 1. Below 0.6 the result clamps to 0 and the piece is dropped; from 1.6
            // outwards it is 1. A piece at x = 0.8s, y = 0.5s has distance 1, giving calm 0.4 and
            // an alpha of about 138.
            float calm = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) - 0.6f, 0, 1);
            // Leaves before the canvas is saved, so Save and Restore stay paired. It also skips
            // the rotation draw, so changing the calm zone shifts the later pieces.
            if (calm <= 0) continue;
            var color = colors[i % colors.Length].WithAlpha((byte)(90 + 120 * calm));
            // Moves the origin to the piece so that it turns about its own centre. Without the
            // matching Restore, the offsets would pile up from piece to piece.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees((float)random.NextDouble() * 180);
            using var paint = Ink.Solid(color);
            // Every third index is a circle and the rest are rounded bars. With six colours
            // cycling on the same index, circles come out in Pink or Sky only.
            if (i % 3 == 0) c.DrawCircle(0, 0, s * 0.011f, paint);
            else c.DrawRoundRect(-s * 0.016f, -s * 0.006f, s * 0.032f, s * 0.012f, s * 0.005f, s * 0.005f, paint);
            c.Restore();
        }
        Floor(c, s, Lavender);
    }

    private static void Polka(SKCanvas c, float s, SKColor ground, SKColor dot)
    {
        Vertical(c, s, ground, Tone.Mix(ground, SKColors.White, 0.5f));
        // Twelve steps span the side, and the thirteenth column puts a dot at x = s. Even rows
        // thus show half a dot at both the left and right edges.
        var step = s / 12f;
        using var paint = Ink.Solid(dot.WithAlpha(60));
        for (var row = 0; row < 13; row++)
            for (var col = 0; col < 13; col++)
            {
                // Odd rows shift by half a step, which staggers the dots. On a 1024 square the
                // step is about 85, so the shift is about 43.
                float x = col * step + (row % 2 == 0 ? 0 : step / 2), y = row * step + step / 2;
                c.DrawCircle(x, y, step * 0.16f, paint);
            }
        // Comes after the dots on purpose: the nearly opaque white fades those behind the figure.
        // Drawn earlier, it would leave them at full strength.
        Glow(c, s * 0.5f, s * 0.47f, s * 0.42f, SKColors.White.WithAlpha(215));
        Floor(c, s, dot);
    }

    private static void Candy(SKCanvas c, float s, SKColor ground, SKColor stripe)
    {
        Vertical(c, s, ground, SKColors.White);
        c.Save();
        // Tilts the stripes about the centre. They are drawn from -s to 2s in both directions
        // because a rotated square of side s would leave the corners bare.
        c.RotateDegrees(-18, s / 2, s / 2);
        using (var paint = Ink.Solid(stripe.WithAlpha(46)))
            for (var x = -s; x < 2 * s; x += s / 9f) c.DrawRect(x, -s, s / 18f, 3 * s, paint);
        // Undoes the tilt before the glow and the floor shadow, which must stay upright.
        c.Restore();
        Glow(c, s * 0.5f, s * 0.46f, s * 0.42f, SKColors.White.WithAlpha(215));
        Floor(c, s, stripe);
    }

    private static void Hearts(SKCanvas c, float s)
    {
        Vertical(c, s, PinkSoft, Tone.Mix(PeachSoft, SKColors.White, 0.3f));
        Glow(c, s * 0.5f, s * 0.45f, s * 0.42f, SKColors.White.WithAlpha(190));
        var random = new Random(5);
        for (var i = 0; i < 34; i++)
        {
            float x = (float)random.NextDouble() * s, y = (float)random.NextDouble() * s;
            float dx = (x - s * 0.5f) / (s * 0.32f), dy = (y - s * 0.5f) / (s * 0.44f);
            // Keeps hearts out of an ellipse around the figure by comparing the squared distance,
            // so no root is needed. This is a hard cut, not Confetti's fade, and it tests the
            // heart's centre alone, so an edge may reach in. A skipped heart draws no radius from
            // the generator, so changing the limit moves the later ones.
            if (dx * dx + dy * dy < 0.8f) continue;
            // Between 1.8% and 3.8% of the side, or about 18 to 39 pixels at 1024.
            float r = s * (0.018f + 0.02f * (float)random.NextDouble());
            using var heart = Heart(x, y, r);
            Ink.Fill(c, heart, (i % 2 == 0 ? Pink : Peach).WithAlpha(110));
        }
        Floor(c, s, Pink);
    }

    /// <summary>
    /// Starts at the bottom tip, curves up the left lobe to the notch at the top, then mirrors the
    /// curve down the right. The x offsets of the two curves must stay opposite for the heart to be
    /// symmetrical. The caller disposes the path.
    /// </summary>
    private static SKPath Heart(float x, float y, float r)
    {
        var path = new SKPath();
        path.MoveTo(x, y + r * 0.9f);
        path.CubicTo(x - r * 1.6f, y - r * 0.2f, x - r * 0.7f, y - r * 1.3f, x, y - r * 0.45f);
        path.CubicTo(x + r * 0.7f, y - r * 1.3f, x + r * 1.6f, y - r * 0.2f, x, y + r * 0.9f);
        path.Close();
        return path;
    }

    /// <summary>Harbor Town: a morning sky, the sea with a lighthouse and a sail, a boardwalk to stand on.</summary>
    private static void Harbor(SKCanvas c, float s)
    {
        // The scene relies on paint order: sky, sun, clouds, sea, lighthouse, boat, then the deck
        // over the bottom of the sea.
        Vertical(c, s, Tone.Hex("BFE0FF"), Tone.Hex("FDEBF3"));
        Glow(c, s * 0.78f, s * 0.2f, s * 0.16f, Tone.Hex("FFE9A8").WithAlpha(230));
        using (var sun = Shapes.Oval(s * 0.78f, s * 0.2f, s * 0.06f, s * 0.06f)) Ink.Fill(c, sun, Tone.Hex("FFD877"));
        Cloud(c, s * 0.2f, s * 0.18f, s * 0.07f);
        Cloud(c, s * 0.55f, s * 0.1f, s * 0.05f);
        var horizon = s * 0.62f;
        using (var sea = new SKPaint { IsAntialias = true })
        {
            sea.Shader = SKShader.CreateLinearGradient(new(0, horizon), new(0, s * 0.8f), [Tone.Hex("7FC3F0"), Tone.Hex("A9DBF7")], SKShaderTileMode.Clamp);
            // The sea ends at 0.82 of the side, a little below the deck's top at 0.8, so no strip
            // of sky shows between them.
            c.DrawRect(0, horizon, s, s * 0.2f, sea);
        }
        using (var wave = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(150), Style = SKPaintStyle.Stroke,
            StrokeWidth = s * 0.004f, StrokeCap = SKStrokeCap.Round })
            for (var i = 0; i < 7; i++)
            {
                // Multiplying by 0.37 and keeping the fraction scatters the waves without a
                // generator: x starts at 0, 0.37, 0.74, then 0.11 of the side. The last wave lies
                // at about 0.78, still above the deck.
                float y = horizon + s * (0.03f + 0.022f * i), x = s * ((i * 0.37f) % 1f);
                c.DrawLine(x, y, x + s * 0.08f, y, wave);
            }
        // The lighthouse on its rock at the left, a sailing boat at the right.
        using (var rock = Shapes.Oval(s * 0.12f, horizon + s * 0.02f, s * 0.1f, s * 0.035f)) Ink.Fill(c, rock, Tone.Hex("9C8FB5"));
        using (var tower = Shapes.Poly(true, new(s * 0.09f, horizon), new(s * 0.15f, horizon), new(s * 0.14f, s * 0.4f), new(s * 0.1f, s * 0.4f)))
        {
            Ink.Fill(c, tower, SKColors.White);
            // The bands are full-width rectangles clipped to the tower, so they follow its taper
            // without computing its width at each height.
            Ink.Inside(c, tower, () =>
            {
                using var band = Ink.Solid(Tone.Hex("FF8FB8"));
                for (var y = s * 0.44f; y < horizon; y += s * 0.06f) c.DrawRect(0, y, s, s * 0.028f, band);
            });
        }
        using (var lamp = Shapes.Round(s * 0.095f, s * 0.36f, s * 0.145f, s * 0.4f, s * 0.008f)) Ink.Fill(c, lamp, Tone.Hex("FFD877"));
        // The roof's base is slightly lower than the lamp's top and wider than the lamp, so
        // painting it second covers the joint and leaves an overhang.
        using (var roof = Shapes.Poly(true, new(s * 0.085f, s * 0.362f), new(s * 0.155f, s * 0.362f), new(s * 0.12f, s * 0.33f))) Ink.Fill(c, roof,
            Tone.Hex("8E6CF0"));
        using (var hull = Shapes.Poly(true, new(s * 0.8f, horizon + s * 0.01f), new(s * 0.95f, horizon + s * 0.01f),
            new(s * 0.92f, horizon + s * 0.04f), new(s * 0.83f, horizon + s * 0.04f)))
            Ink.Fill(c, hull, Tone.Hex("FF9C6E"));
        using (var sail = Shapes.Poly(true, new(s * 0.875f, horizon), new(s * 0.875f, horizon - s * 0.14f), new(s * 0.94f, horizon))) Ink.Fill(c,
            sail, SKColors.White);
        // The boardwalk: planks in warm wood with their seams.
        var deck = s * 0.8f;
        using (var wood = new SKPaint { IsAntialias = true })
        {
            // The gradient starts at the deck's top edge, not at the top of the canvas, so its
            // whole range falls on the visible wood.
            wood.Shader = SKShader.CreateLinearGradient(new(0, deck), new(0, s), [Tone.Hex("E9C49A"), Tone.Hex("D6A77B")], SKShaderTileMode.Clamp);
            c.DrawRect(0, deck, s, s - deck, wood);
        }
        using (var seam = new SKPaint { IsAntialias = true, Color = Tone.Hex("B98A62").WithAlpha(140), StrokeWidth = s * 0.003f })
        {
            c.DrawLine(0, deck, s, deck, seam);
            // Seams start one plank below the deck line, which the call above has already drawn,
            // and repeat every 5% of the side.
            for (var y = deck + s * 0.05f; y < s; y += s * 0.05f) c.DrawLine(0, y, s, y, seam);
        }
        Floor(c, s, Tone.Hex("7A5A40"));
    }

    /// <summary>Meadow Vale: rolling hills under a soft sky, a tree, flowers in the grass.</summary>
    private static void Meadow(SKCanvas c, float s)
    {
        Vertical(c, s, Tone.Hex("CDEBFF"), Tone.Hex("FFF3E3"));
        Cloud(c, s * 0.25f, s * 0.14f, s * 0.06f);
        Cloud(c, s * 0.78f, s * 0.22f, s * 0.075f);
        // The last two points are the bottom corners, which close the crest into a fillable area.
        // The near hill, painted later, covers its lower part.
        using (var far = Shapes.Smooth(true, new(0, s * 0.62f), new(s * 0.25f, s * 0.52f), new(s * 0.55f, s * 0.6f), new(s * 0.8f, s * 0.5f),
            new(s, s * 0.58f), new(s, s), new(0, s)))
            Ink.Fill(c, far, Tone.Hex("B5E3C4"));
        // A round tree on the far hill, to the right of the figure.
        using (var trunk = Shapes.Round(s * 0.84f, s * 0.44f, s * 0.865f, s * 0.56f, s * 0.008f)) Ink.Fill(c, trunk, Tone.Hex("B98A62"));
        // Painted after the trunk so that it hides the trunk's top: the crown reaches down to 0.48
        // of the side and the trunk begins at 0.44.
        using (var crown = Shapes.Oval(s * 0.852f, s * 0.41f, s * 0.075f, s * 0.07f)) Ink.Fill(c, crown, Tone.Hex("68CEB0"));
        using (var near = Shapes.Smooth(true, new(0, s * 0.74f), new(s * 0.3f, s * 0.7f), new(s * 0.65f, s * 0.76f), new(s, s * 0.7f), new(s, s), new(0, s)))
        {
            using var grass = new SKPaint { IsAntialias = true };
            grass.Shader = SKShader.CreateLinearGradient(new(0, s * 0.7f), new(0, s), [Tone.Hex("8FD9A8"), Tone.Hex("6FC893")], SKShaderTileMode.Clamp);
            c.DrawPath(near, grass);
        }
        var random = new Random(3);
        SKColor[] petals = [Tone.Hex("FF8FB8"), Tone.Hex("FFFFFF"), Tone.Hex("FFD877"), Tone.Hex("C9B6FF")];
        for (var i = 0; i < 46; i++)
        {
            // Both values are drawn before the skip test and nothing is drawn after it, so
            // changing the clear zone leaves the other flowers where they were.
            float x = (float)random.NextDouble() * s, y = s * (0.78f + 0.2f * (float)random.NextDouble());
            // Keeps a column of 0.2 of the side to either side of the centre free of flowers,
            // except in the lowest 7%. At 1024, a flower at x = 600 is dropped unless its y is at
            // least about 952.
            if (Math.Abs(x - s * 0.5f) < s * 0.2f && y < s * 0.93f) continue;
            float r = s * 0.006f;
            var petal = petals[i % petals.Length];
            // Five petals stand 72 degrees apart, 1.3 radii from the centre. The yellow dot comes
            // after the loop to cover the place where they meet.
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI * 2 / 5;
                Ink.Dot(c, x + MathF.Cos(a) * r * 1.3f, y + MathF.Sin(a) * r * 1.3f, r, petal);
            }
            Ink.Dot(c, x, y, r * 0.8f, Tone.Hex("FFC43D"));
        }
        Floor(c, s, Tone.Hex("3E8E62"));
    }

    /// <summary>
    /// Builds a cloud from three circles and a rounded bar, with r as the radius of the middle
    /// circle. The bar runs from x - 1.8r to x + 1.9r, exactly the outer reach of the side circles,
    /// and flattens the base. The shapes blend one by one, so overlaps are slightly more opaque.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float r)
    {
        using var paint = Ink.Solid(SKColors.White.WithAlpha(225));
        c.DrawCircle(x, y, r, paint);
        c.DrawCircle(x - r * 1.1f, y + r * 0.35f, r * 0.7f, paint);
        c.DrawCircle(x + r * 1.15f, y + r * 0.3f, r * 0.75f, paint);
        c.DrawRoundRect(x - r * 1.8f, y + r * 0.2f, r * 3.7f, r * 0.8f, r * 0.4f, r * 0.4f, paint);
    }
}
