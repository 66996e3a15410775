/*
 * Builds the painters for a bare or lightly dressed figure, keyed by body slot. Body derives one
 * skin material from the style and returns delegates that share it; nothing is drawn until a
 * caller runs one with a canvas. The painters lay skin first, then style details, then the
 * clothing of the layer, so clothes cover freckles and blush. Limbs are drawn at the left-side
 * joints only, and Side mirrors them for the right. Torso, hips and neck overlap, and their skin
 * outlines leave out the joining edges, so no skin line crosses those seams.
 */
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>How a body is painted: an undertone and a few details that make skin items differ.</summary>
public sealed record BodyStyle(string Name, SKColor Undertone, bool Freckles = false, bool RosyJoints = false, bool Glow = false);

/// <summary>
/// The body, one painter per body slot. Everything is near-white so that the skin tint gives the
/// tone; garments of the body variants (underwear, tights, undershirt) are light greys for the same reason.
/// </summary>
public static class BodyArt
{
    /// <summary>
    /// White undertone, with freckles, rosy joints and glow left at their false defaults: the plain
    /// body, whose tone comes from the skin tint alone.
    /// </summary>
    public static readonly BodyStyle Standard = new("Standard", SKColors.White);

    /// <summary>
    /// Gives fifteen entries: three for the trunk and six for each side, whose keys end in _l or
    /// _r. The default layer, Nude, adds no clothing.
    /// </summary>
    public static IReadOnlyDictionary<string, Paint> Body(BodyStyle style, BodyLayer layer = BodyLayer.Nude)
    {
        var skin = SkinMaterial(style);
        var parts = new Dictionary<string, Paint>
        {
            ["torso"] = c => Torso(c, skin, style, layer),
            ["hips"] = c => Hips(c, skin, layer),
            ["neck"] = c => Neck(c, skin, layer),
        };
        // A foreach gives each pass its own left and s, so a delegate that runs long after the
        // loop still knows its side.
        foreach (var left in new[] { true, false })
        {
            var s = left ? "l" : "r";
            parts[$"arm_upper_{s}"] = c => Side(c, left, () => UpperArm(c, skin, style, layer));
            parts[$"arm_lower_{s}"] = c => Side(c, left, () => LowerArm(c, skin, style, layer));
            parts[$"hand_{s}"] = c => Side(c, left, () => Hand(c, skin));
            parts[$"leg_upper_{s}"] = c => Side(c, left, () => UpperLeg(c, skin, style, layer));
            parts[$"leg_lower_{s}"] = c => Side(c, left, () => LowerLeg(c, skin, style, layer));
            parts[$"foot_{s}"] = c => Side(c, left, () => Foot(c, skin, layer));
        }
        return parts;
    }

    /// <summary>
    /// The fill starts from white, while shade and line start from Material.Skin; the undertone
    /// multiplies all three, so they shift together. The fourth colour stays white whatever the
    /// undertone.
    /// </summary>
    public static Material SkinMaterial(BodyStyle style)
    {
        var fill = Tone.Multiply(SKColors.White, style.Undertone);
        return new Material(fill, Tone.Multiply(Material.Skin.Shade, style.Undertone),
            Tone.Multiply(Material.Skin.Line, style.Undertone), SKColors.White);
    }

    /// <summary>Paints the left-hand version, mirrored for the right side.</summary>
    public static void Side(SKCanvas c, bool left, Action draw)
    {
        if (left) { draw(); return; }
        // Save and Restore bracket the flip; without them whatever is painted next on this canvas
        // would be mirrored too.
        c.Save();
        // Flipping about CX maps x to 2 * CX - x: a point at CX - 40 lands at CX + 40, and y is
        // unchanged.
        c.Scale(-1, 1, CX, 0);
        draw();
        c.Restore();
    }

    private static readonly SKColor Underwear = Tone.Hex("E4E9F2");
    private static readonly SKColor Tights = Tone.Hex("5E5A66");
    private static readonly SKColor Undershirt = Tone.Hex("F0F0F0");
    private static readonly SKColor UndershirtStripe = Tone.Hex("C9CED8");

