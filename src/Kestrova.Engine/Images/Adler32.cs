using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (!data.IsEmpty)
        {
            int n = System.Math.Min(Run, data.Length);
            int vectorBytes = Avx2.IsSupported ? n & ~(Chunk - 1) : 0;
            if (vectorBytes > 0) Sums(data[..vectorBytes], ref a, ref b);
            foreach (byte value in data[vectorBytes..n])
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

    private const int Chunk = 32;

    /// <summary>
    /// Both sums over whole chunks of 32 bytes, as the byte loop leaves them (no modulus taken): a chunk adds its
    /// bytes to a, and to b 32 times the a before it plus each byte weighted by how many sums it stays in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Sums(ReadOnlySpan<byte> chunks, ref uint a, ref uint b)
    {
        var weights = Vector256.Create((sbyte)32, 31, 30, 29, 28, 27, 26, 25, 24, 23, 22, 21, 20, 19, 18, 17,
            16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1);
        var ones = Vector256.Create((short)1);
        Vector256<int> bytes = default, before = default, weighted = default;
        ref byte at = ref MemoryMarshal.GetReference(chunks);
        for (int i = 0; i < chunks.Length; i += Chunk)
        {
            var chunk = Vector256.LoadUnsafe(ref at, (nuint)i);
            // What the chunks so far summed to, counted once for every later chunk.
            before += bytes;
            bytes += Avx2.SumAbsoluteDifferences(chunk, Vector256<byte>.Zero).AsInt32();
            weighted += Avx2.MultiplyAddAdjacent(Avx2.MultiplyAddAdjacent(chunk, weights), ones);
        }
        ulong count = (ulong)(chunks.Length / Chunk);
        ulong sum = (ulong)Vector256.Sum(bytes);
        ulong bNew = b + Chunk * count * a + Chunk * (ulong)Vector256.Sum(before) + (ulong)Vector256.Sum(weighted);
        a = (uint)(a + sum);
        b = (uint)bNew;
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
