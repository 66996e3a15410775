/*
 * Builds garment outlines as new SKPath objects measured from the Figure landmarks, with grow as
 * the margin outside the body; the caller owns the returned paths. Sleeves and legs are built for
 * the viewer's left side only, and Pair wraps one drawing action as two paints, the right one
 * mirrored through BodyArt.Side. CutNeck opens the neckline and NeckTrim paints its edge from the
 * same coordinates, so change the two together.
 */
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>Garment outlines cut around the figure: tops, sleeves and trouser legs a little larger than the body.</summary>
public static class Garment
{
    /// <summary>A top from shoulder to <paramref name="hemY"/>, <paramref name="grow"/> px outside the body, flaring at the hem.</summary>
    public static SKPath Top(float grow, float hemY, float flare = 6, float shoulderDrop = 0)
    {
        var sw = ShoulderHalfWidth + grow;
        var ww = WaistHalfWidth + grow;
        // With the present landmarks the hip term is the larger by 6 px, so hw is 60 + grow +
        // flare: grow 6 and flare 6 give 72. The Max keeps the hem at least waist-wide before
        // flare if those constants change.
        var hw = Math.Max(ww, HipHalfWidth + grow - 4) + flare;
        var p = new SKPath();
        p.MoveTo(CX - 30, NeckBottom - 10);
        p.CubicTo(CX - 44, ShoulderY - 2 + shoulderDrop, CX - sw + 2, ShoulderY - 2 + shoulderDrop, CX - sw - 4, ShoulderY + 22);
        p.CubicTo(CX - sw - 4, ShoulderY + 60, CX - ww - 4, WaistY - 30, CX - ww, WaistY);
        // The side passes through the waist at y 482 before it turns to the hem, so hemY is
        // expected below that; a smaller value makes the outline double back.
        p.QuadTo(CX - hw, (WaistY + hemY) / 2, CX - hw, hemY);
        p.QuadTo(CX, hemY + 8, CX + hw, hemY);
        p.QuadTo(CX + hw, (WaistY + hemY) / 2, CX + ww, WaistY);
        p.CubicTo(CX + ww + 4, WaistY - 30, CX + sw + 4, ShoulderY + 60, CX + sw + 4, ShoulderY + 22);
        p.CubicTo(CX + sw - 2, ShoulderY - 2 + shoulderDrop, CX + 44, ShoulderY - 2 + shoulderDrop, CX + 30, NeckBottom - 10);
        p.Close();
        return p;
    }

    public enum Neck { Crew, Vee, Scoop, Collar, Turtle, Square }

    /// <summary>Cuts the neckline out of a top.</summary>
    public static SKPath CutNeck(SKPath top, Neck neck)
    {
        // Crew and Collar share the default oval. Turtle subtracts an empty path, which leaves the
        // top whole under the roll that NeckTrim paints.
        using var cut = neck switch
        {
            Neck.Vee => Poly(true, P(CX - 26, NeckBottom - 14), P(CX + 26, NeckBottom - 14), P(CX, NeckBottom + 30)),
            Neck.Scoop => Oval(CX, NeckBottom - 6, 34, 26),
            Neck.Square => Round(CX - 30, NeckBottom - 20, CX + 30, NeckBottom + 16, 4),
            Neck.Turtle => new SKPath(),
            _ => Oval(CX, NeckBottom - 10, 25, 16),
        };
        // Op returns null when the path operation fails, and the copy then gives an uncut top.
        // Either way the result is a new path, and top still belongs to the caller.
        return top.Op(cut, SKPathOp.Difference) ?? new SKPath(top);
    }

    /// <summary>The rim of a neckline, for a ribbed or contrast edge.</summary>
    public static void NeckTrim(SKCanvas c, Neck neck, Material trim)
    {
        // Scoop and Square have no case, so they get no rim.
        switch (neck)
        {
            case Neck.Crew:
                // Stroking 7.5 px in the line colour and then 4.5 px in the fill colour leaves a
                // 1.5 px edge on both sides; in the other order the fill would be hidden.
                using (var rim = Oval(CX, NeckBottom - 10, 25, 16)) Ink.Stroke(c, rim, trim.Line, 7.5f);
                using (var rim = Oval(CX, NeckBottom - 10, 25, 16)) Ink.Stroke(c, rim, trim.Fill, 4.5f);
                break;
            case Neck.Vee:
                using (var v = Poly(false, P(CX - 26, NeckBottom - 14), P(CX, NeckBottom + 30), P(CX + 26, NeckBottom - 14))) { Ink.Stroke(c, v,
                    trim.Line, 7); Ink.Stroke(c, v, trim.Fill, 4); }
                break;
            case Neck.Collar:
                foreach (var left in new[] { true, false })
                    BodyArt.Side(c, left, () =>
                    {
                        using var flap = Poly(true, P(CX - 2, NeckBottom + 8), P(CX - 28, NeckBottom - 16), P(CX - 38, NeckBottom + 8),
                            P(CX - 22, NeckBottom + 20));
                        Ink.Shape(c, flap, trim, line: 2.2f, shadeDx: 1, shadeDy: 2);
                    });
                break;
            case Neck.Turtle:
                using (var roll = Round(CX - NeckHalfWidth - 6, NeckBottom - 30, CX + NeckHalfWidth + 6, NeckBottom + 2, 10)) Ink.Shape(c, roll,
                    trim, shadeDx: 2, shadeDy: 3);
                break;
        }
    }