    /// <summary>
    /// Runs from the left of the neck down the left flank, across the waist and up the right. It
    /// ends at WaistY + 14 while HipsPath starts at WaistY - 4, so the two overlap by 18 units. The
    /// caller owns the new path and must dispose it.
    /// </summary>
    public static SKPath TorsoPath()
    {
        var p = new SKPath();
        p.MoveTo(CX - 24, NeckBottom - 8);
        p.CubicTo(CX - 40, ShoulderY + 2, CX - ShoulderHalfWidth + 2, ShoulderY + 2, CX - ShoulderHalfWidth - 4, ShoulderY + 22);
        p.CubicTo(CX - ShoulderHalfWidth - 4, ShoulderY + 60, CX - WaistHalfWidth - 4, WaistY - 30, CX - WaistHalfWidth, WaistY + 14);
        p.LineTo(CX + WaistHalfWidth, WaistY + 14);
        p.CubicTo(CX + WaistHalfWidth + 4, WaistY - 30, CX + ShoulderHalfWidth + 4, ShoulderY + 60, CX + ShoulderHalfWidth + 4, ShoulderY + 22);
        p.CubicTo(CX + ShoulderHalfWidth - 2, ShoulderY + 2, CX + 40, ShoulderY + 2, CX + 24, NeckBottom - 8);
        p.Close();
        return p;
    }

    private static void Torso(SKCanvas c, Material skin, BodyStyle style, BodyLayer layer)
    {
        using var body = TorsoPath();
        // Repeats the flank curves of TorsoPath from the waist up, as two open lines without the
        // neck and waist edges. A change to the curves there must be made here as well, or the
        // outline leaves the fill.
        using var sides = new SKPath();
        sides.MoveTo(CX - WaistHalfWidth, WaistY + 14);
        sides.CubicTo(CX - WaistHalfWidth - 4, WaistY - 30, CX - ShoulderHalfWidth - 4, ShoulderY + 60, CX - ShoulderHalfWidth - 4, ShoulderY + 22);
        sides.CubicTo(CX - ShoulderHalfWidth + 2, ShoulderY + 2, CX - 40, ShoulderY + 2, CX - 24, NeckBottom - 8);
        sides.MoveTo(CX + WaistHalfWidth, WaistY + 14);
        sides.CubicTo(CX + WaistHalfWidth + 4, WaistY - 30, CX + ShoulderHalfWidth + 4, ShoulderY + 60, CX + ShoulderHalfWidth + 4, ShoulderY + 22);
        sides.CubicTo(CX + ShoulderHalfWidth - 2, ShoulderY + 2, CX + 40, ShoulderY + 2, CX + 24, NeckBottom - 8);
        Ink.Shape(c, body, skin, sides, shadeDx: 6, shadeDy: 4);
        // A hint of collarbones and a navel keep the torso from reading as a flat board.
        Ink.Stroke(c, Curve(P(CX - 30, ShoulderY + 12), P(CX - 14, ShoulderY + 18), P(CX - 6, ShoulderY + 14)), Tone.WithAlpha(skin.Line, 110), 1.6f);
        Ink.Stroke(c, Curve(P(CX + 30, ShoulderY + 12), P(CX + 14, ShoulderY + 18), P(CX + 6, ShoulderY + 14)), Tone.WithAlpha(skin.Line, 110), 1.6f);
        Ink.Dot(c, CX, WaistY - 6, 2.2f, Tone.WithAlpha(skin.Line, 120));
        // Freckles is not mirrored: its dots run from x - 4 to x + 11. Starting at CX - 36 and CX
        // + 30 puts the patches at -40 to -25 and +26 to +41, nearly even about the centre.
        if (style.Freckles) Freckles(c, CX - 36, ShoulderY + 24, skin);
        if (style.Freckles) Freckles(c, CX + 30, ShoulderY + 24, skin);
        if (style.Glow) Ink.Gloss(c, body, new SKRect(CX - 44, ShoulderY + 8, CX - 8, ShoulderY + 40), 90);

        // Tights wears the same vest as Underwear; the two layers differ only from the hips down.
        if (layer is BodyLayer.Underwear or BodyLayer.Tights)
        {
            using var vest = new SKPath();
            vest.MoveTo(CX - 40, ShoulderY + 30);
            // The neckline dips to ShoulderY + 42 at the centre: (30 + 3 * 46 + 3 * 46 + 30) / 8.
            vest.CubicTo(CX - 34, ShoulderY + 46, CX + 34, ShoulderY + 46, CX + 40, ShoulderY + 30);
            vest.LineTo(CX + WaistHalfWidth + 3, WaistY + 14);
            vest.LineTo(CX - WaistHalfWidth - 3, WaistY + 14);
            vest.Close();
            // The vest is cut 3 units wider than the waist on each side, and intersecting it with
            // the body makes its edge follow the flanks. Op gives null when it fails; then the
            // vest is left out and only the straps are drawn.
            using var clipped = vest.Op(body, SKPathOp.Intersect);
            if (clipped is not null) Garment(c, clipped, Underwear);
            Ink.Stroke(c, Line(P(CX - 34, ShoulderY + 34), P(CX - 36, ShoulderY + 6)), Material.Of(Underwear).Line, 4);
            Ink.Stroke(c, Line(P(CX + 34, ShoulderY + 34), P(CX + 36, ShoulderY + 6)), Material.Of(Underwear).Line, 4);
        }
        if (layer == BodyLayer.Undershirt)
        {
            // Uses the whole torso as the garment, so the skin details under it disappear. The
            // collar comes afterwards to lie over the neck edge.
            Garment(c, body, Undershirt, stripes: true);
            using var collar = Oval(CX, NeckBottom - 6, 26, 10);
            Ink.Shape(c, collar, Material.Of(Undershirt), shadeDy: 2);
        }
    }

