using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

/// <summary>
/// A quiet full-screen background: a soft vertical wash from sky to blush with a few blurred pastel
/// bubbles, for scenes that show nothing but a panel or the host's own screens on top.
/// </summary>
public static class CalmBackdrop
{
    private static readonly (Vector2 Anchor, float Size, Color Color)[] Bubbles =
    [
        (new Vector2(0.08f, 0.9f), 620, SceneStyle.Lavender.WithAlpha(0.22f)),
        (new Vector2(0.95f, 0.74f), 520, SceneStyle.Pink.WithAlpha(0.20f)),
        (new Vector2(0.18f, 0.32f), 460, SceneStyle.Mint.WithAlpha(0.20f)),
        (new Vector2(0.9f, 0.12f), 640, SceneStyle.Peach.WithAlpha(0.22f)),
        (new Vector2(0.55f, 0.55f), 380, SceneStyle.Sky.WithAlpha(0.14f)),
    ];

    private static Sprite? wash;
    private static Sprite? glow;
    private static readonly Lock Gate = new();

    static CalmBackdrop() => LifetimeRegistry.Register(typeof(CalmBackdrop), () =>
    {
        lock (Gate) wash = glow = null;
    });

    /// <summary>Fills <paramref name="parent"/> with the backdrop, in an object named "Backdrop" that lets touches through.</summary>
    public static RectTransform Build(SceneObject parent, string name = "Backdrop")
    {
        var root = UIFactory.Fill(name, parent);
        var background = root.SceneObject.AddComponent<Image>();
        background.Sprite = Wash();
        background.RaycastTarget = false;
        for (int i = 0; i < Bubbles.Length; i++)
        {
            var (anchor, size, color) = Bubbles[i];
            var bubble = UIFactory.Rect("Bubble" + (i + 1), root.SceneObject, new Vector2(size, size));
            bubble.AnchorMin = bubble.AnchorMax = anchor;
            var image = bubble.SceneObject.AddComponent<Image>();
            image.Sprite = Glow();
            image.Color = color;
            image.RaycastTarget = false;
        }
        return root;
    }

    private static Sprite Wash()
    {
        lock (Gate)
        {
            if (wash != null) return wash;
            const int height = 128;
            var pixels = new byte[height * 4];
            for (int y = 0; y < height; y++)
            {
                var (r, g, b, _) = Color.Lerp(SceneStyle.SkySoft, SceneStyle.PinkSoft, y / (height - 1f)).ToBytes();
                pixels[y * 4] = r;
                pixels[y * 4 + 1] = g;
                pixels[y * 4 + 2] = b;
                pixels[y * 4 + 3] = 255;
            }
            return wash = Sprite.FromTexture(new Texture2D(1, height, pixels, "calm-wash"));
        }
    }

    /// <summary>A white disc fading smoothly to nothing at its rim; tinted, it makes a blurred bubble.</summary>
    private static Sprite Glow()
    {
        lock (Gate)
        {
            if (glow != null) return glow;
            const int size = 128;
            var pixels = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                float t = Math.Clamp(1 - d, 0, 1);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(t * t * (3 - 2 * t) * 255);
            }
            return glow = Sprite.FromTexture(new Texture2D(size, size, pixels, "calm-glow"));
        }
    }
}