    /// <summary>A sleeve from the shoulder along the upper arm; <paramref name="reach"/> 1 ends at the elbow.</summary>
    public static SKPath UpperSleeve(float grow, float reach, float hemFlare = 3)
    {
        var end = Lerp(ShoulderL, ElbowL, reach);
        // At reach 1 the flare term vanishes and the end radius is 17 + grow, the same as the
        // start of LowerSleeve, so the two meet evenly at the elbow. At reach 0.5 with hemFlare 3
        // it is 18.5 + grow.
        return Capsule(P(ShoulderL.X + 2, ShoulderL.Y - 2), end, UpperArmRadius + grow, LowerArmRadius + grow + hemFlare * (1 - reach) + 1);
    }

    public static SKPath LowerSleeve(float grow, float reach = 1, float cuff = 0) =>
        Capsule(ElbowL, Lerp(ElbowL, WristL, reach), LowerArmRadius + grow + 1, LowerArmRadius + grow - 1 + cuff);

    /// <summary>A trouser leg from the hip joint to <paramref name="toY"/> along the upper leg.</summary>
    public static SKPath UpperLeg(float grow, float reach)
    {
        // Here reach is a fraction of the way from hip to knee, not a y coordinate: 0.5 ends at y
        // 583 and 1 at the knee, y 640.
        var end = Lerp(HipJointL, KneeL, reach);
        return Capsule(P(HipJointL.X - 1, HipJointL.Y - 8), end, UpperLegRadius + grow, LowerLegRadius + grow + 4);
    }

    public static SKPath LowerLeg(float grow, float reach = 1, float flare = 0)
    {
        var end = Lerp(KneeL, AnkleL, reach);
        var p = new SKPath();
        // Starting 8 px above the knee overlaps an upper leg that reaches it, so no gap shows at
        // the joint.
        p.MoveTo(KneeL.X - LowerLegRadius - grow - 3, KneeL.Y - 8);
        p.LineTo(end.X - LowerLegRadius - grow + 3 - flare, end.Y);
        p.QuadTo(end.X, end.Y + 5, end.X + LowerLegRadius + grow - 2 + flare, end.Y);
        p.LineTo(KneeL.X + LowerLegRadius + grow + 4, KneeL.Y - 8);
        p.Close();
        return p;
    }

    public static SKPath Waist(float grow, float bottom)
    {
        var p = new SKPath();
        p.MoveTo(CX - WaistHalfWidth - grow, WaistY - 2);
        p.LineTo(CX + WaistHalfWidth + grow, WaistY - 2);
        p.CubicTo(CX + HipHalfWidth + grow + 6, HipY - 24, CX + HipHalfWidth + grow + 6, HipY, CX + HipHalfWidth + grow - 2, bottom);
        p.LineTo(CX + 4, bottom);
        p.QuadTo(CX, bottom - 10, CX - 4, bottom);
        p.LineTo(CX - HipHalfWidth - grow + 2, bottom);
        p.CubicTo(CX - HipHalfWidth - grow - 6, HipY, CX - HipHalfWidth - grow - 6, HipY - 24, CX - WaistHalfWidth - grow, WaistY - 2);
        p.Close();
        return p;
    }

    /// <summary>
    /// t is not clamped, so a reach above 1 runs past the joint.
    /// </summary>
    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Paints both sides of a pair: the left as drawn, the right mirrored.</summary>
    public static Dictionary<string, Paint> Pair(string left, string right, Action<SKCanvas> draw) => new()
    {
        [left] = c => BodyArt.Side(c, true, () => draw(c)),
        [right] = c => BodyArt.Side(c, false, () => draw(c)),
    };
}
