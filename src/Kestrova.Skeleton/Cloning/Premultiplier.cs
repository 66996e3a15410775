using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>Straight-alpha pictures become premultiplied ones, the form skeletons draw and blend in.</summary>
public static class Premultiplier
{
    public static Texture2D CreatePremultipliedCopy(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var pixels = (byte[])source.Pixels.Clone();
        PixelMath.PremultiplyInPlace(pixels);
        return new Texture2D(source.Width, source.Height, pixels, source.Name + " (premultiplied)") { Filter = source.Filter };
    }
}
