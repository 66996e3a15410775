using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Images;

/// <summary>Moves pictures between encoded bytes and <see cref="Texture2D"/>.</summary>
public static class TextureImages
{
    /// <summary>Decodes a PNG or JPEG into a new texture; throws <see cref="ImageDecodeException"/> on bad or oversized data.</summary>
    public static Texture2D LoadTexture(ReadOnlySpan<byte> encoded, string name = "", ImageLimits? limits = null)
    {
        var image = ImageCodec.Decode(encoded, limits);
        return new Texture2D(image.Width, image.Height, image.Rgba, name);
    }

    /// <summary>
    /// Replaces the pixels of <paramref name="texture"/> with a decoded picture of the same size and marks it changed.
    /// A texture's size is fixed, so a picture of another size is refused.
    /// </summary>
    public static void LoadImage(this Texture2D texture, ReadOnlySpan<byte> encoded, ImageLimits? limits = null)
    {
        var image = ImageCodec.Decode(encoded, limits);
        if (image.Width != texture.Width || image.Height != texture.Height)
            throw new ImageDecodeException($"the image is {image.Width}x{image.Height} but the texture is {texture.Width}x{texture.Height}");
        image.Rgba.CopyTo(texture.Pixels, 0);
        texture.Apply();
    }

    /// <summary>PNG of the texture: RGBA (colour type 6) with alpha, RGB (colour type 2) without.</summary>
    public static byte[] EncodeToPng(this Texture2D texture, bool withAlpha = true) =>
        PngEncoder.Encode(texture.Width, texture.Height, texture.Pixels, withAlpha);
}