    private static void Hips(SKCanvas c, Material skin, BodyLayer layer)
    {
        using var hips = HipsPath();
        // Stops short of the shape it follows, starting 4 units below its top and ending 6 above
        // its bottom at the sides, so the waist and leg openings carry no line. The middle piece
        // draws the arch between the legs.
        using var outline = new SKPath();
        outline.MoveTo(CX - WaistHalfWidth - 1, WaistY);
        outline.CubicTo(CX - HipHalfWidth - 6, HipY - 24, CX - HipHalfWidth - 6, HipY + 4, CX - HipHalfWidth + 2, HipY + 24);
        outline.MoveTo(CX - 12, HipY + 26);
        outline.QuadTo(CX, HipY + 8, CX + 12, HipY + 26);
        outline.MoveTo(CX + WaistHalfWidth + 1, WaistY);
        outline.CubicTo(CX + HipHalfWidth + 6, HipY - 24, CX + HipHalfWidth + 6, HipY + 4, CX + HipHalfWidth - 2, HipY + 24);
        Ink.Shape(c, hips, skin, outline, shadeDx: 4, shadeDy: 6);
        // Undershirt has no legwear of its own, so it shares these shorts with Underwear.
        if (layer is BodyLayer.Underwear or BodyLayer.Undershirt)
        {
            using var shorts = new SKPath();
            // The waistband sits 8 units below the lower edge of the torso at WaistY + 14, so the
            // torso overlap does not reach it.
            shorts.MoveTo(CX - WaistHalfWidth - 6, WaistY + 22);
            shorts.LineTo(CX + WaistHalfWidth + 6, WaistY + 22);
            shorts.LineTo(CX + HipHalfWidth + 4, HipY + 12);
            shorts.QuadTo(CX + 30, HipY + 24, CX + 8, HipY + 20);
            shorts.QuadTo(CX, HipY + 14, CX - 8, HipY + 20);
            shorts.QuadTo(CX - 30, HipY + 24, CX - HipHalfWidth - 4, HipY + 12);
            shorts.Close();
            using var clipped = shorts.Op(hips, SKPathOp.Intersect);
            if (clipped is not null) Garment(c, clipped, Underwear);
        }
        if (layer == BodyLayer.Tights) Garment(c, hips, Tights);
    }

