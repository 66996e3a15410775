/*
 * Checks PNG encoding and image decoding against each other, and checks how the decoder refuses
 * input. The round-trip tests build a known RGBA picture with Gradient, encode it, inspect raw
 * header bytes at fixed offsets, then decode and compare pixels. The refusal tests feed oversized,
 * forged or damaged bytes and expect ImageDecodeException with a useful message. PngCrc exists so
 * that a test can alter a header and still present a valid checksum. The tests share no state.
 */
using System.Buffers.Binary;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using SkiaSharp;

namespace Kestrova.Engine.Tests.Rendering;

public class PngCodecTests
{
    /// <summary>
    /// Red and green ramp to 255 at the far edge, with Max(1, ...) guarding the division for a
    /// single column or row. Alpha evaluates x * 3 % 200 before subtracting, so it stays within
    /// 56..255; at x = 36 it is 147.
    /// </summary>
    private static byte[] Gradient(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            rgba[i] = (byte)(x * 255 / System.Math.Max(1, width - 1));
            rgba[i + 1] = (byte)(y * 255 / System.Math.Max(1, height - 1));
            rgba[i + 2] = (byte)((x * 7 + y * 13) & 0xFF);
            rgba[i + 3] = (byte)(255 - x * 3 % 200);
        }
        return rgba;
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 6)]
    public void Png_has_the_asked_colour_type_and_round_trips(bool withAlpha, byte colourType)
    {
        var rgba = Gradient(37, 21);
        var png = PngEncoder.Encode(37, 21, rgba, withAlpha);

        // The 8-byte signature and the 4-byte chunk length put the type at 12, so width sits at
        // 16, height at 20, bit depth at 24 and colour type at 25.
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        Assert.Equal(37, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(21, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(colourType, png[25]);

        var decoded = ImageCodec.Decode(png);
        Assert.Equal((37, 21, ImageFormat.Png), (decoded.Width, decoded.Height, decoded.Format));
        for (int i = 0; i < rgba.Length; i += 4)
        {
            Assert.Equal(rgba[i..(i + 3)], decoded.Rgba[i..(i + 3)]);
            // Colour type 2 stores no alpha, so the decoder has to fill in 255 even though the
            // source alpha was lower.
            Assert.Equal(withAlpha ? rgba[i + 3] : (byte)255, decoded.Rgba[i + 3]);
        }
    }

    [Fact]
    public void Texture_encodes_and_loads_back()
    {
        var texture = new Texture2D(5, 3, Gradient(5, 3));
        var loaded = TextureImages.LoadTexture(texture.EncodeToPng(withAlpha: true), "copy");
        Assert.Equal(texture.Pixels, loaded.Pixels);

        // LoadImage writes into an existing texture and needs matching dimensions: 5x3 data fits
        // here, while the 4x3 texture below must throw.
        var same = new Texture2D(5, 3);
        same.LoadImage(texture.EncodeToPng());
        Assert.Equal(texture.Pixels, same.Pixels);
        Assert.Throws<ImageDecodeException>(() => new Texture2D(4, 3).LoadImage(texture.EncodeToPng()));
    }

    [Fact]
    public void Jpeg_decodes_to_rgba()
    {
        using var bitmap = new SKBitmap(16, 8);
        bitmap.Erase(new SKColor(200, 60, 30));
        using var image = SKImage.FromBitmap(bitmap);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 95);

        var decoded = ImageCodec.Decode(jpeg.ToArray());
        Assert.Equal((16, 8, ImageFormat.Jpeg), (decoded.Width, decoded.Height, decoded.Format));
        var (r, g, b, a) = Pixels.At(decoded.Rgba, 16, 7, 3);
        // JPEG is lossy, so the colour may drift by 5 either way, but alpha must come back exactly
        // opaque.
        Assert.InRange(r, 195, 205);
        Assert.InRange(g, 55, 65);
        Assert.InRange(b, 25, 35);
        Assert.Equal(255, a);
    }

    /// <summary>
    /// Used with a 40x20 image, which has 800 pixels. Every row tightens a single limit, and 799 is
    /// one pixel short, so the pixel limit is tested right at its boundary.
    /// </summary>
    public static TheoryData<ImageLimits, string> OverLimit => new()
    {
        { new ImageLimits(MaxBytes: 64), "bytes" },
        { new ImageLimits(MaxWidth: 30), "40x20" },
        { new ImageLimits(MaxHeight: 10), "40x20" },
        { new ImageLimits(MaxPixels: 799), "800 pixels" },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public void Images_beyond_the_limits_are_refused(ImageLimits limits, string mentioned)
    {
        var png = PngEncoder.Encode(40, 20, Gradient(40, 20), true);
        var error = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png, limits));
        Assert.Contains(mentioned, error.Message);
    }

    [Fact]
    public void A_small_file_claiming_huge_dimensions_is_refused_before_decoding()
    {
        var png = PngEncoder.Encode(2, 2, new byte[16], true);
        // Rewrite IHDR to claim 100000 x 100000 and fix its CRC, so only the size is wrong.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);
        // The CRC covers the 4 type bytes and 13 data bytes from offset 12, and is stored straight
        // after them at 29.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), PngCrc(png.AsSpan(12, 17)));

        var error = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png));
        Assert.Contains("100000x100000", error.Message);
    }

    /// <summary>
    /// The truncated PNG keeps its whole 33-byte signature and header, so its failure has to come
    /// from the cut image data.
    /// </summary>
    public static TheoryData<string, byte[]> Corrupt => new()
    {
        { "empty", [] },
        { "not an image", "hello, this is not a picture"u8.ToArray() },
        { "png signature then noise", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "truncated png", PngEncoder.Encode(64, 64, Gradient(64, 64), true)[..200] },
        { "jpeg marker then noise", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Corrupt_data_gives_a_decode_error(string name, byte[] data)
    {
        var error = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(data));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), name);
        // The non-throwing path must report failure with a null image and the same message as the
        // exception.
        Assert.False(ImageCodec.TryDecode(data, out var image, out var message));
        Assert.Null(image);
        Assert.Equal(error.Message, message);
    }

    /// <summary>
    /// Bitwise CRC-32 in reflected form: start from all ones, shift right, and invert at the end,
    /// as PNG chunks require.
    /// </summary>
    private static uint PngCrc(ReadOnlySpan<byte> typeAndData)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typeAndData)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
