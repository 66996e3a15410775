namespace Kestrova.Engine.Images;

/// <summary>
/// The Adler-32 checksum that ends a zlib stream. Bands compressed apart are checksummed apart and
/// combined, so no pass over the whole image runs on one core.
/// </summary>
internal static class Adler32
{
    private const uint Modulus = 65521;
    // The most bytes that can be summed before the second sum could overflow 32 bits.
    private const int Run = 5552;

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (!data.IsEmpty)
        {
            int n = System.Math.Min(Run, data.Length);
            foreach (byte value in data[..n])
            {
                a += value;
                b += a;
            }
            a %= Modulus;
            b %= Modulus;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>The checksum of first-then-second, from each part's checksum and the second's length.</summary>
    public static uint Combine(uint first, uint second, long secondLength)
    {
        ulong a1 = first & 0xFFFF, b1 = first >> 16, a2 = second & 0xFFFF, b2 = second >> 16;
        ulong length = (ulong)(secondLength % Modulus);
        ulong a = (a1 + a2 + Modulus - 1) % Modulus;
        ulong b = (b1 + b2 + length * ((a1 + Modulus - 1) % Modulus)) % Modulus;
        return (uint)((b << 16) | a);
    }
}