    /// <summary>
    /// Torso and hips must keep overlapping here: the top edge lies 18 units above the torso's
    /// lower edge. The caller disposes the path.
    /// </summary>
    public static SKPath HipsPath()
    {
        var p = new SKPath();
        p.MoveTo(CX - WaistHalfWidth - 1, WaistY - 4);
        p.LineTo(CX + WaistHalfWidth + 1, WaistY - 4);
        p.CubicTo(CX + HipHalfWidth + 6, HipY - 24, CX + HipHalfWidth + 6, HipY + 4, CX + HipHalfWidth - 2, HipY + 30);
        p.LineTo(CX + 10, HipY + 30);
        p.QuadTo(CX, HipY + 8, CX - 10, HipY + 30);
        p.LineTo(CX - HipHalfWidth + 2, HipY + 30);
        p.CubicTo(CX - HipHalfWidth - 6, HipY + 4, CX - HipHalfWidth - 6, HipY - 24, CX - WaistHalfWidth - 1, WaistY - 4);
        p.Close();
        return p;
    }

    private static void Neck(SKCanvas c, Material skin, BodyLayer layer)
    {
        // Reaches to NeckBottom + 4, 12 units past the torso's top edge at NeckBottom - 8, so no
        // gap opens between them.
        using var neck = Round(CX - NeckHalfWidth, NeckTop, CX + NeckHalfWidth, NeckBottom + 4, 8);
        using var sides = new SKPath();
        sides.MoveTo(CX - NeckHalfWidth, NeckTop);
        sides.LineTo(CX - NeckHalfWidth - 1, NeckBottom - 6);
        sides.MoveTo(CX + NeckHalfWidth, NeckTop);
        sides.LineTo(CX + NeckHalfWidth + 1, NeckBottom - 6);
        Ink.Shape(c, neck, skin, sides, shadeDx: 0, shadeDy: 0);
        // The chin's shadow falls on the neck.
        using var shadow = Oval(CX, NeckTop + 8, NeckHalfWidth + 2, 12);
        // The shadow oval is 2 units wider than the neck on each side and starts above it, so it
        // is clipped to the neck to keep it off the background.
        Ink.Inside(c, neck, () => Ink.SoftFill(c, shadow, skin.Shade, 3));
        if (layer == BodyLayer.Undershirt)
        {
            // Stands 3 units proud of the neck on each side to hide the skin outline, and comes
            // after the chin shadow, which it partly covers.
            using var turtle = Round(CX - NeckHalfWidth - 3, NeckBottom - 22, CX + NeckHalfWidth + 3, NeckBottom + 4, 8);
            Garment(c, turtle, Undershirt);
        }
    }

    private static void UpperArm(SKCanvas c, Material skin, BodyStyle style, BodyLayer layer)
    {
        // Both arm segments use LowerArmRadius + 1 at the elbow, so their widths agree where they
        // meet. Change the two together.
        using var arm = Capsule(ShoulderL, ElbowL, UpperArmRadius, LowerArmRadius + 1);
        using var sides = CapsuleSides(ShoulderL, ElbowL, UpperArmRadius, LowerArmRadius + 1, capA: true);
        Ink.Shape(c, arm, skin, sides, shadeDx: -4, shadeDy: 4);
        if (style.Freckles) Freckles(c, ShoulderL.X - 4, ShoulderL.Y + 12, skin);
        if (layer == BodyLayer.Undershirt) Garment(c, arm, Undershirt, stripes: true);
    }

