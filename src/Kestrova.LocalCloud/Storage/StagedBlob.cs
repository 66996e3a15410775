using System.Security.Cryptography;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Storage;

/// <summary>
/// The bytes of an upload on their way into the blob folder: streamed to a file of a fresh name as they
/// arrive, counted against the limit and hashed on the way, so an upload never sits in memory whole.
/// The file is removed again unless the object's row took it.
/// </summary>
internal sealed class StagedBlob : IDisposable
{
    private const int HeadBytes = 16;
    private readonly string path;
    private readonly FileStream file;
    private readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly byte[] head = new byte[HeadBytes];
    private int headLength;
    private string? hash;
    private bool kept;

    public StagedBlob(string blobDir)
    {
        Name = Guid.NewGuid().ToString("N");
        path = Path.Combine(blobDir, Name);
        file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true);
    }

    public string Name { get; }
    public long Size { get; private set; }

    /// <summary>The first bytes, enough for a format's signature.</summary>
    public ReadOnlySpan<byte> Head => head.AsSpan(0, headLength);

    /// <summary>The MD5 of the bytes, base64 as the protocol writes it; the file is on disk once this is read.</summary>
    public string Md5
    {
        get
        {
            if (hash is null)
            {
                file.Flush(flushToDisk: true);
                hash = Convert.ToBase64String(md5.GetHashAndReset());
            }
            return hash;
        }
    }

    public async Task CopyFromAsync(Stream source, long limit, CancellationToken ct)
    {
        var buffer = new byte[81920];
        int n;
        while ((n = await source.ReadAsync(buffer, ct)) > 0)
        {
            if (Size + n > limit) throw ApiException.TooLarge(limit);
            await file.WriteAsync(buffer.AsMemory(0, n), ct);
            md5.AppendData(buffer, 0, n);
            var take = Math.Min(n, HeadBytes - headLength);
            if (take > 0) { buffer.AsSpan(0, take).CopyTo(head.AsSpan(headLength)); headLength += take; }
            Size += n;
        }
    }

    /// <summary>The object's row now points at the file: it stays.</summary>
    public void Keep() => kept = true;

    public void Dispose()
    {
        file.Dispose();
        md5.Dispose();
        if (kept) return;
        try { File.Delete(path); }
        catch (IOException) { /* an orphan file costs space only */ }
    }
}
