using Kestrova.Content.Art;
using SkiaSharp;

namespace Kestrova.Content.Rig;

/// <summary>Something a pose holds: its slot (drawn over the whole figure), the bone it rides on and its picture, centred at a canvas point.</summary>
public sealed record AvatarProp(string Slot, string Bone, string Attachment, SKPoint Centre, SKBitmap Picture);

/// <summary>
/// Props of the picture poses. They are no item: no equip type fills their slots, which are empty in the setup pose
/// and shown only by the pose that holds them, so the dressing scene never shows one.
/// </summary>
public static class AvatarProps
{
    public const string HeartSlot = "prop_front";
    public const string Heart = "prop_heart";

    /// <summary>Before the chest, where the heart pose brings its hands together.</summary>
    private static readonly SKPoint HeartCentre = new(Figure.CX, 402);

    public static IReadOnlyList<AvatarProp> All() => [new(HeartSlot, "torso", Heart, HeartCentre, PaintHeart())];

    private static SKBitmap PaintHeart()
    {
        const int w = 96, h = 88;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var heart = new SKPath();
        heart.MoveTo(w / 2f, h - 8);
        heart.CubicTo(6, h * 0.52f, 2, 10, w * 0.28f, 8);
        heart.CubicTo(w * 0.4f, 6, w * 0.48f, 14, w / 2f, 24);
        heart.CubicTo(w * 0.52f, 14, w * 0.6f, 6, w * 0.72f, 8);
        heart.CubicTo(w - 2, 10, w - 6, h * 0.52f, w / 2f, h - 8);
        heart.Close();
        Ink.Shape(canvas, heart, Material.Of("FF6F9F"), gloss: true, shadeDx: 4, shadeDy: 5);
        return bitmap;
    }
}
