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
    string Blob);

/// <summary>What an upload asks for besides the bytes.</summary>
internal sealed record UploadRequest(string Name, string ContentType, IReadOnlyDictionary<string, string> Metadata);
