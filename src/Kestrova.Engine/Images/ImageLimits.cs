namespace Kestrova.Engine.Images;

/// <summary>What a decoder accepts before it refuses: pictures come from the network and must not exhaust memory.</summary>
public sealed record ImageLimits(long MaxBytes = 32L * 1024 * 1024, int MaxWidth = 8192, int MaxHeight = 8192, long MaxPixels = 8192L * 8192)
{
    public static ImageLimits Default { get; } = new();
}
