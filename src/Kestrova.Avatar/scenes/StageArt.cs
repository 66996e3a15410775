using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

/// <summary>The stage's soft scenery, painted in code: a vertical sky gradient, a round glow behind the avatar and the shadow at its feet.</summary>
public static class StageArt
{
    public static Sprite Gradient(Color top, Color bottom)
    {
        const int h = 256;
        var rgba = new byte[4 * h];
        for (int y = 0; y < h; y++)
        {
            // Texture rows run top-down.
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            Put(rgba, y, c, 1);
        }
        return Sprite.FromTexture(new Texture2D(1, h, rgba, "stage-gradient"));
    }

    public static Sprite Glow(Color color) => Radial(128, 1, color, "stage-glow");

    public static Sprite Shadow(Color color) => Radial(128, 1, color, "stage-shadow");

    // A disc that fades from its centre to nothing at its rim, smoothly.
    private static Sprite Radial(int size, float reach, Color color, string name)
    {
        var rgba = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / (r * reach);
            float t = Math.Clamp(1 - d, 0, 1);
            Put(rgba, y * size + x, color, t * t * (3 - 2 * t));
        }
        return Sprite.FromTexture(new Texture2D(size, size, rgba, name));
    }

    private static void Put(byte[] rgba, int pixel, Color c, float alpha)
    {
        int i = pixel * 4;
        rgba[i] = (byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255);
        rgba[i + 1] = (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255);
        rgba[i + 2] = (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255);
        rgba[i + 3] = (byte)MathF.Round(Math.Clamp(c.A * alpha, 0, 1) * 255);
    }
}