    private static void LowerArm(SKCanvas c, Material skin, BodyStyle style, BodyLayer layer)
    {
        using var arm = Capsule(ElbowL, WristL, LowerArmRadius + 1, LowerArmRadius - 2);
        using var sides = CapsuleSides(ElbowL, WristL, LowerArmRadius + 1, LowerArmRadius - 2);
        Ink.Shape(c, arm, skin, sides, shadeDx: -4, shadeDy: 3);
        // Goes on before the sleeve, so an undershirt hides it.
        if (style.RosyJoints) Blush(c, ElbowL.X, ElbowL.Y + 4, 7, 5);
        if (layer == BodyLayer.Undershirt) Garment(c, arm, Undershirt, stripes: true);
    }

    private static void Hand(SKCanvas c, Material skin)
    {
        var x = WristL.X;
        var y = WristL.Y;
        c.Save();
        // Enlarges the hand about the palm's top edge at y - 4, so the join to the wrist stays put
        // while the fingers grow away from it: a point at y + 38 lands at y + 46.4.
        c.Scale(1.2f, 1.2f, x, y - 4);
        using var palm = new SKPath();
        palm.MoveTo(x - 11, y - 4);
        palm.CubicTo(x - 17, y + 10, x - 18, y + 30, x - 6, y + 38);
        palm.CubicTo(x + 2, y + 42, x + 12, y + 38, x + 14, y + 26);
        palm.CubicTo(x + 16, y + 16, x + 13, y + 2, x + 10, y - 4);
        palm.Close();
        using var thumb = Capsule(P(x + 8, y + 10), P(x + 15, y + 22), 6, 5);
        // Merging palm and thumb avoids a line where they cross. If the union fails, the hand is a
        // copy of the palm alone; a copy, because palm and hand are each disposed on leaving the
        // method.
        using var hand = palm.Op(thumb, SKPathOp.Union) ?? new SKPath(palm);
        using var outline = new SKPath();
        outline.MoveTo(x - 11, y + 2);
        outline.CubicTo(x - 17, y + 10, x - 18, y + 30, x - 6, y + 38);
        outline.CubicTo(x + 2, y + 42, x + 12, y + 38, x + 16, y + 28);
        outline.MoveTo(x + 13, y + 6);
        outline.QuadTo(x + 21, y + 16, x + 17, y + 26);
        Ink.Shape(c, hand, skin, outline, shadeDx: -3, shadeDy: 4);
        Ink.Stroke(c, Curve(P(x - 4, y + 26), P(x, y + 31), P(x + 6, y + 28)), Tone.WithAlpha(skin.Line, 120), 1.4f);
        c.Restore();
    }

    private static void UpperLeg(SKCanvas c, Material skin, BodyStyle style, BodyLayer layer)
    {
        // The knee radius, LowerLegRadius + 2, equals the half width at which LowerLeg starts; the
        // two must stay equal.
        using var leg = Capsule(HipJointL, KneeL, UpperLegRadius, LowerLegRadius + 2);
        using var sides = CapsuleSides(HipJointL, KneeL, UpperLegRadius, LowerLegRadius + 2);
        Ink.Shape(c, leg, skin, sides, shadeDx: -5, shadeDy: 4);
        if (layer == BodyLayer.Tights) Garment(c, leg, Tights);
    }

    private static void LowerLeg(SKCanvas c, Material skin, BodyStyle style, BodyLayer layer)
    {
        // Drawn by hand instead of as a capsule because the two calf curves differ: the outer one
        // bulges 5 units past the radius, the inner one 4.
        using var leg = new SKPath();
        var k = KneeL; var a = AnkleL;
        leg.MoveTo(k.X - LowerLegRadius - 2, k.Y - 6);
        leg.CubicTo(k.X - LowerLegRadius - 5, k.Y + 34, a.X - 12, a.Y - 40, a.X - 10, a.Y + 4);
        leg.LineTo(a.X + 10, a.Y + 4);
        leg.CubicTo(a.X + 11, a.Y - 40, k.X + LowerLegRadius + 4, k.Y + 30, k.X + LowerLegRadius + 2, k.Y - 6);
        leg.Close();
        // Copies both calf curves but not the knee and ankle edges, so keep it in step with the
        // path above.
        using var sides = new SKPath();
        sides.MoveTo(k.X - LowerLegRadius - 2, k.Y - 6);
        sides.CubicTo(k.X - LowerLegRadius - 5, k.Y + 34, a.X - 12, a.Y - 40, a.X - 10, a.Y + 4);
        sides.MoveTo(a.X + 10, a.Y + 4);
        sides.CubicTo(a.X + 11, a.Y - 40, k.X + LowerLegRadius + 4, k.Y + 30, k.X + LowerLegRadius + 2, k.Y - 6);
        Ink.Shape(c, leg, skin, sides, shadeDx: -4, shadeDy: 3);
        if (style.RosyJoints) Blush(c, k.X, k.Y + 6, 9, 6);
        if (layer == BodyLayer.Tights) Garment(c, leg, Tights);
    }

