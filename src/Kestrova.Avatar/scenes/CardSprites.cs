using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

/// <summary>
/// The rounded outline that marks a worn item or an open tab: a white ring in the shape of the cards,
/// nine-sliced so one small texture fits every size; tint it with the image colour.
/// </summary>
public static class CardSprites
{
    private static readonly Dictionary<(int, int), Sprite> Cache = new();
    private static readonly object Gate = new();

    public static Sprite RoundedOutline(int radius, int thickness)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((radius, thickness), out var cached)) return cached;
            int size = radius * 2 + 2;
            var rgba = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float outer = Coverage(x, y, size, radius, 0);
                float inner = Coverage(x, y, size, radius - thickness, thickness);
                float a = Math.Clamp(outer - inner, 0, 1);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255);
            }
            var texture = new Texture2D(size, size, rgba, $"outline-{radius}-{thickness}");
            var sprite = new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), texture.Name)
            {
                Border = new Vector4(radius, radius, radius, radius),
            };
            Cache[(radius, thickness)] = sprite;
            return sprite;
        }
    }

    /// <summary>A rounded tile filled with <paramref name="fill"/> and edged with <paramref name="ring"/>, nine-sliced; its colours are its own.</summary>
    public static Sprite Tile(int radius, Color fill, Color ring, int thickness, string name)
    {
        int size = radius * 2 + 2;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float outer = Coverage(x, y, size, radius, 0);
            float inner = Coverage(x, y, size, radius - thickness, thickness);
            // The ring's colour outside the inner edge, the fill's inside it, cut to the outer shape.
            var c = Color.Lerp(ring, fill, thickness > 0 ? inner : 1);
            int i = (y * size + x) * 4;
            rgba[i] = (byte)MathF.Round(c.R * 255);
            rgba[i + 1] = (byte)MathF.Round(c.G * 255);
            rgba[i + 2] = (byte)MathF.Round(c.B * 255);
            rgba[i + 3] = (byte)MathF.Round(Math.Clamp(outer * c.A, 0, 1) * 255);
        }
        var texture = new Texture2D(size, size, rgba, name);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), name)
        {
            Border = new Vector4(radius, radius, radius, radius),
        };
    }

    // How much of the pixel lies inside a rounded square inset by `inset` with corners of `radius`.
    private static float Coverage(int x, int y, int size, int radius, int inset)
    {
        if (radius <= 0) return 0;
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float lo = inset + radius, hi = size - inset - radius;
        var nearest = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
        return Math.Clamp(radius - Vector2.Distance(p, nearest) + 0.5f, 0, 1);
    }
}
