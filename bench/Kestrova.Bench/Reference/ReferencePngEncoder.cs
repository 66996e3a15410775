/*
 * Turns raw RGBA pixels into a complete PNG file in memory. Encode checks the size, then writes
 * the signature and three chunks in the order the format demands: header, pixel data, end.
 * CompressRows supplies the pixel data, calling Filter on each row with each filter type and
 * feeding the winner to a single zlib stream. No state is kept between calls; the row buffers live
 * inside CompressRows and are swapped rather than reallocated.
 */
using Kestrova.Engine.Images;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrova.Bench.Reference;

/// <summary>
/// The PNG encoder as photos used it before the encoder chose one filter per image and compressed bands
/// on several cores: every row tries all five filters, one deflate stream at the optimal level. Kept so
/// the photo figures compare against that path in the same run.
/// </summary>
internal static class ReferencePngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="rgba">Straight RGBA, rows top first.</param>
    /// <param name="withAlpha">False drops the alpha channel (colour type 2), true keeps it (colour type 6).</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        // The product is taken as long because 40000x40000x4 would overflow int. Passing this
        // check also means the int row offsets in CompressRows cannot overflow, since a span's
        // length is itself an int.
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"expected {(long)width * height * 4} bytes of RGBA, got " +
            $"{rgba.Length}", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                            // bits per channel
        header[9] = (byte)(withAlpha ? 6 : 2);    // colour type
        header[10] = 0;                           // deflate
        header[11] = 0;                           // adaptive filtering
        header[12] = 0;                           // not interlaced
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, CompressRows(width, height, rgba, withAlpha ? 4 : 3, level));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static byte[] CompressRows(int width, int height, ReadOnlySpan<byte> rgba, int channels, CompressionLevel level)
    {
        int rowBytes = width * channels;
        // Stays all zero for the first row, which is what PNG prescribes as the row above the top
        // one.
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes];
        var filtered = new byte[rowBytes + 1];
        var best = new byte[rowBytes + 1];
        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before compressed is read, as disposal writes the final
        // block and checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * width * 4, width * 4);
                if (channels == 4) src.CopyTo(current);
                else for (int x = 0; x < width; x++) { current[x * 3] = src[x * 4]; current[x * 3 + 1] = src[x * 4 + 1]; current[x * 3 + 2] = src[x * 4 + 2]; }

                long bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long score = Filter(filter, current, previous, channels, filtered);
                    // Strict comparison lets the lower filter number win a tie. Swapping the
                    // buffers keeps the winner intact while the next filter overwrites the loser.
                    if (score < bestScore) { bestScore = score; (best, filtered) = (filtered, best); }
                }
                zlib.Write(best);
                (previous, current) = (current, previous);
            }
        }
        return compressed.ToArray();
    }

    private static long Filter(byte type, byte[] row, byte[] above, int bpp, byte[] output)
    {
        output[0] = type;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are taken bpp bytes back, so each channel is predicted from the same
            // channel; the first pixel has no left neighbour and uses 0.
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int predicted = type switch
            {
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // Wraps modulo 256, which a decoder undoes by adding: 3 - 250 = -247 is stored as 9.
            byte value = (byte)(row[i] - predicted);
            output[i + 1] = value;
            // Scores the byte as a signed distance from zero, so 250 counts as 6; a small sum
            // suggests a row that deflates well.
            score += value < 128 ? value : 256 - value;
        }
        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a=10, b=20, c=15, p is 15 and c wins at distance 0. Ties must go to a, then b, then
        // c, or decoders would rebuild different pixels.
        int p = a + b - c;
        int pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length.
        uint crc = Crc32.Update(Crc32.Update(0, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
