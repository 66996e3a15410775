using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

/// <summary>The magnifier on the search button: a white ring with a handle, to tint with the image colour.</summary>
public static class FindingSprites
{
    private static Sprite? magnifier;

    static FindingSprites() => LifetimeRegistry.Register(typeof(FindingSprites), () => magnifier = null);

    public static Sprite Magnifier()
    {
        if (magnifier != null) return magnifier;
        const int size = 64;
        var rgba = new byte[size * size * 4];
        var centre = new Vector2(26, 26);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float ring = 3.5f - MathF.Abs(Vector2.Distance(p, centre) - 16);
            // The handle runs from the ring's edge to the lower right corner.
            var along = Vector2.Normalize(new Vector2(1, 1));
            float t = Math.Clamp(Vector2.Dot(p - centre, along), 20, 40);
            float handle = 4.5f - Vector2.Distance(p, centre + along * t);
            float a = Math.Clamp(Math.Max(ring, handle), 0, 1);
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(a * 255);
        }
        var texture = new Texture2D(size, size, rgba, "magnifier");
        return magnifier = new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), texture.Name);
    }
}
