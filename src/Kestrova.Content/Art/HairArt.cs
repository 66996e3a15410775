/*
 * Defines the hairstyles as pairs of paints, one for the hair_back slot and one for hair_front.
 * The hairline helpers return points, FrontPath closes them into a shape with the skull arc, and
 * the Back methods build the shapes behind the head. These return closures, so paths are built and
 * disposed on each paint call, not when Items runs. The main shapes end in the Paint method, which
 * adds shading, strands and, on front layers only, the glossy ring; ties and braid knots go
 * straight to Ink.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// Hairstyles in two layers: the back behind the head and the front over the forehead (it also
/// covers the skull, so hats and bald heads both work). Drawn in whites and greys so the hair
/// colour tints them, with strand shading and a glossy ring.
/// </summary>
public static class HairArt
{
    private static readonly Material Hair = Material.Tintable;
    private static readonly SKColor Strand = Tone.Hex("C9C9C9");

    /// <summary>
    /// Order inside the combined paints matters: tails and buns are drawn before BackShort, which
    /// then covers their roots, while the braid is drawn after its front so that it lies on top.
    /// </summary>
    public static IReadOnlyList<ItemDesign> Items() =>
    [
        Style("Bob Cut", Front(Bangs(6, 216, 10), sideDrop: 86), BackBob()),
        Style("Long & Straight", Front(Parted(), sideDrop: 120), BackLong(486, wavy: false)),
        Style("Pixie Crop", Front(SideSwept(204), sideDrop: 30, puff: -2), BackShort()),
        Style("High Ponytail", Front(SideSwept(210), sideDrop: 40), c => { Ponytail(c); BackShort()(c); }),
        Style("Twin Tails", Front(Bangs(5, 214, 9), sideDrop: 50), c => { TwinTails(c); BackShort()(c); }),
        Style("Space Buns", Front(Bangs(7, 208, 7), sideDrop: 44), c => { Buns(c, 2); BackShort()(c); }),
        Style("Fluffy Curls", Front(Curly(), sideDrop: 50, puff: 10), BackCloud()),
        Style("Spiky Hero", SpikyFront(), BackShort()),
        Style("Wavy Long", Front(SideSwept(212), sideDrop: 110), BackLong(470, wavy: true)),
        Style("Side Braid", c => { Front(Parted(), sideDrop: 64)(c); Braid(c); }, BackShort()),
        Style("Top Bun", Front(Slick(), sideDrop: 22, puff: -4), c => { Buns(c, 1); BackShort()(c); }),
        Style("Buzz Cut", Front(Slick(), sideDrop: 6, puff: -8, strands: false), BackShort(-6)),
    ];

    private static ItemDesign Style(string name, Paint front, Paint back) => new(EquipType.Hair, name,
        new Dictionary<string, Paint> { ["hair_back"] = back, ["hair_front"] = front }, SubType: "hair");

    // --- front -----------------------------------------------------------------------------

    /// <summary>
    /// The front: an outer arc over the skull and the hairline back across the forehead. Each
    /// hairline segment bows up towards the crown, so the points where segments meet become lock tips.
    /// </summary>
    private static Paint Front(SKPoint[] hairline, float sideDrop, float puff = 0, bool strands = true) => c =>
    {
        using var p = FrontPath(hairline, sideDrop, puff);
        Paint(c, p, strands);
    };

    private static SKPath FrontPath(SKPoint[] hairline, float sideDrop, float puff)
    {
        var p = new SKPath();
        // A positive puff pushes the arc out at the sides and up at the crown; a negative one hugs
        // the skull. Puff 0 gives half width 114 and crown y 104, and the Buzz Cut's -8 gives 106
        // and 112.
        var w = HeadHalfWidth + 8 + puff;
        var top = SkullTop - 14 - puff;
        var bottomY = HeadCY + sideDrop;
        p.MoveTo(CX - w + 4, bottomY);
        p.CubicTo(CX - w - 12, HeadCY - 40, CX - w + 6, top + 4, CX, top);
        p.CubicTo(CX + w - 6, top + 4, CX + w + 12, HeadCY - 40, CX + w - 4, bottomY);
        // The outer arc has just ended on the viewer's right, so the hairline must hold at least
        // one point and run from right to left; the opposite order would make the outline cross
        // itself.
        p.QuadTo(CX + w - 20, HeadCY + sideDrop * 0.3f, hairline[0].X, hairline[0].Y);
        for (var i = 1; i < hairline.Length; i++)
        {
            var a = hairline[i - 1];
            var b = hairline[i];
            // The lift is 60% of the gap between two tips, capped at 22 px so that wide segments
            // don't arch too high. Bangs with 6 locks have tips 26.7 px apart and get 16; Slick's
            // 40 px gaps would give 24 and are capped. It is measured from the higher tip, the
            // smaller y.
            var lift = MathF.Min(22, MathF.Abs(b.X - a.X) * 0.6f);
            p.QuadTo((a.X + b.X) / 2, MathF.Min(a.Y, b.Y) - lift, b.X, b.Y);
        }
        p.QuadTo(CX - w + 20, HeadCY + sideDrop * 0.3f, CX - w + 4, bottomY);
        p.Close();
        return p;
    }

    /// <summary>Straight-cut bangs: <paramref name="locks"/> tips at height <paramref name="y"/>, from the right temple to the left.</summary>
    private static SKPoint[] Bangs(int locks, float y, float jitter)
    {
        var pts = new List<SKPoint> { P(CX + 94, HeadCY - 18) };
        for (var i = 0; i <= locks; i++)
        {
            var x = CX + 80 - 160f * i / locks;
            // Odd tips hang half the jitter lower, and tips rise by 0.12 px per pixel from the
            // centre to follow the forehead. For Bangs(6, 216, 10) the first tip is at y 206.4 and
            // the middle one, i = 3, at 221. locks must be at least 1 because it divides the 160
            // px span.
            pts.Add(P(x, y + (i % 2 == 0 ? 0 : jitter * 0.5f) - MathF.Abs(x - CX) * 0.12f));
        }
        pts.Add(P(CX - 94, HeadCY - 18));
        return pts.ToArray();
    }

    /// <summary>
    /// The tips drop steadily from y - 22 on the viewer's right to y + 12 on the left, which makes
    /// the fringe sweep across; the end points stay tied to HeadCY whatever y is.
    /// </summary>
    private static SKPoint[] SideSwept(float y) =>
    [
        P(CX + 96, HeadCY - 26), P(CX + 70, y - 22), P(CX + 40, y - 12), P(CX + 8, y - 4),
        P(CX - 28, y + 4), P(CX - 62, y + 12), P(CX - 90, y + 6), P(CX - 98, HeadCY - 6),
    ];

    /// <summary>
    /// The two points at y 160, only 12 px apart, form the parting; the hairline falls away evenly
    /// on both sides of it.
    /// </summary>
    private static SKPoint[] Parted() =>
    [
        P(CX + 96, HeadCY - 4), P(CX + 74, 206), P(CX + 40, 184), P(CX + 6, 160),
        P(CX - 6, 160), P(CX - 40, 184), P(CX - 74, 206), P(CX - 96, HeadCY - 4),
    ];

    private static SKPoint[] Curly()
    {
        var pts = new List<SKPoint> { P(CX + 100, HeadCY - 20) };
        for (var i = 0; i <= 8; i++) pts.Add(P(CX + 84 - 168f * i / 8, 196 + (i % 2) * 8));
        pts.Add(P(CX - 100, HeadCY - 20));
        return pts.ToArray();
    }

    private static SKPoint[] Slick() =>
    [
        P(CX + 100, HeadCY - 30), P(CX + 60, 168), P(CX + 20, 160), P(CX - 20, 160), P(CX - 60, 168), P(CX - 100, HeadCY - 30),
    ];

    private static Paint SpikyFront() => c =>
    {
        using var cap = FrontPath(Bangs(5, 210, 12), sideDrop: 30, puff: 0);
        using var spikes = new SKPath();
        float[] xs = [-92, -60, -24, 14, 50, 84];
        foreach (var (x, i) in xs.Select((x, i) => (x, i)))
        {
            var baseY = SkullTop + 40 + MathF.Abs(x) * 0.35f;
            spikes.MoveTo(CX + x - 34, baseY + 24);
            // Spikes left of centre have their tip above the middle of the base, and those on the
            // right lean 24 px outwards. Tips get lower away from the centre, and odd ones stand
            // 10 px taller: x -24 peaks at y 85.2 and x 14 at y 72.2.
            spikes.QuadTo(CX + x - 24, baseY - 36, CX + x + 8 + (x > 0 ? 16 : -8), SkullTop - 40 + MathF.Abs(x) * 0.3f - (i % 2) * 10);
            spikes.QuadTo(CX + x + 26, baseY - 20, CX + x + 34, baseY + 24);
            spikes.Close();
        }
        // The bases are 68 px wide but at most 38 px apart, so they overlap. The union leaves one
        // silhouette to outline; if it fails, the cap is drawn without spikes.
        using var all = cap.Op(spikes, SKPathOp.Union) ?? new SKPath(cap);
        Paint(c, all, true);
    };

    private static void Braid(SKCanvas c)
    {
        // The braid falls over the viewer's left shoulder, in front of the body.
        for (var i = 0; i < 6; i++)
        {
            // Knots run from y 308 to 438 in 26 px steps, shrinking and shifting 3 px left and
            // right in turn to suggest the weave.
            var y = HeadCY + 70 + i * 26;
            var x = CX - 96 + i * 2;
            using var knot = Oval(x + (i % 2 == 0 ? -3 : 3), y, 17 - i * 0.9f, 16);
            Ink.Shape(c, knot, Hair, shadeDx: 3, shadeDy: 5);
            Ink.Stroke(c, Curve(P(x - 10, y - 6), P(x, y + 4), P(x + 10, y - 2)), Strand, 2f);
        }
        using var tuft = Smooth(true, P(CX - 86, HeadCY + 222), P(CX - 74, HeadCY + 250), P(CX - 86, HeadCY + 262), P(CX - 98, HeadCY + 250));
        Ink.Shape(c, tuft, Hair, shadeDx: 2, shadeDy: 4);
        // Drawn last so that the tie, at y 452 to 462, covers the top of the tuft, which starts at
        // y 460.
        using var tie = Round(CX - 100, HeadCY + 214, CX - 72, HeadCY + 224, 5);
        Ink.Shape(c, tie, Material.Of("8E8E8E"), line: 1.8f, shadeDx: 0, shadeDy: 2);
    }

    // --- back ------------------------------------------------------------------------------

    private static Paint BackShort(float grow = 0) => c =>
    {
        // Grow moves the crown and sides but not the three lowest points, so the nape keeps its
        // place. The Buzz Cut's -6 brings the widest points from 122 to 116 px off centre.
        using var p = Smooth(true,
            P(CX, SkullTop - 18 - grow), P(CX + 92 + grow, SkullTop + 10), P(CX + 122 + grow, HeadCY - 20),
            P(CX + 116 + grow, HeadCY + 50), P(CX + 78, HeadCY + 96), P(CX, HeadCY + 104),
            P(CX - 78, HeadCY + 96), P(CX - 116 - grow, HeadCY + 50), P(CX - 122 - grow, HeadCY - 20), P(CX - 92 - grow, SkullTop + 10));
        Paint(c, p, false, back: true);
    };

    private static Paint BackBob() => c =>
    {
        using var p = new SKPath();
        p.MoveTo(CX, SkullTop - 20);
        p.CubicTo(CX + 110, SkullTop - 18, CX + 134, HeadCY - 40, CX + 130, HeadCY + 60);
        p.CubicTo(CX + 130, HeadCY + 100, CX + 138, HeadCY + 118, CX + 112, HeadCY + 122);
        p.QuadTo(CX, HeadCY + 136, CX - 112, HeadCY + 122);
        p.CubicTo(CX - 138, HeadCY + 118, CX - 130, HeadCY + 100, CX - 130, HeadCY + 60);
        p.CubicTo(CX - 134, HeadCY - 40, CX - 110, SkullTop - 18, CX, SkullTop - 20);
        p.Close();
        Paint(c, p, true, back: true);
    };

    private static Paint BackLong(float hem, bool wavy) => c =>
    {
        using var p = new SKPath();
        p.MoveTo(CX, SkullTop - 20);
        p.CubicTo(CX + 112, SkullTop - 18, CX + 134, HeadCY - 40, CX + 128, HeadCY + 60);
        if (wavy)
        {
            p.CubicTo(CX + 120, HeadCY + 110, CX + 150, HeadCY + 150, CX + 132, hem - 40);
            p.QuadTo(CX + 128, hem, CX + 100, hem - 8);
        }
        else p.CubicTo(CX + 128, HeadCY + 140, CX + 132, hem - 60, CX + 118, hem);
        var locks = wavy ? 5 : 6;
        var right = wavy ? CX + 100 : CX + 118;
        for (var i = 1; i <= locks; i++)
        {
            var x = right - 2 * (right - CX) * i / locks;
            // Each scallop bends around the midpoint between its two ends, below the hem, and ends
            // 6 px above it. The last one ends level with the point where the right side met the
            // hem (hem - 8 when wavy, hem when straight), so the left side can mirror the right.
            p.QuadTo((x + right - 2 * (right - CX) * (i - 1) / locks) / 2, hem + (wavy ? 14 : 8), x, hem - (i == locks ? (wavy ? 8 : 0) : 6));
        }
        if (wavy)
        {
            p.QuadTo(CX - 128, hem, CX - 132, hem - 40);
            p.CubicTo(CX - 150, HeadCY + 150, CX - 120, HeadCY + 110, CX - 128, HeadCY + 60);
        }
        else p.CubicTo(CX - 132, hem - 60, CX - 128, HeadCY + 140, CX - 128, HeadCY + 60);
        p.CubicTo(CX - 134, HeadCY - 40, CX - 112, SkullTop - 18, CX, SkullTop - 20);
        p.Close();
        Paint(c, p, true, back: true);
    };

    private static Paint BackCloud() => c =>
    {
        using var cloud = new SKPath();
        for (var i = 0; i < 14; i++)
        {
            // The angle runs from 0.92 to 2.08 pi; as y grows downwards, this goes from just below
            // centre on the left, over the crown, to the same height on the right. The 14 circles
            // are about 16 degrees apart, close enough for their 40 px radii to overlap.
            var a = MathF.PI * (0.92f + 1.16f * i / 13f);
            cloud.AddCircle(CX + 130 * MathF.Cos(a), HeadCY - 10 + 128 * MathF.Sin(a) * 0.95f, 40);
        }
        cloud.AddCircle(CX, HeadCY - 10, 120);
        // Simplify merges the overlapping circles so that only the outer edge is outlined; if it
        // returns null, the unmerged copy is used.
        using var simple = cloud.Simplify() ?? new SKPath(cloud);
        Paint(c, simple, false, back: true);
        foreach (var (x, y) in new[] { (-90f, -80f), (70f, -100f), (-120f, 10f), (118f, 20f), (0f, -130f) })
        {
            using var curl = new SKPath();
            curl.AddArc(new SKRect(CX + x - 14, HeadCY + y - 14, CX + x + 14, HeadCY + y + 14), 200, 220);
            Ink.Stroke(c, curl, Strand, 2.4f);
        }
    };

    private static void Ponytail(SKCanvas c)
    {
        using var tail = new SKPath();
        // The root at CX + 70 lies inside the BackShort outline painted afterwards, so the tail
        // seems to come from behind the hair.
        tail.MoveTo(CX + 70, SkullTop + 20);
        tail.CubicTo(CX + 190, SkullTop - 10, CX + 180, HeadCY + 80, CX + 150, HeadCY + 170);
        tail.QuadTo(CX + 140, HeadCY + 200, CX + 128, HeadCY + 176);
        tail.CubicTo(CX + 150, HeadCY + 90, CX + 140, SkullTop + 60, CX + 70, SkullTop + 60);
        tail.Close();
        Paint(c, tail, true, back: true);
        using var tie = Oval(CX + 96, SkullTop + 36, 12, 14);
        Ink.Shape(c, tie, Material.Of("8E8E8E"), line: 1.8f, shadeDx: 1, shadeDy: 2);
    }

    private static void TwinTails(SKCanvas c)
    {
        foreach (var left in new[] { true, false })
            BodyArt.Side(c, left, () =>
            {
                using var tail = new SKPath();
                tail.MoveTo(CX - 104, HeadCY - 60);
                tail.CubicTo(CX - 190, HeadCY - 40, CX - 180, HeadCY + 120, CX - 150, HeadCY + 210);
                tail.QuadTo(CX - 146, HeadCY + 236, CX - 132, HeadCY + 206);
                tail.CubicTo(CX - 140, HeadCY + 110, CX - 130, HeadCY - 10, CX - 104, HeadCY - 20);
                tail.Close();
                Paint(c, tail, true, back: true);
                using var tie = Oval(CX - 112, HeadCY - 40, 11, 13);
                Ink.Shape(c, tie, Material.Of("8E8E8E"), line: 1.8f, shadeDx: 1, shadeDy: 2);
            });
    }

    private static void Buns(SKCanvas c, int count)
    {
        // A count of 1 gives one bun on the crown; any other value gives the pair at the sides.
        var places = count == 1 ? new[] { P(CX, SkullTop - 26) } : new[] { P(CX - 78, SkullTop + 6), P(CX + 78, SkullTop + 6) };
        foreach (var at in places)
        {
            using var bun = Oval(at.X, at.Y, 40, 36);
            Paint(c, bun, false, back: true);
            Ink.Stroke(c, Curve(P(at.X - 24, at.Y - 6), P(at.X, at.Y - 26), P(at.X + 22, at.Y - 4)), Strand, 2.2f);
            Ink.Stroke(c, Curve(P(at.X - 18, at.Y + 12), P(at.X + 4, at.Y - 4), P(at.X + 26, at.Y + 10)), Strand, 2.2f);
        }
    }

    // --- paint -----------------------------------------------------------------------------

    private static void Paint(SKCanvas c, SKPath shape, bool strands, bool back = false)
    {
        // Back layers use darker greys than the front, so the two stay distinct once tinted.
        var m = back ? new Material(Tone.Hex("EDEDED"), Tone.Hex("CFCFCF"), Hair.Line, SKColors.White) : Hair;
        Ink.Shape(c, shape, m, shadeDx: back ? 0 : -6, shadeDy: 8);
        var b = shape.Bounds;
        if (strands)
            Ink.Inside(c, shape, () =>
            {
                for (var i = 1; i < 7; i++)
                {
                    // Strands fan out from the crown: one 70 px right of centre starts at 21 px,
                    // bulges to 80.5 and ends at 78.4. The bounds of a front shape also span the
                    // face opening, so without the clip from Ink.Inside the strands would run
                    // across the face.
                    var x = b.Left + b.Width * i / 7f;
                    using var s = Curve(P(CX + (x - CX) * 0.3f, b.Top + 6), P(x + (x - CX) * 0.15f, b.Top + b.Height * 0.45f),
                        P(x + (x - CX) * 0.12f, b.Bottom - 4));
                    Ink.Stroke(c, s, Strand, 1.8f);
                }
            });
        if (!back)
            Ink.Inside(c, shape, () =>
            {
                // The glossy ring lies on the crown whatever the cut.
                using var ring = new SKPath();
                ring.AddArc(new SKRect(CX - 86, SkullTop + 18, CX + 86, SkullTop + 120), 200, 140);
                using var paint = Ink.Solid(SKColors.White.WithAlpha(230));
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 9;
                paint.StrokeCap = SKStrokeCap.Round;
                // Round caps add 4.5 px to both ends of a dash, so 26 on and 12 off shows as 35 px
                // strokes with 3 px gaps.
                paint.PathEffect = SKPathEffect.CreateDash([26, 12], 4);
                c.DrawPath(ring, paint);
            });
    }
}
