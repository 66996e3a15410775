using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>Geometry of a nine-sliced sprite: a 4×4 grid whose outer rows and columns keep the border sizes.</summary>
internal static class NineSlice
{
    public static void Write(UIMeshWriter w, Rect r, Sprite sprite, float unitsPerPixel, bool fillCenter, Color color)
    {
        var border = sprite.Border * unitsPerPixel; // left, bottom, right, top
        // Borders larger than the rectangle shrink together, so the corners never overlap.
        float sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1;
        float sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1;
        Span<float> xs = [r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax];

        var tex = sprite.Texture;
        var sr = sprite.Rect;
        // Texture V runs downwards: the sprite's bottom row is at its rect's YMax.
        Span<float> us = [sr.XMin / tex.Width, (sr.XMin + sprite.Border.X) / tex.Width, (sr.XMax - sprite.Border.Z) / tex.Width, sr.XMax / tex.Width];
        Span<float> vs = [sr.YMax / tex.Height, (sr.YMax - sprite.Border.Y) / tex.Height, (sr.YMin + sprite.Border.W) / tex.Height, sr.YMin / tex.Height];

        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !fillCenter) continue;
            if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
            w.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
        }
    }
}
