/*
 * Makes eye items from a left and a right shape, each painted in three slots: whites, iris and
 * lashes. Both runs one of those painters for the two eyes, mirroring and enlarging the canvas
 * around it, so the painters only ever draw at the left position. Opening supplies the outline
 * that the three share, so lid and tilt changes reach them together. Closed shapes draw only in
 * the lash slot, and dot eyes skip the whites.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;
using static Kestrova.Content.Art.Figure;
using static Kestrova.Content.Art.Shapes;

namespace Kestrova.Content.Art;

/// <summary>
/// Eyes in three layers: the whites, the iris (grey, so the eye colour tints it) and on top the
/// lashes and catch-lights, which must stay dark and white whatever the colour.
/// </summary>
public static class EyesArt
{
    private static readonly SKColor Lash = Tone.Hex("3B2B31");
    private static readonly SKColor WhiteLine = Tone.Hex("B9AEB4");

    /// <summary>One eye, drawn for the viewer's left; <see cref="Closed"/> eyes have only a lash line.</summary>
    private sealed record EyeShape(float Rx, float Ry, float Iris, float Tilt = 0, float LidCut = 0, bool Closed = false,
        bool Wing = false, bool Star = false, bool DotOnly = false, float LidSlant = 0);

    /// <summary>
    /// The eyes are separate so that a style can mix them, as Cheeky Wink does with one open and
    /// one closed.
    /// </summary>
    private sealed record Style(string Name, EyeShape Left, EyeShape Right);

    private static readonly Style[] Styles =
    [
        new("Sparkle Round", new(18, 21, 14.5f), new(18, 21, 14.5f)),
        new("Gentle Almond", new(19, 15, 12, Tilt: 2), new(19, 15, 12, Tilt: 2)),
        new("Sleepy Sunday", new(18, 18, 13, LidCut: 0.45f), new(18, 18, 13, LidCut: 0.45f)),
        new("Happy Crescent", new(17, 14, 0, Closed: true), new(17, 14, 0, Closed: true)),
        new("Cat Eye", new(19, 16, 12.5f, Tilt: 5, Wing: true), new(19, 16, 12.5f, Tilt: 5, Wing: true)),
        new("Cheeky Wink", new(18, 21, 14.5f), new(17, 14, 0, Closed: true)),
        new("Starry Gaze", new(18, 21, 15, Star: true), new(18, 21, 15, Star: true)),
        new("Button Dots", new(9, 11, 9, DotOnly: true), new(9, 11, 9, DotOnly: true)),
        new("Determined", new(18, 18, 13.5f, LidSlant: 7), new(18, 18, 13.5f, LidSlant: 7)),
    ];

    public static IReadOnlyList<ItemDesign> Items() => Styles.Select(s => new ItemDesign(EquipType.Eyes, s.Name,
        new Dictionary<string, Paint>
        {
            ["eyes"] = c => Both(c, s, Whites),
            ["eyes_iris"] = c => Both(c, s, Iris),
            ["eyes_lash"] = c => Both(c, s, Lashes),
        }, SubType: "eyes")).ToArray();

    private static void Both(SKCanvas c, Style s, Action<SKCanvas, EyeShape> draw)
    {
        // Chibi eyes are big: the shapes are drawn at a comfortable size and scaled up about each eye.
        BodyArt.Side(c, true, () => { c.Save(); c.Scale(1.3f, 1.3f, X, EyeY); draw(c, s.Left); c.Restore(); });
        // X is the left eye's centre here too; Side flips it to CX + EyeDX. The catch-lights are
        // therefore mirrored as well.
        BodyArt.Side(c, false, () => { c.Save(); c.Scale(1.3f, 1.3f, X, EyeY); draw(c, s.Right); c.Restore(); });
    }

    private static float X => CX - EyeDX;

    /// <summary>The eye opening: an oval whose outer corner lifts by the tilt, cut flat on top by a heavy lid.</summary>
    private static SKPath Opening(EyeShape e)
    {
        var p = new SKPath();
        // The height of the control points, not of the drawn edge. Without tilt the curve reaches
        // only three quarters of the way: with Ry = 21 it peaks 15.75 above EyeY.
        var top = EyeY - e.Ry;
        var bottom = EyeY + e.Ry;
        p.MoveTo(X - e.Rx, EyeY - e.Tilt);
        p.CubicTo(X - e.Rx, top - e.Tilt, X + e.Rx, top + e.Tilt * 0.3f, X + e.Rx, EyeY + e.Tilt * 0.3f);
        p.CubicTo(X + e.Rx, bottom, X - e.Rx, bottom, X - e.Rx, EyeY - e.Tilt);
        p.Close();
        if (e.LidCut > 0 || e.LidSlant > 0)
        {
            // LidCut is a share of the full control height. For Sleepy Sunday, -18 + 36 * 0.45
            // puts the lid at 1.8 above EyeY, which removes nearly the whole upper half. LidSlant
            // raises the outer end of the lid and lowers the inner end.
            var cut = top + e.Ry * 2 * e.LidCut;
            using var lid = Poly(true, P(X - e.Rx - 4, cut - e.LidSlant), P(X + e.Rx + 4, cut + e.LidSlant),
                P(X + e.Rx + 4, top - 30), P(X - e.Rx - 4, top - 30));
            var cutPath = p.Op(lid, SKPathOp.Difference);
            // The caller disposes what it receives, so the uncut path must be released here. If
            // the cut fails, the uncut path is returned instead.
            if (cutPath is not null) { p.Dispose(); return cutPath; }
        }
        return p;
    }

    private static void Whites(SKCanvas c, EyeShape e)
    {
        if (e.Closed || e.DotOnly) return;
        using var eye = Opening(e);
        Ink.Shape(c, eye, new Material(SKColors.White, Tone.Hex("E6E1EA"), WhiteLine, SKColors.White), line: 1.6f, shadeDx: 0, shadeDy: -5);
    }

    private static void Iris(SKCanvas c, EyeShape e)
    {
        if (e.Closed) return;
        // The iris sits below the centre: with Ry = 21 it moves down by 4.62, so one of radius
        // 14.5 reaches 19.12 below EyeY, and the opening trims it at 15.75.
        var cy = EyeY + (e.DotOnly ? 0 : e.Ry * 0.22f);
        using var iris = e.DotOnly ? Oval(X, EyeY, e.Rx, e.Ry) : Oval(X, cy, e.Iris * 0.92f, e.Iris);
        using var eye = Opening(e);
        // A dot eye has no whites to stay within, so its iris serves as its own clip.
        Ink.Inside(c, e.DotOnly ? iris : eye, () =>
        {
            using var paint = Ink.Solid(SKColors.White);
            var b = iris.Bounds;
            paint.Shader = SKShader.CreateLinearGradient(new(b.MidX, b.Top), new(b.MidX, b.Bottom),
                [Tone.Hex("9A9A9A"), Tone.Hex("D8D8D8"), Tone.Hex("FFFFFF")], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(iris, paint);
            Ink.Stroke(c, iris, Tone.Hex("5C5C5C"), 1.8f);
            if (!e.DotOnly)
            {
                using var pupil = Oval(X, cy + 1, e.Iris * 0.42f, e.Iris * 0.5f);
                Ink.Fill(c, pupil, Tone.Hex("3A3A3A"));
            }
        });
    }

    private static void Lashes(SKCanvas c, EyeShape e)
    {
        // Returns before the catch-lights. The three painters test Closed before they read Iris,
        // so the 0 given for closed shapes is never used.
        if (e.Closed)
        {
            using var arc = Curve(P(X - e.Rx, EyeY + 3), P(X, EyeY - e.Ry * 1.4f), P(X + e.Rx, EyeY + 3));
            Ink.Stroke(c, arc, Lash, 4.2f);
            Ink.Stroke(c, Line(P(X - e.Rx, EyeY + 3), P(X - e.Rx - 5, EyeY + 6)), Lash, 3f);
            return;
        }
        // Same formula as in Iris; the two must agree, or the catch-lights drift off the iris.
        var cy = EyeY + (e.DotOnly ? 0 : e.Ry * 0.22f);
        if (!e.DotOnly)
        {
            using var eye = Opening(e);
            // Bounds takes in the control points, so for an uncut, untilted eye with Ry = 21 it
            // spans 42 units. The clip below then ends at -21 + 42 * 0.42, about 3.4 above EyeY,
            // and the lower lid gets no heavy line.
            var b = eye.Bounds;
            // The upper lid: the top half of the opening's outline drawn heavy, flicked at the outer corner.
            Ink.Inside(c, Round(b.Left - 8, b.Top - 8, b.Right + 8, b.Top + b.Height * 0.42f, 2), () => Ink.Stroke(c, eye, Lash, 4.6f));
            using var flick = Curve(P(b.Left + 2, b.Top + b.Height * 0.3f), P(b.Left - 5, b.Top + 2), P(b.Left - 9, b.Top - 1));
            Ink.Stroke(c, flick, Lash, 3.2f);
            if (e.Wing)
            {
                using var wing = Poly(true, P(b.Left + 2, b.Top + 3), P(b.Left - 12, b.Top - 8), P(b.Left + 6, b.Top + 8));
                Ink.Fill(c, wing, Lash);
            }
        }
        // The main light lies up and towards the nose, the small one diagonally opposite. For a
        // 14.5 iris the first is about 5 units across and 6 up from the iris centre.
        var hx = X + (e.DotOnly ? 3 : e.Iris * 0.35f);
        var hy = cy - (e.DotOnly ? 4 : e.Iris * 0.42f);
        if (e.Star)
        {
            using var star = BadgeArt.Star(hx, hy + 2, 6.5f, 2.6f, 4);
            Ink.Fill(c, star, SKColors.White);
        }
        else Ink.Dot(c, hx, hy, e.DotOnly ? 2.6f : 4.6f, SKColors.White);
        if (!e.DotOnly) Ink.Dot(c, X - e.Iris * 0.4f, cy + e.Iris * 0.45f, 2.2f, SKColors.White.WithAlpha(220));
    }
}
