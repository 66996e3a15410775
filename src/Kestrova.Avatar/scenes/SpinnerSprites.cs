using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

/// <summary>
/// The loading spinner's pictures: a ring of six dots that shrink and fade behind the leading one, so
/// that turning the picture by a sixth looks like motion, around a small shape in the middle. Each
/// picture has its own colour and shape, and the loading panel moves on to the next one now and then.
/// </summary>
public static class SpinnerSprites
{
    public const int Size = 256;
    private const int Samples = 4;

    private static readonly (string Name, Color Color, Func<Vector2, bool> Shape)[] Pictures =
    [
        ("spinner-heart", SceneStyle.Pink, Heart),
        ("spinner-star", SceneStyle.Lavender, Star),
        ("spinner-flower", SceneStyle.Mint, Flower),
        ("spinner-sun", SceneStyle.Peach, Sun),
    ];

    private static Sprite[]? made;
    private static readonly Lock Gate = new();

    static SpinnerSprites() => LifetimeRegistry.Register(typeof(SpinnerSprites), () =>
    {
        lock (Gate) made = null;
    });

    /// <summary>The four pictures, made once and shared by every loading panel.</summary>
    public static Sprite[] All()
    {
        lock (Gate)
        {
            return made ??= Pictures.Select(p => Sprite.FromTexture(Paint(p.Color, p.Shape), p.Name)).ToArray();
        }
    }

    private static Texture2D Paint(Color color, Func<Vector2, bool> centre)
    {
        var pixels = new byte[Size * Size * 4];
        var (r, g, b, _) = color.ToBytes();
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float alpha = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                // Unit space: the picture spans -1..1, Y up.
                var p = new Vector2((x + (sx + 0.5f) / Samples) / Size * 2 - 1, 1 - (y + (sy + 0.5f) / Samples) / Size * 2);
                alpha += Coverage(p, centre) / (Samples * Samples);
            }
            int i = (y * Size + x) * 4;
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255);
        }
        return new Texture2D(Size, Size, pixels, "spinner");
    }

    /// <summary>How opaque the picture is at one sample point.</summary>
    private static float Coverage(Vector2 p, Func<Vector2, bool> centre)
    {
        if (centre(p / 0.34f)) return 1;
        for (int i = 0; i < 6; i++)
        {
            // The leading dot is at the top; the others trail it anticlockwise, as the spinner turns clockwise.
            float angle = MathF.PI / 2 + i * MathF.PI / 3;
            var dot = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.72f;
            float radius = 0.2f - i * 0.022f;
            if (Vector2.DistanceSquared(p, dot) <= radius * radius) return 1 - i * 0.13f;
        }
        return 0;
    }

    private static bool Heart(Vector2 p)
    {
        float x = p.X * 1.15f, y = p.Y * 1.15f + 0.15f;
        float a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    }

    private static readonly Vector2[] StarCorners = Enumerable.Range(0, 10)
        .Select(i => new Vector2(MathF.Cos(MathF.PI / 2 + i * MathF.PI / 5), MathF.Sin(MathF.PI / 2 + i * MathF.PI / 5)) * (i % 2 == 0 ? 1f : 0.46f))
        .ToArray();

    private static bool Star(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = StarCorners.Length - 1; i < StarCorners.Length; j = i++)
        {
            var a = StarCorners[i];
            var b = StarCorners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool Flower(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        return r <= 0.62f + 0.38f * MathF.Abs(MathF.Cos(2.5f * angle));
    }

    private static bool Sun(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        return r <= 0.62f || (r <= 1 && MathF.Cos(8 * angle) > 0.55f && r > 0.7f);
    }
}
