/*
 * Checks the PNG encoder from both ends: pictures are encoded, then either decoded back to pixels
 * or taken apart byte by byte. Idat walks the chunks and joins the image data, Inflate unpacks
 * that into filtered rows, and Adler and BitwiseCrc work out the checksums separately from the
 * encoder. The tests share no state, and fixed seeds give each run the same bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kestrova.Engine.Images;

namespace Kestrova.Engine.Tests.Rendering;

public class PngEncoderTests
{
    /// <summary>Noise over soft shapes with transparent and opaque runs, so every filter meets every kind of neighbour.</summary>
    private static byte[] Picture(int width, int height, int seed)
    {
        var random = new Random(seed);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            rgba[i] = (byte)(x * 5 + y * 3 + random.Next(8));
            // The lower bound of 1 keeps a picture one row high from dividing by zero.
            rgba[i + 1] = (byte)(y * 255 / System.Math.Max(1, height - 1));
            rgba[i + 2] = (byte)random.Next(256);
            rgba[i + 3] = (x + y) % 7 == 0 ? (byte)0 : (x * 11 + y) % 5 == 0 ? (byte)255 : (byte)random.Next(256);
        }
        return rgba;
    }

    public static TheoryData<PngFilter?, int, int, bool> Cases()
    {
        var cases = new TheoryData<PngFilter?, int, int, bool>();
        // Null forces no filter, so those cases check the pixels and the length but not the filter
        // bytes.
        PngFilter?[] filters = [PngFilter.None, PngFilter.Sub, PngFilter.Up, PngFilter.Average, PngFilter.Paeth, null];
        // One pixel, a single row and column, widths either side of a vector register, and one large
        // enough to be deflated in several bands.
        (int W, int H)[] sizes = [(1, 1), (1, 9), (13, 1), (7, 5), (33, 17), (1023, 517)];
        foreach (var filter in filters)
        foreach (var (w, h) in sizes)
        foreach (bool alpha in new[] { true, false })
            cases.Add(filter, w, h, alpha);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_filter_decodes_to_the_same_pixels(PngFilter? filter, int width, int height, bool withAlpha)
    {
        var rgba = Picture(width, height, width * 31 + height);
        var png = PngEncoder.Encode(width, height, rgba, withAlpha, filter);

        var decoded = ImageCodec.Decode(png);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        // Without alpha the file holds three bytes a pixel, so the decoder must report 255 while
        // the colours stay as they were, even where the source alpha was 0.
        if (!withAlpha)
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        Assert.Equal(rgba, decoded.Rgba);

        var raw = Inflate(png);
        // Each inflated row starts with one filter byte: 33 pixels with alpha take 33 * 4 + 1 =
        // 133 bytes.
        int stride = width * (withAlpha ? 4 : 3) + 1;
        Assert.Equal(stride * height, raw.Length);
        if (filter is { } f)
            for (int y = 0; y < height; y++) Assert.Equal((byte)f, raw[y * stride]);
    }

    [Theory]
    // Rows shorter than a run of 32 bytes, a few runs and a tail, and bands of many checksum blocks.
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(61, 29)]
    [InlineData(1023, 517)]
    public void The_stream_checksum_matches_the_rows(int width, int height)
    {
        var rgba = Picture(width, height, 3);
        var png = PngEncoder.Encode(width, height, rgba, withAlpha: true);
        var idat = Idat(png);
        // A zlib stream ends in the big-endian Adler-32 of its uncompressed bytes, here the rows
        // with their filter bytes.
        uint stored = BinaryPrimitives.ReadUInt32BigEndian(idat.AsSpan(idat.Length - 4));
        Assert.Equal(Adler(Inflate(png)), stored);
    }

    public static TheoryData<string, PngFilter> Obvious => new()
    {
        // Every row the same: nothing is left once the row above is taken away.
        { "rows repeat", PngFilter.Up },
        // A tilted plane: left plus above minus above-left is the pixel itself, which only Paeth predicts.
        { "plane", PngFilter.Paeth },
    };

    [Theory]
    [MemberData(nameof(Obvious))]
    public void The_picked_filter_is_the_one_that_leaves_least(string picture, PngFilter expected)
    {
        const int width = 64, height = 48;
        var rgba = new byte[width * height * 4];
        var line = new byte[width * 4];
        new Random(5).NextBytes(line);
        // Away from byte wrap-around the plane's channels step by 3, 4, 5 and 6 across and by 5
        // down. Paeth takes the nearer neighbour and leaves 3, 4, 5 and 5, less than Sub with its
        // 6 or Up with 5 in all four.
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            for (int c = 0; c < 4; c++)
                rgba[(y * width + x) * 4 + c] = picture == "rows repeat" ? line[x * 4 + c] : (byte)(x * (3 + c) + y * 5);

        var raw = Inflate(PngEncoder.Encode(width, height, rgba, withAlpha: true));
        // A middle row is read because the first has no row above it to subtract.
        Assert.Equal((byte)expected, raw[(height / 2) * (width * 4 + 1)]);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 4, [], true));
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15], true));
        // PNG's filter types run from 0 to 4, so 5 is the first value past them.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(2, 2, new byte[16], true, (PngFilter)5));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(61, 29)]
    [InlineData(1023, 517)]
    public void Every_chunk_ends_with_the_crc_of_its_type_and_data(int width, int height)
    {
        var png = PngEncoder.Encode(width, height, Picture(width, height, 5), withAlpha: true);
        int chunks = 0;
        // Chunks start after the 8-byte signature. Each is length, type, data and CRC, so 12 bytes
        // plus the data, and the CRC leaves out the length field.
        for (int at = 8; at < png.Length; chunks++)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(BitwiseCrc(png.AsSpan(at + 4, 4 + length)), stored);
            at += 12 + length;
        }
        // A PNG needs at least IHDR, IDAT and IEND.
        Assert.True(chunks >= 3);
    }

    /// <summary>The CRC of PNG chunks one bit at a time, as its definition reads.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] Idat(byte[] png)
    {
        using var data = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) data.Write(png, at + 8, length);
            at += 12 + length;
        }
        return data.ToArray();
    }

    private static byte[] Inflate(byte[] png)
    {
        using var zlib = new ZLibStream(new MemoryStream(Idat(png)), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return raw.ToArray();
    }

    private static uint Adler(byte[] data)
    {
        // Reducing at every step keeps both sums below 65521, so b fits the upper 16 bits. The
        // bytes 1, 2 give a = 4 and b = 6, so 0x00060004.
        uint a = 1, b = 0;
        foreach (byte value in data)
        {
            a = (a + value) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }
}
