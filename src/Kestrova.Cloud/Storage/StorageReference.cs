/*
 * Names a place in a bucket and offers the storage operations on it. The constructor normalises
 * the path, navigation returns new references, and the operations pass this reference to the
 * CloudStorage that it holds. Creating or navigating sends nothing, so a reference does not show
 * that the object exists.
 */
namespace Kestrova.Cloud.Storage;

/// <summary>The location of one object (or folder) in a bucket: "gs://bucket/souls/head_photo/x.png".</summary>
public sealed class StorageReference : IEquatable<StorageReference>
{
    internal StorageReference(CloudStorage storage, string bucket, string path)
    {
        Storage = storage;
        Bucket = bucket;
        // Name, Parent and Child rely on this form, with no outer or doubled slashes. Control
        // characters throw here.
        Path = StoragePaths.Normalize(path);
    }

    public CloudStorage Storage { get; }

    public string Bucket { get; }

    /// <summary>The object's path inside the bucket, without leading or trailing slashes; "" for the root.</summary>
    public string Path { get; }

    /// <summary>The last segment of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The folder above; null at the root.</summary>
    public StorageReference? Parent => Path.Length == 0 ? null : new(Storage, Bucket, Path.Contains('/') ? Path[..Path.LastIndexOf('/')] : "");

    public StorageReference Root => new(Storage, Bucket, "");

    public StorageReference Child(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var child = StoragePaths.Normalize(relativePath);
        // Avoids a stray slash when either side is empty. From "souls", "/a//b/" leads to
        // "souls/a/b" and "" to "souls" itself. A ".." is kept as an ordinary segment, so use
        // Parent to go up.
        return new StorageReference(Storage, Bucket, Path.Length == 0 ? child : child.Length == 0 ? Path : Path + "/" + child);
    }

    public Task<StorageMetadata> PutBytesAsync(byte[] data, string? contentType = null,
        IReadOnlyDictionary<string, string>? customMetadata = null, CancellationToken ct = default) =>
        Storage.UploadBytesAsync(this, data, contentType, customMetadata, ct);

    public Task<StorageMetadata> GetMetadataAsync(CancellationToken ct = default) => Storage.GetMetadataAsync(this, ct);

    public Task<Uri> GetDownloadUrlAsync(CancellationToken ct = default) => Storage.GetDownloadUrlAsync(this, ct);

    public Task<byte[]> GetBytesAsync(long maxSizeBytes, CancellationToken ct = default) => Storage.GetBytesAsync(this, maxSizeBytes, ct);

    public Task DeleteAsync(CancellationToken ct = default) => Storage.DeleteAsync(this, ct);

    /// <summary>
    /// The client is left out of the comparison: references from two clients to the same bucket and
    /// path are equal, yet each works only with its own client.
    /// </summary>
    public bool Equals(StorageReference? other) => other is not null && other.Bucket == Bucket && other.Path == Path;

    public override bool Equals(object? obj) => Equals(obj as StorageReference);

    /// <summary>
    /// Must use the same two values as Equals, or equal references could be lost in a dictionary or
    /// set.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Bucket, Path);

    public override string ToString() => $"gs://{Bucket}/{Path}";
}
