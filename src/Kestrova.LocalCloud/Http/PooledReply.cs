/*
 * Collects a reply in one growing array from the shared pool and exposes the filled part through
 * Written. A writer asks GetMemory or GetSpan for room, fills it, then calls Advance with the
 * count.
 */
using System.Buffers;

namespace Kestrova.LocalCloud.Http;

/// <summary>A reply's bytes in an array rented from the shared pool, given back when disposed.</summary>
internal sealed class PooledReply : IBufferWriter<byte>, IDisposable
{
    private byte[] array = ArrayPool<byte>.Shared.Rent(16384);
    private int length;

    public ReadOnlyMemory<byte> Written => array.AsMemory(0, length);

    public void Advance(int count) => length += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return array.AsMemory(length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return array.AsSpan(length);
    }

    private void Reserve(int sizeHint)
    {
        // A hint of 0 still needs one free byte: with 16384 of 16384 used, needed is 16385 and at
        // least 32768 bytes are rented.
        var needed = length + Math.Max(sizeHint, 1);
        if (needed > array.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, array.Length * 2));
            array.AsSpan(0, length).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(array);
            array = larger;
        }
    }

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(array);
        // Dropping the reference keeps a second Dispose from returning the same rented array
        // twice.
        array = [];
        length = 0;
    }
}
