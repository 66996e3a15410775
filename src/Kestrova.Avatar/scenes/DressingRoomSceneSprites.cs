using Kestrova.Engine;
using Kestrova.Engine.Rendering;

/// <summary>
/// The soft backdrops of the dressing room's cards: rounded plates washed from one pastel to another. Their colour
/// is in the picture, not the tint, so that a card can fade itself by a white half-transparent tint.
/// </summary>
public static class DressingRoomSceneSprites
{
    public const int Width = 320;
    public const int Height = 520;
    public const int Radius = 30;

    private static readonly Dictionary<(Color, Color), Sprite> Cache = new();
    private static readonly Lock Gate = new();

    static DressingRoomSceneSprites() => LifetimeRegistry.Register(typeof(DressingRoomSceneSprites), () =>
    {
        lock (Gate) Cache.Clear();
    });

    public static Sprite Plate(Color top, Color bottom)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((top, bottom), out var cached)) return cached;
            var pixels = new byte[Width * Height * 4];
            for (int y = 0; y < Height; y++)
            {
                var (r, g, b, _) = Color.Lerp(top, bottom, y / (Height - 1f)).ToBytes();
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    pixels[i] = r;
                    pixels[i + 1] = g;
                    pixels[i + 2] = b;
                    pixels[i + 3] = (byte)MathF.Round(Coverage(x, y) * 255);
                }
            }
            var sprite = Sprite.FromTexture(new Texture2D(Width, Height, pixels, "dressing-room-plate"));
            Cache[(top, bottom)] = sprite;
            return sprite;
        }
    }

    /// <summary>How much of pixel (x, y) lies inside the rounded rectangle, for smooth corners.</summary>
    private static float Coverage(int x, int y)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, Radius, Width - Radius), cy = Math.Clamp(py, Radius, Height - Radius);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        return Math.Clamp(Radius - d + 0.5f, 0, 1);
    }
}
