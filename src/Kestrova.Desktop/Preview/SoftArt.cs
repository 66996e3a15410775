using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Desktop.Preview;

/// <summary>The preview's backdrop pictures, painted in code: soft gradients, a glow, a ground shadow and gradient cards.</summary>
public static class SoftArt
{
    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, one pixel wide, to be stretched.</summary>
    public static Sprite Gradient(int height, Color top, Color bottom, float pixelsPerUnit) =>
        Paint("gradient", 4, height, pixelsPerUnit, (_, y) => Color.Lerp(top, bottom, Smooth(y)));

    /// <summary>A round glow, opaque in the middle and fading to nothing at the edge.</summary>
    public static Sprite Glow(int diameter, Color colour, float pixelsPerUnit) =>
        Paint("glow", diameter, diameter, pixelsPerUnit, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2;
            return colour with { A = colour.A * (1 - Smooth(Math.Clamp(d, 0, 1))) };
        });

    /// <summary>The soft oval shadow that stands a figure on the ground.</summary>
    public static Sprite Shadow(int width, int height, Color colour, float pixelsPerUnit) =>
        Paint("shadow", width, height, pixelsPerUnit, (x, y) =>
        {
            var p = new Vector2(x - 0.5f, y - 0.5f) * 2;
            float d = p.Length();
            return colour with { A = colour.A * MathF.Pow(1 - Math.Clamp(d, 0, 1), 1.6f) };
        });

    /// <summary>A card with rounded corners and a gentle vertical gradient, at its pixel size.</summary>
    public static Sprite Card(int width, int height, int radius, Color top, Color bottom) =>
        Paint("card", width, height, 100, (x, y) =>
        {
            float px = x * width, py = y * height;
            float cx = Math.Clamp(px, radius, width - radius), cy = Math.Clamp(py, radius, height - radius);
            float outside = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) - radius;
            var c = Color.Lerp(top, bottom, Smooth(y));
            return c with { A = c.A * Math.Clamp(0.5f - outside, 0, 1) };
        });

    /// <summary>The <paramref name="i"/>th of a row of pastel hues spread round the colour wheel.</summary>
    public static Color Pastel(int i, float saturation = 0.16f, float value = 0.99f)
    {
        float h = (0.95f + i * 0.61803f) % 1f;
        return new Color(Channel(5), Channel(3), Channel(1));

        float Channel(float n)
        {
            float k = (n + h * 6) % 6;
            return value - value * saturation * MathF.Max(0, MathF.Min(MathF.Min(k, 4 - k), 1));
        }
    }

    private static Sprite Paint(string name, int width, int height, float pixelsPerUnit, Func<float, float, Color> colourAt)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = colourAt((x + 0.5f) / width, (y + 0.5f) / height);
                int i = (y * width + x) * 4;
                rgba[i] = Byte(c.R);
                rgba[i + 1] = Byte(c.G);
                rgba[i + 2] = Byte(c.B);
                rgba[i + 3] = Byte(c.A);
            }
        var texture = new Texture2D(width, height, rgba, "preview-" + name);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), name, pixelsPerUnit);
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
