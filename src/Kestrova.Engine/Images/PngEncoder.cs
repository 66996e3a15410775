using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Kestrova.Engine.Images;

/// <summary>
/// Writes 8-bit PNGs, truecolour (colour type 2) or truecolour with alpha (colour type 6). Our own encoder
/// so the colour type is exactly the one asked for.
/// </summary>
/// <remarks>
/// Photos are encoded while the user waits, so the encoder trades a little size for time: one filter for
/// the whole image, picked on a sample of rows, and bands of rows deflated on several cores. Each band
/// ends on a sync flush, a byte boundary with an empty dictionary after it, so the bands join into one
/// valid deflate stream; their checksums combine into the stream's.
/// </remarks>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    // A final, empty block with fixed codes: what closes a run of sync-flushed bands.
    private static readonly byte[] FinalBlock = [0x03, 0x00];
    // Below this many filtered bytes a band is not worth a thread.
    private const int MinBandBytes = 256 * 1024;
    private const int SampleRows = 24;

    /// <param name="rgba">Straight RGBA, rows top first.</param>
    /// <param name="withAlpha">False drops the alpha channel (colour type 2), true keeps it (colour type 6).</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha, CompressionLevel level = CompressionLevel.Fastest) =>
        Encode(width, height, rgba, withAlpha, filter: null, level);

    /// <param name="filter">The filter for every row, or null to pick the one that suits the picture best.</param>
    public static unsafe byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha, PngFilter? filter,
        CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"expected {(long)width * height * 4} bytes of RGBA, got " +
            $"{rgba.Length}", nameof(rgba));
        if (filter is { } f && !Enum.IsDefined(f)) throw new ArgumentOutOfRangeException(nameof(filter), f, "not a PNG filter");

        var image = new RowSource(width, height, withAlpha ? 4 : 3);
        Band[] bands;
        fixed (byte* pixels = rgba)
        {
            nint address = (nint)pixels;
            int length = rgba.Length;
            var chosen = filter ?? image.Choose(new ReadOnlySpan<byte>(pixels, length));
            int count = image.BandCount();
            bands = new Band[count];
            if (count == 1) bands[0] = image.Compress(new ReadOnlySpan<byte>(pixels, length), 0, height, chosen, level);
            else
                Parallel.For(0, count, i =>
                {
                    var source = new ReadOnlySpan<byte>((void*)address, length);
                    bands[i] = image.Compress(source, height * i / count, height * (i + 1) / count, chosen, level);
                });
        }
        return Assemble(width, height, withAlpha, bands);
    }

    private static byte[] Assemble(int width, int height, bool withAlpha, Band[] bands)
    {
        long deflated = bands.Sum(b => (long)b.Length);
        long idatLength = 2 + deflated + FinalBlock.Length + 4;
        if (idatLength > int.MaxValue - 64) throw new ArgumentException($"a {width}x{height} image is too large for one PNG data chunk", nameof(width));

        var png = new byte[Signature.Length + (12 + 13) + (12 + idatLength) + 12];
        var span = png.AsSpan();
        Signature.CopyTo(span);
        int at = Signature.Length;

        var header = span.Slice(at + 8, 13);
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                            // bits per channel
        header[9] = (byte)(withAlpha ? 6 : 2);    // colour type
        header[10] = 0;                           // deflate
        header[11] = 0;                           // adaptive filtering
        header[12] = 0;                           // not interlaced
        at = CloseChunk(span, at, "IHDR"u8, 13);

        var data = span.Slice(at + 8, (int)idatLength);
        data[0] = 0x78;                           // deflate, 32 KiB window
        data[1] = 0x01;                           // no preset dictionary, fastest; 0x7801 is a multiple of 31
        int offset = 2;
        uint adler = 1;
        foreach (var band in bands)
        {
            band.Deflated.AsSpan(0, band.Length).CopyTo(data[offset..]);
            ArrayPool<byte>.Shared.Return(band.Deflated);
            offset += band.Length;
            adler = Adler32.Combine(adler, band.Adler, band.RawLength);
        }
        FinalBlock.CopyTo(data[offset..]);
        BinaryPrimitives.WriteUInt32BigEndian(data[(offset + FinalBlock.Length)..], adler);
        at = CloseChunk(span, at, "IDAT"u8, (int)idatLength);

        CloseChunk(span, at, "IEND"u8, 0);
        return png;
    }

    /// <summary>Writes the length and type before the data already in place at <paramref name="at"/>+8 and the CRC after it.</summary>
    private static int CloseChunk(Span<byte> png, int at, ReadOnlySpan<byte> type, int length)
    {
        BinaryPrimitives.WriteInt32BigEndian(png[at..], length);
        type.CopyTo(png[(at + 4)..]);
        uint crc = Crc32.Update(0, png.Slice(at + 4, 4 + length));
        BinaryPrimitives.WriteUInt32BigEndian(png[(at + 8 + length)..], crc);
        return at + 12 + length;
    }

    private readonly record struct Band(byte[] Deflated, int Length, uint Adler, long RawLength);

    /// <summary>The rows of the picture as PNG sees them: RGBA as it stands, or RGB packed from it.</summary>
    private readonly struct RowSource(int width, int height, int channels)
    {
        private int RowBytes => width * channels;

        public int BandCount()
        {
            long bytes = (long)(RowBytes + 1) * height;
            long bands = System.Math.Min(Environment.ProcessorCount, bytes / MinBandBytes);
            return (int)System.Math.Clamp(bands, 1, height);
        }

        /// <summary>The filter with the smallest residuals over rows spread through the picture.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public PngFilter Choose(ReadOnlySpan<byte> rgba)
        {
            Span<long> scores = stackalloc long[5];
            var current = new byte[RowBytes];
            var above = new byte[RowBytes];
            var zeros = new byte[RowBytes];
            var filtered = new byte[RowBytes];
            int step = System.Math.Max(1, height / SampleRows);
            for (int y = step / 2; y < height; y += step)
            {
                var row = Row(rgba, y, current);
                var up = y > 0 ? Row(rgba, y - 1, above) : zeros;
                for (int filter = 0; filter < scores.Length; filter++)
                {
                    PngFilters.Apply((PngFilter)filter, row, up, channels, filtered);
                    scores[filter] += PngFilters.Score(filtered);
                }
            }
            int best = 0;
            for (int filter = 1; filter < scores.Length; filter++) if (scores[filter] < scores[best]) best = filter;
            return (PngFilter)best;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Band Compress(ReadOnlySpan<byte> rgba, int top, int bottom, PngFilter filter, CompressionLevel level)
        {
            int stride = RowBytes + 1;
            int rawLength = stride * (bottom - top);
            // Photos come one after another; pooled buffers keep each from leaving megabytes for the collector.
            var raw = ArrayPool<byte>.Shared.Rent(rawLength);
            var current = new byte[RowBytes];
            var previous = new byte[RowBytes];
            try
            {
                ReadOnlySpan<byte> above = top > 0 ? Row(rgba, top - 1, previous) : previous;
                for (int y = top; y < bottom; y++)
                {
                    var row = Row(rgba, y, current);
                    var output = raw.AsSpan((y - top) * stride, stride);
                    output[0] = (byte)filter;
                    PngFilters.Apply(filter, row, above, channels, output[1..]);
                    // The packed row is read as the next row's "above", so the two buffers take turns.
                    if (channels == 3) (previous, current) = (current, previous);
                    above = channels == 3 ? previous : row;
                }

                // Deflate never grows data by more than a few bytes per stored block of 16 KiB.
                var deflated = ArrayPool<byte>.Shared.Rent(rawLength + rawLength / 8 + 1024);
                using var sink = new MemoryStream(deflated, 0, deflated.Length, writable: true, publiclyVisible: true);
                int length;
                using (var deflate = new DeflateStream(sink, level, leaveOpen: true))
                {
                    deflate.Write(raw, 0, rawLength);
                    deflate.Flush();
                    length = (int)sink.Position;
                }
                return new Band(deflated, length, Adler32.Compute(raw.AsSpan(0, rawLength)), rawLength);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(raw);
            }
        }

        /// <summary>Row <paramref name="y"/>: a slice of the pixels with alpha, else packed into <paramref name="buffer"/>.</summary>
        private ReadOnlySpan<byte> Row(ReadOnlySpan<byte> rgba, int y, byte[] buffer)
        {
            var src = rgba.Slice(y * width * 4, width * 4);
            if (channels == 4) return src;
            for (int x = 0; x < width; x++)
            {
                buffer[x * 3] = src[x * 4];
                buffer[x * 3 + 1] = src[x * 4 + 1];
                buffer[x * 3 + 2] = src[x * 4 + 2];
            }
            return buffer;
        }
    }
}
