using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>
/// White shapes made in code for panels and buttons: tint them with the image colour. Rounded rectangles
/// come nine-sliced, so one small texture serves every size. Edges are anti-aliased.
/// </summary>
public static class UISprites
{
    private static readonly Dictionary<(string, int), Sprite> Cache = new();
    private static readonly object Gate = new();

    // Pictures of one run: their renderer copies go with the run's renderer.
    static UISprites() => LifetimeRegistry.Register(typeof(UISprites), () =>
    {
        lock (Gate) Cache.Clear();
    }, ResetOrder.Engine);

    /// <summary>A rounded rectangle with corners of <paramref name="radius"/> pixels, sliced at the corners.</summary>
    public static Sprite RoundedRect(int radius)
    {
        if (radius is < 1 or > 512) throw new ArgumentOutOfRangeException(nameof(radius), "the corner radius is 1 to 512 pixels");
        return Cached("rounded", radius, () =>
        {
            int size = radius * 2 + 2;
            var texture = Shape(size, size, (x, y) => RoundedCoverage(x, y, size, size, radius), $"rounded-{radius}");
            return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), texture.Name)
            {
                Border = new Vector4(radius, radius, radius, radius),
            };
        });
    }

    /// <summary>A filled circle <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(int diameter)
    {
        if (diameter is < 2 or > 1024) throw new ArgumentOutOfRangeException(nameof(diameter), "the diameter is 2 to 1024 pixels");
        return Cached("circle", diameter, () =>
        {
            float r = diameter / 2f;
            var texture = Shape(diameter, diameter, (x, y) =>
                Math.Clamp(r - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) + 0.5f, 0, 1), $"circle-{diameter}");
            return Sprite.FromTexture(texture);
        });
    }

    /// <summary>A ring <paramref name="diameter"/> pixels across and <paramref name="thickness"/> pixels thick (for radial progress).</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        if (diameter is < 4 or > 1024) throw new ArgumentOutOfRangeException(nameof(diameter), "the diameter is 4 to 1024 pixels");
        if (thickness < 1 || thickness * 2 > diameter) throw new ArgumentOutOfRangeException(nameof(thickness),
            "the ring must be thinner than half its diameter");
        return Cached("ring" + thickness, diameter, () =>
        {
            float r = diameter / 2f;
            var texture = Shape(diameter, diameter, (x, y) =>
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                return Math.Clamp(MathF.Min(r - d + 0.5f, d - (r - thickness) + 0.5f), 0, 1);
            }, $"ring-{diameter}-{thickness}");
            return Sprite.FromTexture(texture);
        });
    }

    /// <summary>
    /// The edge of a rounded rectangle: corners of <paramref name="radius"/> pixels, <paramref name="thickness"/>
    /// pixels thick, sliced at the corners and hollow inside (draw it without its centre).
    /// </summary>
    public static Sprite RoundedOutline(int radius, int thickness)
    {
        if (radius is < 1 or > 512) throw new ArgumentOutOfRangeException(nameof(radius), "the corner radius is 1 to 512 pixels");
        if (thickness < 1 || thickness >= radius) throw new ArgumentOutOfRangeException(nameof(thickness),
            "the edge is at least 1 pixel thick and thinner than the corner radius");
        return Cached("outline" + thickness, radius, () =>
        {
            int size = radius * 2 + 2;
            var texture = Shape(size, size, (x, y) =>
                MathF.Min(RoundedCoverage(x, y, size, size, radius),
                    1 - RoundedCoverage(x - thickness, y - thickness, size - 2 * thickness, size - 2 * thickness, radius - thickness, inner: true)),
                $"outline-{radius}-{thickness}");
            return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), texture.Name)
            {
                Border = new Vector4(radius, radius, radius, radius),
            };
        });
    }

    private static Sprite Cached(string kind, int size, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((kind, size), out var s)) return s;
            s = make();
            Cache[(kind, size)] = s;
            return s;
        }
    }

    private static Texture2D Shape(int width, int height, Func<int, int, float> coverage, string name)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(coverage(x, y) * 255);
        }
        return new Texture2D(width, height, pixels, name);
    }

    private static float RoundedCoverage(int x, int y, int width, int height, int radius, bool inner = false)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        // The hole of an outline ends at its own edges: outside them nothing of it is covered.
        if (inner && (p.X < 0 || p.Y < 0 || p.X > width || p.Y > height)) return 0;
        float cx = Math.Clamp(p.X, radius, width - radius);
        float cy = Math.Clamp(p.Y, radius, height - radius);
        float d = Vector2.Distance(p, new Vector2(cx, cy));
        return Math.Clamp(radius - d + 0.5f, 0, 1);
    }
}
