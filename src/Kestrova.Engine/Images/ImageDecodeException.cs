namespace Kestrova.Engine.Images;

/// <summary>The bytes are not a picture we can decode, or a bigger one than the limits allow.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message) : base(message)
    {
    }
}
