using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>
/// The keyboard focus as people look for it: a ring around the focused control, drawn over everything else
/// on its canvas and clipped as the control is. A light halo next to the control and a dark edge outside it
/// keep the ring readable on light and dark backgrounds alike; its sizes are logical pixels, drawn at the
/// target's own pixel size so it stays crisp in an enlarged window.
/// </summary>
public static class FocusRing
{
    public static readonly Color Edge = Color.FromBytes(28, 36, 96);
    public static readonly Color Halo = Color.White;

    /// <summary>Logical pixels between the control and the dark edge (the halo's width).</summary>
    public const float Gap = 2;

    /// <summary>Logical pixels of the dark edge.</summary>
    public const float Thickness = 3;

    /// <summary>Logical pixels of the outer corner radius.</summary>
    public const float Radius = 14;

    /// <summary>How far outside the control the ring reaches, in logical pixels.</summary>
    public const float Reach = Gap + Thickness;

    /// <summary>
    /// Writes the ring around <paramref name="rect"/> (in the control's space, mapped to target pixels by
    /// <paramref name="toPixels"/>); <paramref name="pixelsPerLogical"/> is the target's pixels per logical pixel.
    /// </summary>
    internal static void Write(UIMeshWriter writer, CanvasMesh mesh, Rect rect, Matrix3x2 toPixels, float alpha, RectInt? clip, float pixelsPerLogical)
    {
        float unitsToPixels = new Vector2(toPixels.M11, toPixels.M12).Length();
        if (!(unitsToPixels > 0) || !(pixelsPerLogical > 0)) return;
        int thickness = Math.Max(1, (int)MathF.Round(Thickness * pixelsPerLogical));
        int gap = Math.Max(1, (int)MathF.Round(Gap * pixelsPerLogical));
        int radius = Math.Max(thickness + gap + 2, (int)MathF.Round(Radius * pixelsPerLogical));
        float unitsPerPixel = 1 / unitsToPixels;

        Band(rect, gap * unitsPerPixel, UISprites.RoundedOutline(radius - thickness, gap), Halo);
        Band(rect, (gap + thickness) * unitsPerPixel, UISprites.RoundedOutline(radius, thickness), Edge);

        void Band(Rect around, float grow, Sprite outline, Color color)
        {
            var box = new Rect(around.X - grow, around.Y - grow, around.Width + 2 * grow, around.Height + 2 * grow);
            writer.Begin(mesh, toPixels, alpha, Color.White, outline.Texture, BlendMode.Alpha, clip);
            NineSlice.Write(writer, box, outline, unitsPerPixel, fillCenter: false, color);
            writer.End();
        }
    }
}
