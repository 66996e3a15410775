namespace Kestrova.Cloud.Assets;

/// <summary>
/// The bytes of bundles that nothing holds any more, kept in memory (oldest dropped first) so that a
/// bundle loaded again soon is not downloaded again. Only room that loaded bundles leave free is used.
/// </summary>
internal sealed class BundleByteCache
{
    private readonly LinkedList<(string Key, byte[] Bytes)> entries = new();

    public long TotalBytes { get; private set; }

    public int Count => entries.Count;

    public void Put(string key, byte[] bytes)
    {
        Remove(key);
        entries.AddLast((key, bytes));
        TotalBytes += bytes.LongLength;
    }

    public byte[]? TryTake(string key)
    {
        for (var node = entries.First; node is not null; node = node.Next)
        {
            if (node.Value.Key != key) continue;
            entries.Remove(node);
            TotalBytes -= node.Value.Bytes.LongLength;
            return node.Value.Bytes;
        }
        return null;
    }

    /// <summary>Drops the oldest entries until at most <paramref name="maxTotal"/> bytes are kept.</summary>
    public void TrimTo(long maxTotal)
    {
        while (TotalBytes > Math.Max(0, maxTotal) && entries.First is { } oldest)
        {
            entries.RemoveFirst();
            TotalBytes -= oldest.Value.Bytes.LongLength;
        }
    }

    public void Clear()
    {
        entries.Clear();
        TotalBytes = 0;
    }

    private void Remove(string key) => TryTake(key);
}