    private static void Foot(SKCanvas c, Material skin, BodyLayer layer)
    {
        var a = AnkleL;
        c.Save();
        // The pivot at FootBottom keeps the ground line in place, so the foot grows sideways and
        // up over the end of the lower leg.
        c.Scale(1.15f, 1.1f, a.X, FootBottom);
        using var foot = new SKPath();
        foot.MoveTo(a.X - 11, a.Y - 6);
        foot.CubicTo(a.X - 16, a.Y + 10, a.X - 26, FootBottom - 14, a.X - 22, FootBottom - 3);
        foot.CubicTo(a.X - 18, FootBottom + 3, a.X + 12, FootBottom + 3, a.X + 15, FootBottom - 4);
        foot.CubicTo(a.X + 18, FootBottom - 14, a.X + 13, a.Y + 8, a.X + 11, a.Y - 6);
        foot.Close();
        Ink.Shape(c, foot, skin, shadeDx: -3, shadeDy: 4);
        // Four short toe lines, starting at a.X - 18, -11, -4 and +3. They come before the tights,
        // which cover them.
        for (var i = 0; i < 4; i++)
            Ink.Stroke(c, Line(P(a.X - 18 + i * 7, FootBottom - 6), P(a.X - 17 + i * 7, FootBottom - 1)), Tone.WithAlpha(skin.Line, 110), 1.3f);
        if (layer == BodyLayer.Tights) Garment(c, foot, Tights);
        c.Restore();
    }

    /// <summary>
    /// Paints over whatever is already there and does not dispose the shape, which stays with the
    /// caller. Stripes go on last, or the fill would hide them.
    /// </summary>
    private static void Garment(SKCanvas c, SKPath shape, SKColor color, bool stripes = false)
    {
        var m = Material.Of(color);
        Ink.Shape(c, shape, m, line: 2f, shadeDx: 4, shadeDy: 5);
        if (stripes) Ink.Stripes(c, shape, UndershirtStripe, 14, 4.5f);
    }

    private static void Freckles(SKCanvas c, float x, float y, Material skin)
    {
        var col = Tone.WithAlpha(Tone.Darken(skin.Shade, 0.35f), 150);
        // The offsets pair up by index and the loop runs to the length of dx, so both arrays need
        // the same number of entries.
        float[] dx = [0, 7, 3, 11, -4];
        float[] dy = [0, 3, 8, 9, 6];
        for (var i = 0; i < dx.Length; i++) Ink.Dot(c, x + dx[i], y + dy[i], 1.4f, col);
    }

    private static void Blush(SKCanvas c, float x, float y, float rx, float ry)
    {
        using var p = Oval(x, y, rx, ry);
        Ink.SoftFill(c, p, Tone.Hex("FFB8B8").WithAlpha(120), 3);
    }
}

/// <summary>What the body wears under the items: the four body variants.</summary>
public enum BodyLayer
{
    Nude,
    Underwear,
    /// <summary>
    /// Also puts the vest on the torso; hips, legs and feet get the dark fabric.
    /// </summary>
    Tights,
    /// <summary>
    /// Covers torso, neck and arms, adds shorts on the hips, and leaves hands, legs and feet bare.
    /// </summary>
    Undershirt,
}
