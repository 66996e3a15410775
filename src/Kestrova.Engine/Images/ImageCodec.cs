/*
 * Turns PNG or JPEG bytes into pixels through SkiaSharp, and passes PNG writing on to PngEncoder.
 * Decode runs from cheap checks to costly ones: byte count, signature, header, dimensions, and
 * only then the pixel buffer and the full decode. A refused picture raises ImageDecodeException,
 * which TryDecode turns into a false result with the message. No state is kept between calls.
 */
using SkiaSharp;

namespace Kestrova.Engine.Images;

/// <summary>
/// Decodes PNG and JPEG into straight RGBA and encodes PNG. Limits are checked against the byte count
/// and the header's dimensions before any pixel memory is taken, so a small file that claims to be
/// huge is refused instead of exhausting memory.
/// </summary>
public static class ImageCodec
{
    public static DecodedImage Decode(ReadOnlySpan<byte> data, ImageLimits? limits = null)
    {
        limits ??= ImageLimits.Default;
        if (data.IsEmpty) throw new ImageDecodeException("the image data is empty");
        if (data.Length > limits.MaxBytes)
            throw new ImageDecodeException($"the image data is {data.Length} bytes, more than the limit of {limits.MaxBytes}");

        // Checked before the codec is created, so other formats SkiaSharp might read are refused
        // here.
        var format = Sniff(data) ?? throw new ImageDecodeException("the data is neither a PNG nor a JPEG image");
        // The codec reads from this native copy, so the caller's span need not be pinned. The
        // codec is declared later and therefore disposed first.
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData) ?? throw new ImageDecodeException($"the {format} image is corrupt: its header cannot be read");

        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0) throw new ImageDecodeException($"the {format} image has no pixels ({width}x{height})");
        if (width > limits.MaxWidth || height > limits.MaxHeight)
            throw new ImageDecodeException($"the {format} image is {width}x{height}, beyond the limit of {limits.MaxWidth}x{limits.MaxHeight}");
        // The cast keeps the product from overflowing int: 50000 x 50000 is 2.5 billion. Under the
        // default limits the side checks already cap the count at 8192 x 8192, so this test
        // matters for custom limits.
        if ((long)width * height > limits.MaxPixels)
            throw new ImageDecodeException($"the {format} image has {(long)width * height} pixels, more than the limit of {limits.MaxPixels}");

        // Unpremul asks for straight alpha, as DecodedImage promises. The layout is four bytes per
        // pixel with no row padding, which must match the buffer size below.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[(long)width * height * 4];
        SKCodecResult result;
        unsafe
        {
            // Pinned so the collector cannot move the array while native code writes to it.
            fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
        }
        // A partly decoded picture is refused too; its pixels are never returned.
        if (result != SKCodecResult.Success)
            throw new ImageDecodeException(result == SKCodecResult.IncompleteInput
                ? $"the {format} image is truncated"
                : $"the {format} image is corrupt ({result})");
        return new DecodedImage(width, height, pixels, format);
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, out DecodedImage? image, out string? error, ImageLimits? limits = null)
    {
        // Only ImageDecodeException becomes false; others, such as running out of memory, still
        // reach the caller.
        try
        {
            image = Decode(data, limits);
            error = null;
            return true;
        }
        catch (ImageDecodeException e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    /// <inheritdoc cref="PngEncoder.Encode"/>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha) =>
        PngEncoder.Encode(width, height, rgba, withAlpha);

    private static ImageFormat? Sniff(ReadOnlySpan<byte> data)
    {
        // The length tests come first because slicing or indexing shorter data would throw.
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return ImageFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ImageFormat.Jpeg;
        // Null makes Decode refuse the data.
        return null;
    }
}
