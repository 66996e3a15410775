namespace Kestrova.Engine.Images;

/// <summary>Straight RGBA pixels, rows top first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba, ImageFormat Format);

public enum ImageFormat
{
    Png,
    Jpeg,
}
