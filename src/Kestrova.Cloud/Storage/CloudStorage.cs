/*
 * Turns operations on stored objects into HTTP requests and the replies into metadata, URLs or
 * bytes. Uploads, metadata reads, downloads and deletes first pass CheckObject, then build a URL
 * from the endpoint, bucket and escaped path, and go out through CloudRequests, which adds the
 * user's token and repeats a try after a transient refusal. Because a request may be built several
 * times, each builder must give an equivalent request on every call. Metadata replies end in
 * ReadMetadata, and GetDownloadUrlAsync builds on GetMetadataAsync. The fields are set once in the
 * constructor, so calls share no changing state here.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Storage;

/// <summary>
/// Object storage over the v0 protocol of the storage service: uploads, metadata with download
/// tokens, download URLs, bounded downloads and deletes. Requests carry the signed-in user's ID token.
/// </summary>
public sealed class CloudStorage
{
    private const string Service = "storage";
    private readonly CloudRequests requests;
    private readonly string endpoint;

    internal CloudStorage(CloudSettings settings, CloudRequests requests)
    {
        this.requests = requests;
        // URLs are made by appending "/v0/b/…" directly, so a base that kept a trailing slash
        // would give a double one.
        endpoint = CloudSettings.TrimBase(settings.StorageEndpoint);
        Bucket = settings.StorageBucket;
    }

    /// <summary>The app's default bucket.</summary>
    public string Bucket { get; }

    /// <summary>The object at <paramref name="path"/> of the default bucket ("" for its root).</summary>
    public StorageReference GetReference(string path = "") => new(this, Bucket, path ?? "");

    /// <summary>
    /// The object named by "gs://bucket/path" or by a download URL ("…/v0/b/{bucket}/o/{escaped path}?alt=media&amp;token=…").
    /// Throws <see cref="ArgumentException"/> for anything else.
    /// </summary>
    public StorageReference GetReferenceFromUrl(string url)
    {
        if (!StoragePaths.TryParseLocation(url, out var bucket, out var path))
            throw new ArgumentException("The text is neither a gs:// location nor a storage download URL.", nameof(url));
        return new StorageReference(this, bucket, path);
    }

    /// <summary>The URL that downloads the object without sign-in, opened by <paramref name="token"/>.</summary>
    public Uri DownloadUrl(StorageReference reference, string token) =>
        new($"{ObjectUrl(reference)}?alt=media&token={Uri.EscapeDataString(token)}");

    /// <summary>
    /// Stores <paramref name="data"/> at the reference, replacing any earlier object, in one
    /// multipart request: the metadata (content type, custom keys) and the bytes arrive together.
    /// </summary>
    public async Task<StorageMetadata> UploadBytesAsync(StorageReference reference, byte[] data, string? contentType = null,
        IReadOnlyDictionary<string, string>? customMetadata = null, CancellationToken ct = default)
    {
        CheckObject(reference);
        ArgumentNullException.ThrowIfNull(data);
        // One parsed value serves both the metadata and the data part's header, so the two cannot
        // disagree. A null content type becomes application/octet-stream, while an unreadable one
        // fails before anything is sent.
        if (!MediaTypeHeaderValue.TryParse(contentType ?? "application/octet-stream", out var type))
            throw new ArgumentException("The content type is not a media type.", nameof(contentType));
        var metadata = new JsonObject { ["name"] = reference.Path, ["contentType"] = type.ToString() };
        // With null or empty custom metadata the "metadata" property is left out altogether, not
        // sent as an empty object.
        if (customMetadata is { Count: > 0 })
        {
            var custom = new JsonObject();
            foreach (var (k, v) in customMetadata) custom[k] = v;
            metadata["metadata"] = custom;
        }
        // Escaping turns the path's slashes into %2F, so "a/b c.png" travels as "a%2Fb%20c.png"
        // and stays a single query value.
        var url = $"{endpoint}/v0/b/{Uri.EscapeDataString(reference.Bucket)}/o?name={Uri.EscapeDataString(reference.Path)}";
        var metadataText = metadata.ToJsonString();
        // An upload stores the same bytes under the same name however often it arrives: it may be sent again.
        HttpRequestMessage Upload()
        {
            // CloudHttp disposes the request and its content after each try, so all of this must
            // be created anew. Only the data array is shared between tries, and ByteArrayContent
            // does not copy it, so the caller must leave it unchanged until the upload ends. The
            // random boundary keeps the separator from turning up within the bytes.
            var body = new MultipartContent("related", "kestrova-" + Guid.NewGuid().ToString("N"));
            var dataPart = new ByteArrayContent(data);
            dataPart.Headers.ContentType = type;
            // The metadata part comes before the bytes, the order in which a multipart upload is
            // read.
            body.Add(new StringContent(metadataText, Encoding.UTF8, "application/json"));
            body.Add(dataPart);
            var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = body };
            request.Headers.Add("X-Goog-Upload-Protocol", "multipart");
            return request;
        }
        using var response = await requests.SendAsync(Service, Upload, Resend.WhenTransient, HttpCompletionOption.ResponseContentRead, ct)
            .ConfigureAwait(false);
        using var reply = await CloudHttp.ReadJsonAsync(Service, response, ct).ConfigureAwait(false);
        return ReadMetadata(reply.RootElement);
    }

    public async Task<StorageMetadata> GetMetadataAsync(StorageReference reference, CancellationToken ct = default)
    {
        CheckObject(reference);
        using var reply = await requests.SendJsonAsync(Service, HttpMethod.Get, ObjectUrl(reference), null, Resend.WhenTransient, ct).ConfigureAwait(false);
        return ReadMetadata(reply.RootElement);
    }

    /// <summary>The object's download URL, opened by its first download token.</summary>
    public async Task<Uri> GetDownloadUrlAsync(StorageReference reference, CancellationToken ct = default)
    {
        // The reference is checked inside this call, which also costs a request to the server.
        // With tokens "t1,t2" the URL carries t1.
        var metadata = await GetMetadataAsync(reference, ct).ConfigureAwait(false);
        if (metadata.DownloadTokens.Count == 0)
            throw new CloudException(Service, "NO_DOWNLOAD_TOKEN", "storage: the object has no download token, so it has no download URL.");
        return DownloadUrl(reference, metadata.DownloadTokens[0]);
    }

    /// <summary>
    /// The object's bytes. An object larger than <paramref name="maxSizeBytes"/> is refused with
    /// "RESOURCE_EXHAUSTED" as soon as that is known, without reading the rest.
    /// </summary>
    public async Task<byte[]> GetBytesAsync(StorageReference reference, long maxSizeBytes, CancellationToken ct = default)
    {
        CheckObject(reference);
        ArgumentOutOfRangeException.ThrowIfNegative(maxSizeBytes);
        var url = ObjectUrl(reference) + "?alt=media";
        // Returning at the headers lets the size be judged before the body is fetched. It also
        // means that only failures up to the headers are tried again; a break while the body is
        // read ends the call.
        using var response = await requests.SendAsync(Service, () => new HttpRequestMessage(HttpMethod.Get, url), Resend.WhenTransient,
            HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        // A size equal to the limit passes, so a limit of 0 admits only an empty object. The
        // length is null when the server does not announce it, and then the check in the loop
        // decides.
        if (response.Content.Headers.ContentLength is { } length && length > maxSizeBytes) throw TooLarge(maxSizeBytes);
        try
        {
            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            await using var _ = stream.ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
            {
                // Checked before the write, so the buffer never outgrows the limit. With a limit
                // of 100000, a first read of 81920 is kept, and a second of 30000 would make
                // 111920 and throws.
                if (buffer.Length + read > maxSizeBytes) throw TooLarge(maxSizeBytes);
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (IOException e)
        {
            throw new CloudException(Service, CloudErrorCodes.Unavailable, "storage: the download broke off.", 0, e);
        }
    }

    public async Task DeleteAsync(StorageReference reference, CancellationToken ct = default)
    {
        CheckObject(reference);
        var url = ObjectUrl(reference);
        // Only success matters, so the reply is disposed unread; a refusal such as a 404 has
        // already been thrown as CloudException.
        using var _ = await requests.SendAsync(Service, () => new HttpRequestMessage(HttpMethod.Delete, url), Resend.WhenTransient,
            HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the address without a query, since callers append "?alt=media" themselves. Path
    /// "a/b.png" in bucket "x" ends in "/v0/b/x/o/a%2Fb.png", the form that
    /// StoragePaths.TryParseLocation reads back.
    /// </summary>
    private string ObjectUrl(StorageReference reference) =>
        $"{endpoint}/v0/b/{Uri.EscapeDataString(reference.Bucket)}/o/{Uri.EscapeDataString(reference.Path)}";

    private void CheckObject(StorageReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        // Compared by identity: a reference made by another client is refused even if both have
        // the same settings, because this client would send it to its own endpoint with its own
        // user's token.
        if (!ReferenceEquals(reference.Storage, this)) throw new ArgumentException("The reference belongs to another storage client.", nameof(reference));
        if (reference.Path.Length == 0) throw new ArgumentException("The bucket's root is not an object.", nameof(reference));
    }

    /// <summary>
    /// RetryPolicy counts this code as transient, but the exception is thrown after
    /// CloudRequests.SendAsync has returned, so it does not cause another download.
    /// </summary>
    private static CloudException TooLarge(long max) =>
        new(Service, CloudErrorCodes.ResourceExhausted, $"storage: the object is larger than the allowed {max} bytes.");

    private static StorageMetadata ReadMetadata(JsonElement e)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. Name
        // and bucket are required; the other properties may be missing.
        if (e.ValueKind != JsonValueKind.Object || Text(e, "name") is not { } name || Text(e, "bucket") is not { } bucket)
            throw new CloudException(Service, CloudErrorCodes.InvalidResponse, "storage: the reply is not an object's metadata.");
        // Keys differ by case, and values that are not strings are skipped.
        var custom = new Dictionary<string, string>(StringComparer.Ordinal);
        if (e.TryGetProperty("metadata", out var m) && m.ValueKind == JsonValueKind.Object)
            foreach (var p in m.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) custom[p.Name] = p.Value.GetString()!;
        var size = 0L;
        // The size may arrive as a number or as digits in a string: "1024" gives 1024.
        // NumberStyles.None admits no sign, space or separator, so "1,024" leaves 0, as does a
        // missing size.
        if (e.TryGetProperty("size", out var s))
            _ = s.ValueKind == JsonValueKind.Number ? s.TryGetInt64(out size)
                : long.TryParse(s.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out size);
        // Download tokens come as one comma-separated text: "t1, t2," becomes t1 and t2, and a
        // missing property becomes an empty list, which GetDownloadUrlAsync tests for.
        return new StorageMetadata
        {
            Bucket = bucket,
            Name = name,
            Size = size,
            ContentType = Text(e, "contentType"),
            Generation = Text(e, "generation"),
            Md5Hash = Text(e, "md5Hash"),
            TimeCreated = Time(Text(e, "timeCreated")),
            Updated = Time(Text(e, "updated")),
            DownloadTokens = (Text(e, "downloadTokens") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            CustomMetadata = custom,
        };
    }

    /// <summary>
    /// A missing property and one of another kind both give null; the element itself must be an
    /// object.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A time that cannot be parsed becomes null, so it does not spoil the rest of the metadata.
    /// </summary>
    private static DateTime? Time(string? text) => TimestampText.TryParse(text, out var t) ? t : null;
}
