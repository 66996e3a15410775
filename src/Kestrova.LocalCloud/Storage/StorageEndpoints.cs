/*
 * Answers HTTP requests to upload, download, list, describe, patch and delete the objects of one
 * bucket. HandleAsync splits the raw path and hands the request to one private method, or to the
 * metadata updater for a PATCH. An upload is first streamed into a StagedBlob, then its hash and
 * leading bytes are checked, and only after that does PutAsync receive it. Refusals are thrown as
 * ApiException, so a handler writes a response only once its checks have passed. Requests share no
 * mutable state here; what lasts lives behind the cloud context.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Rules;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Kestrova.LocalCloud.Storage;

/// <summary>The storage protocol under /v0/b/{bucket}/o.</summary>
internal sealed class StorageEndpoints(CloudContext cloud)
{
    /// <summary>Room for the boundaries and the metadata part of a multipart upload.</summary>
    public const long MultipartOverhead = 64 * 1024;

    private readonly MetadataUpdate metadata = new(cloud);

    /// <param name="rest">the raw path after "/v0/b/"</param>
    public async Task HandleAsync(HttpContext ctx, string rest)
    {
        // The path is split while still escaped, so an escaped slash inside an object name cannot
        // shift the split. For example "b1/o/a%2Fb.png" gives bucket "b1", tail "o/a%2Fb.png" and
        // later the name "a/b.png". Without a slash the tail is empty, which ends in NotFound
        // below.
        var slash = rest.IndexOf('/');
        var bucket = Uri.UnescapeDataString(slash < 0 ? rest : rest[..slash]);
        var tail = slash < 0 ? "" : rest[(slash + 1)..];
        if (bucket != cloud.Bucket) throw ApiException.NotFound($"Bucket \"{bucket}\" does not exist.");
        var method = ctx.Request.Method;
        if (tail == "o")
        {
            if (method == "POST") { await Upload(ctx, bucket); return; }
            if (method == "GET") { await List(ctx, bucket); return; }
            throw ApiException.MethodNotAllowed();
        }
        if (!tail.StartsWith("o/", StringComparison.Ordinal)) throw ApiException.NotFound("Not a storage resource.");
        // A tail of just "o/" gives an empty name, which CheckName refuses; it is not taken as a
        // listing.
        var name = CheckName(Uri.UnescapeDataString(tail[2..]));
        switch (method)
        {
            // This case must stay above the plain GET, which would otherwise answer a media
            // request with the JSON metadata.
            case "GET" when ctx.Request.Query["alt"] == "media": await Download(ctx, bucket, name); return;
            case "GET": await Metadata(ctx, bucket, name); return;
            case "DELETE": await Delete(ctx, bucket, name); return;
            case "POST": await Upload(ctx, bucket, name); return;
            case "PATCH": await metadata.HandleAsync(ctx, bucket, name); return;
            default: throw ApiException.MethodNotAllowed();
        }
    }

    /// <summary>
    /// Handles both upload forms; nameInPath is only a fallback for when the request names the
    /// object nowhere else.
    /// </summary>
    private async Task Upload(HttpContext ctx, string bucket, string? nameInPath = null)
    {
        var caller = cloud.Auth.Require(ctx);
        var protocol = ctx.Request.Headers["X-Goog-Upload-Protocol"].ToString();
        var contentType = ctx.Request.ContentType ?? "";
        var multipart = protocol.Equals("multipart", StringComparison.OrdinalIgnoreCase) || contentType.StartsWith("multipart/related", StringComparison.OrdinalIgnoreCase);
        // A missing header reads as an empty string and is let through: the body is then taken as
        // raw bytes, unless the content type is multipart/related.
        if (protocol.Length > 0 && !multipart && !protocol.Equals("raw", StringComparison.OrdinalIgnoreCase) && !protocol.Equals("media", StringComparison.OrdinalIgnoreCase))
            throw ApiException.BadRequest($"Upload protocol \"{protocol}\" is not supported; use a media or a multipart upload.");
        var limit = caller.IsAdmin ? cloud.Options.MaxUploadBytes : cloud.Options.MaxPhotoBytes;
        // Refuses an oversized upload before any byte is read. A body without a declared length
        // passes here and is caught by CopyFromAsync, which counts what really arrives.
        if (ctx.Request.ContentLength is long declared && declared > limit + (multipart ? MultipartOverhead : 0)) throw ApiException.TooLarge(limit);
        // Disposal deletes the staged file unless Keep was called, so each throw below leaves no
        // blob behind.
        using var blob = cloud.Objects.Stage();
        UploadRequest request;
        string? md5 = null;
        try
        {
            if (multipart) (request, md5) = await ReadMultipart(ctx, caller, bucket, nameInPath, blob, limit);
            else
            {
                // The query name wins over the path name. An empty "?name=" is not null, so it
                // does not fall back to the path but fails in CheckName.
                request = new UploadRequest(
                    CheckName(ctx.Request.Query["name"].FirstOrDefault() ?? nameInPath ?? throw ApiException.BadRequest("An upload needs the object name (?name=).")),
                    contentType.Length > 0 ? contentType : "application/octet-stream", new Dictionary<string, string>());
                // Checked before the copy, so a refused caller's bytes never reach the disk.
                CheckWrite(caller, request.Name);
                await blob.CopyFromAsync(ctx.Request.Body, limit, ctx.RequestAborted);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException && !ctx.RequestAborted.IsCancellationRequested)
        {
            // Covers a body that breaks off before its closing boundary, which MultipartReader
            // reports as an IOException. When the client itself has gone away, the filter lets the
            // exception pass unchanged.
            throw ApiException.BadRequest("Malformed upload body: " + e.Message);
        }
        // Reading Md5 flushes the file and finishes the hash, so it has to come after the last
        // copied byte. The comparison is on the exact base64 text.
        if (md5 is not null && md5 != blob.Md5) throw ApiException.BadRequest("The bytes do not match the given md5Hash.");
        // Needs the first bytes of the content, up to 16, and so can only run once the body is
        // staged.
        if (!StorageRules.AllowsContent(request.Name, request.ContentType, blob.Head))
            throw new ApiException(403, "PERMISSION_DENIED", "Permission denied. A photo must be a PNG or JPEG image with that content type.");
        var stored = await cloud.Objects.PutAsync(bucket, request, blob);
        await HttpIo.WriteJsonAsync(ctx, 200, w => ObjectJson.Write(w, stored));
    }

    private void CheckWrite(Caller caller, string name)
    {
        if (!cloud.Documents.Read(r => StorageRules.CanWrite(caller, name, r)))
            throw new ApiException(403, "PERMISSION_DENIED", "Permission denied. No WRITE permission.");
    }

    /// <summary>A multipart upload: the metadata part, then the bytes, streamed into the blob once the caller may write the name.</summary>
    private async Task<(UploadRequest, string? Md5)> ReadMultipart(HttpContext ctx, Caller caller, string bucket, string? pathName, StagedBlob blob, long limit)
    {
        var ct = ctx.RequestAborted;
        var reader = new MultipartReader(Multipart.Boundary(ctx.Request.ContentType ?? ""), ctx.Request.Body) { HeadersLengthLimit = 16 * 1024 };
        const string twoParts = "A multipart upload has two parts: the metadata, then the bytes.";
        var first = await reader.ReadNextSectionAsync(ct) ?? throw ApiException.BadRequest(twoParts);
        var meta = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadAsync(first.Body, MultipartOverhead, ct)), "metadata", "name", "fullPath", "bucket", "contentType",
            "metadata", "cacheControl", "contentDisposition", "contentEncoding", "contentLanguage", "md5Hash", "crc32c", "size");
        if (meta.String("bucket") is string b && b != bucket) throw ApiException.BadRequest("The metadata names another bucket.");
        // First match wins: name, fullPath, the query, then the path.
        var name = CheckName(meta.String("name") ?? meta.String("fullPath") ?? ctx.Request.Query["name"].FirstOrDefault() ?? pathName
            ?? throw ApiException.BadRequest("An upload needs the object name."));
        var custom = new Dictionary<string, string>(StringComparer.Ordinal);
        if (meta.Get("metadata") is JsonElement m)
        {
            if (m.ValueKind != JsonValueKind.Object) throw meta.TypeError("metadata", "a map of strings");
            // A repeated key keeps its last value. A value that is not a string, such as 5 under
            // "count", refuses the upload with an error naming "metadata.count".
            foreach (var p in m.EnumerateObject())
                custom[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw meta.TypeError("metadata." + p.Name, "a string");
        }
        // The name may be known only from the metadata part, so this is the earliest point for the
        // check, and it still precedes reading the bytes.
        CheckWrite(caller, name);
        var second = await reader.ReadNextSectionAsync(ct) ?? throw ApiException.BadRequest(twoParts);
        var type = meta.String("contentType") ?? second.ContentType ?? "application/octet-stream";
        await blob.CopyFromAsync(second.Body, limit, ct);
        // A third part is noticed only after the bytes were staged; the throw makes Upload's using
        // remove them.
        if (await reader.ReadNextSectionAsync(ct) is not null) throw ApiException.BadRequest(twoParts);
        // The given hash is handed back, not compared here, so that Upload checks it against the
        // finished blob.
        return (new UploadRequest(name, type, custom), meta.String("md5Hash"));
    }

    private async Task Download(HttpContext ctx, string bucket, string name)
    {
        var token = ctx.Request.Query["token"].FirstOrDefault();
        StoredObject? o;
        if (token is not null)
        {
            // A download URL carries its own capability: the token, compared in constant time.
            o = cloud.Objects.Get(bucket, name);
            // A missing object and a wrong token get the same 403, so a caller without a valid
            // token does not learn whether the name exists.
            if (o is null || !o.Tokens.Any(t => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(t), Encoding.UTF8.GetBytes(token))))
                throw new ApiException(403, "PERMISSION_DENIED", "Permission denied. The download token is wrong.");
        }
        else
        {
            // Any signed-in user reads every object.
            _ = cloud.Auth.Identify(ctx) ?? throw ApiException.Unauthenticated("A download needs its token (?token=) or a bearer ID token.");
            o = cloud.Objects.Get(bucket, name) ?? throw ApiException.NotFound($"Object \"{name}\" does not exist.");
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = o.ContentType;
        // Browsers must show an object as its stored type, never guess a script or a page from its bytes.
        ctx.Response.Headers.XContentTypeOptions = "nosniff";
        // Status and headers must be set before the copy starts, since they are sent with the
        // first body bytes. The length has to equal what the stream delivers.
        ctx.Response.ContentLength = o.Size;
        ctx.Response.Headers.ETag = "\"" + ObjectJson.ETag(o) + "\"";
        await using var stream = cloud.Objects.OpenRead(o);
        await stream.CopyToAsync(ctx.Response.Body, ctx.RequestAborted);
    }

    private async Task Metadata(HttpContext ctx, string bucket, string name)
    {
        cloud.Auth.Require(ctx);
        var o = cloud.Objects.Get(bucket, name) ?? throw ApiException.NotFound($"Object \"{name}\" does not exist.");
        await HttpIo.WriteJsonAsync(ctx, 200, w => ObjectJson.Write(w, o));
    }

    private async Task Delete(HttpContext ctx, string bucket, string name)
    {
        var caller = cloud.Auth.Require(ctx);
        // The right is checked before existence: a caller who may not write gets 403 whether or
        // not the object is there.
        if (!cloud.Documents.Read(r => StorageRules.CanWrite(caller, name, r)))
            throw new ApiException(403, "PERMISSION_DENIED", "Permission denied. No WRITE permission.");
        if (!await cloud.Objects.DeleteAsync(bucket, name)) throw ApiException.NotFound($"Object \"{name}\" does not exist.");
        ctx.Response.StatusCode = 204;
    }

    private async Task List(HttpContext ctx, string bucket)
    {
        cloud.Auth.Require(ctx);
        var prefix = ctx.Request.Query["prefix"].FirstOrDefault() ?? "";
        var delimiter = ctx.Request.Query["delimiter"].FirstOrDefault() ?? "";
        // A missing, unreadable, zero or negative maxResults gives 1000, and 5000 is cut to 1000.
        // So max is at least 1 and a page can always move forward.
        var max = int.TryParse(ctx.Request.Query["maxResults"], out var m) && m > 0 ? Math.Min(m, 1000) : 1000;
        var after = ctx.Request.Query["pageToken"].FirstOrDefault() is string pt && pt.Length > 0
            ? Encoding.UTF8.GetString(Base64Url.Decode(pt) ?? throw ApiException.BadRequest("Invalid pageToken.")) : "";
        var items = new List<StoredObject>();
        var prefixes = new SortedSet<string>(StringComparer.Ordinal);
        string? last = null;
        var more = false;
        foreach (var o in cloud.Objects.List(bucket, prefix, after, 10_000))
        {
            // Tested before the object is taken, so more becomes true only if another object
            // really follows. A page that ends exactly with the listing gets no token.
            if (items.Count + prefixes.Count >= max) { more = true; break; }
            // Also moves on for objects folded into a prefix, because the next page resumes after
            // an object name, not after an item.
            last = o.Name;
            // The search starts behind the prefix. With prefix "photos/" and delimiter "/",
            // "photos/ann/a.jpg" has its cut at 10 and is listed once as "photos/ann/", while
            // "photos/b.jpg" has none and becomes an item.
            var cut = delimiter.Length > 0 ? o.Name.IndexOf(delimiter, prefix.Length, StringComparison.Ordinal) : -1;
            if (cut >= 0) prefixes.Add(o.Name[..(cut + delimiter.Length)]);
            else items.Add(o);
        }
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("prefixes");
            w.WriteStartArray();
            foreach (var p in prefixes) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WritePropertyName("items");
            w.WriteStartArray();
            foreach (var o in items)
            {
                w.WriteStartObject();
                w.WriteString("name", o.Name);
                w.WriteString("bucket", o.Bucket);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // The token is the last name taken, in the encoding that pageToken is decoded from
            // above.
            if (more && last is not null) w.WriteString("nextPageToken", Base64Url.Encode(Encoding.UTF8.GetBytes(last)));
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Expects the name already unescaped, so that "%2E%2E" is seen as "..", and returns it
    /// unchanged for use inside an expression.
    /// </summary>
    public static string CheckName(string name)
    {
        // The limit counts UTF-8 bytes, not characters: 400 euro signs make 1200 bytes and are
        // refused. Only whole segments of "." or ".." are barred, so "a..b" and "a//b" pass.
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > 1024 || name.Any(char.IsControl) || name.StartsWith('/')
            || name.Split('/').Any(s => s is "." or ".."))
            throw ApiException.BadRequest($"Invalid object name \"{name}\".");
        return name;
    }
}
