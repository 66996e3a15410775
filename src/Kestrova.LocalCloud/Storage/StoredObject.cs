namespace Kestrova.LocalCloud.Storage;

/// <summary>The metadata of one stored object; its bytes are in the blob file named by <c>Blob</c>.</summary>
internal sealed record StoredObject(
    string Bucket,
    string Name,
    long Generation,
    long Metageneration,
    long Size,
    string ContentType,
    string Md5,
    IReadOnlyList<string> Tokens,
    IReadOnlyDictionary<string, string> Metadata,
    long CreatedMicros,
    long UpdatedMicros,
    string Blob,
    IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>The response headers an object may carry besides its content type, by their metadata names.</summary>
    public static readonly string[] HeaderNames = ["cacheControl", "contentDisposition", "contentEncoding", "contentLanguage"];

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>What an upload asks for besides the bytes.</summary>
internal sealed record UploadRequest(string Name, string ContentType, IReadOnlyDictionary<string, string> Metadata);
