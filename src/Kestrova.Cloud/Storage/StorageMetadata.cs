namespace Kestrova.Cloud.Storage;

/// <summary>What the storage server knows about a stored object.</summary>
public sealed record StorageMetadata
{
    public required string Bucket { get; init; }

    /// <summary>The object's path in the bucket.</summary>
    public required string Name { get; init; }

    public long Size { get; init; }

    public string? ContentType { get; init; }

    public string? Generation { get; init; }

    public string? Md5Hash { get; init; }

    public DateTime? TimeCreated { get; init; }

    public DateTime? Updated { get; init; }

    /// <summary>The tokens that open the object's download URL; the first one is used.</summary>
    public IReadOnlyList<string> DownloadTokens { get; init; } = [];

    public IReadOnlyDictionary<string, string> CustomMetadata { get; init; } = new Dictionary<string, string>();

    // The tokens are capabilities: whoever holds one can download the object.
    public override string ToString() => $"StorageMetadata {{ gs://{Bucket}/{Name}, Size = {Size}, ContentType = {ContentType} }}";
}
