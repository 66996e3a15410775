using Kestrova.Engine.Rendering;

namespace Kestrova.Skeletal;

/// <summary>Straight-alpha pictures become premultiplied ones, the form skeletons draw and blend in.</summary>
public static class Premultiplier
{
    public static Texture2D CreatePremultipliedCopy(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var pixels = (byte[])source.Pixels.Clone();
        PremultiplyInPlace(pixels);
        return new Texture2D(source.Width, source.Height, pixels, source.Name + " (premultiplied)") { Filter = source.Filter };
    }

    public static void PremultiplyInPlace(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }
}
