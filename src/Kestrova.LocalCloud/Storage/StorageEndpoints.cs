/*
 * Answers the HTTP requests that upload, list, describe, download, change and delete objects. The
 * public methods take the bucket and, where needed, the object name from the route, check them,
 * and pass them to a private handler or to the metadata updater. The handlers then go through
 * VisibleObjects for rows and write checks, and reach into the ObjectStore directly only to stage
 * or open bytes. An upload is streamed into a staged file, compared with the client's hash if one
 * was given, and only then stored. Refusals leave as ApiException.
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
internal sealed class StorageEndpoints(CloudContext cloud, VisibleObjects objects)
{
    private readonly MetadataUpdate metadata = new(cloud, objects);

    /// <summary>Room for the boundaries and the metadata part of a multipart upload.</summary>
    public const long MultipartOverhead = 64 * 1024;

    /// <summary>The bucket a route names, which must be this server's; the object name it names, checked.</summary>
    private string Bucket(RouteValues route) =>
        route["bucket"] == cloud.Bucket ? cloud.Bucket : throw ApiException.NotFound($"Bucket \"{route["bucket"]}\" does not exist.");

    /// <summary>
    /// The checks run on the decoded name, so "a%2F..%2Fb" is seen as "a/../b" and refused.
    /// </summary>
    private static string Name(RouteValues route) => CheckName(Uri.UnescapeDataString(route["object"]));

    /// <summary>
    /// The bucket is checked before the handler asks who the caller is, so a wrong bucket is
    /// answered as not found even without credentials. This wrapper is not async: a failed check
    /// throws from the call itself, not through the returned task.
    /// </summary>
    public Task UploadAsync(HttpContext ctx, RouteValues route) => Upload(ctx, Bucket(route));

    public Task UploadToAsync(HttpContext ctx, RouteValues route) => Upload(ctx, Bucket(route), Name(route));

    public Task ListAsync(HttpContext ctx, RouteValues route) => List(ctx, Bucket(route));

    public Task MetadataAsync(HttpContext ctx, RouteValues route) => Metadata(ctx, Bucket(route), Name(route));

    public Task DownloadAsync(HttpContext ctx, RouteValues route) => Download(ctx, Bucket(route), Name(route));

    public Task DeleteAsync(HttpContext ctx, RouteValues route) => Delete(ctx, Bucket(route), Name(route));

    public Task UpdateMetadataAsync(HttpContext ctx, RouteValues route) => metadata.HandleAsync(ctx, Bucket(route), Name(route));

    private async Task Upload(HttpContext ctx, string bucket, string? nameInPath = null)
    {
        var caller = cloud.Auth.Require(ctx);
        var protocol = ctx.Request.Headers["X-Goog-Upload-Protocol"].ToString();
        var contentType = ctx.Request.ContentType ?? "";
        // Either sign is enough: a multipart/related body is parsed as multipart whatever the
        // protocol header says.
        var multipart = protocol.Equals("multipart", StringComparison.OrdinalIgnoreCase)
            || contentType.StartsWith("multipart/related", StringComparison.OrdinalIgnoreCase);
        if (protocol.Length > 0 && !multipart && !protocol.Equals("raw", StringComparison.OrdinalIgnoreCase)
            && !protocol.Equals("media", StringComparison.OrdinalIgnoreCase))
            throw ApiException.BadRequest($"Upload protocol \"{protocol}\" is not supported; use a media or a multipart upload.");
        var limit = caller.IsAdmin ? cloud.Options.MaxUploadBytes : cloud.Options.MaxPhotoBytes;
        // Refuses early by the declared length. A chunked request declares none and passes here,
        // so CopyFromAsync counts the bytes again as they arrive.
        if (ctx.Request.ContentLength is long declared && declared > limit + (multipart ? MultipartOverhead : 0)) throw ApiException.TooLarge(limit);
        // Disposal deletes the staged file unless it was kept, so a throw anywhere before the
        // object is stored leaves no bytes behind.
        using var blob = cloud.Objects.Stage();
        UploadRequest request;
        string? md5 = null;
        try
        {
            if (multipart) (request, md5) = await ReadMultipart(ctx, caller, bucket, nameInPath, blob, limit);
            else
            {
                // The query name wins over the one in the path. An empty "?name=" still counts as
                // given, so it does not fall back to the path and CheckName refuses it.
                request = new UploadRequest(
                    CheckName(ctx.Request.Query["name"].FirstOrDefault() ?? nameInPath
                        ?? throw ApiException.BadRequest("An upload needs the object name (?name=).")),
                    contentType.Length > 0 ? contentType : "application/octet-stream", new Dictionary<string, string>());
                // Must come before the copy, so that a refused caller's body is never written to
                // disk.
                objects.CheckWrite(caller, request.Name);
                await blob.CopyFromAsync(ctx.Request.Body, limit, ctx.RequestAborted);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException && !ctx.RequestAborted.IsCancellationRequested)
        {
            // The type pattern binds tighter than the &&, so the abort test covers both exception
            // types: once the client has gone, the exception passes through unchanged.
            throw ApiException.BadRequest("Malformed upload body: " + e.Message);
        }
        // Reading blob.Md5 flushes the file and finishes the hash, so it may only happen after the
        // last byte was copied. Both sides are base64 text and are compared exactly.
        if (md5 is not null && md5 != blob.Md5) throw ApiException.BadRequest("The bytes do not match the given md5Hash.");
        var stored = await objects.PutAsync(caller, bucket, request, blob);
        await HttpIo.WriteJsonAsync(ctx, 200, w => ObjectJson.Write(w, stored));
    }

    /// <summary>A multipart upload: the metadata part, then the bytes, streamed into the blob once the caller may write the name.</summary>
    private async Task<(UploadRequest, string? Md5)> ReadMultipart(HttpContext ctx, Caller caller, string bucket, string? pathName, StagedBlob blob, long limit)
    {
        var ct = ctx.RequestAborted;
        var reader = new MultipartReader(Multipart.Boundary(ctx.Request.ContentType ?? ""), ctx.Request.Body) { HeadersLengthLimit = 16 * 1024 };
        const string twoParts = "A multipart upload has two parts: the metadata, then the bytes.";
        var first = await reader.ReadNextSectionAsync(ct) ?? throw ApiException.BadRequest(twoParts);
        // The parts can only be read forwards, and the name needed for the write check is in this
        // one, so the metadata has to come first. It is read whole into memory, hence the limit of
        // its own.
        var meta = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadAsync(first.Body, MultipartOverhead, ct)), "metadata", "name", "fullPath",
            "bucket", "contentType",
            "metadata", "cacheControl", "contentDisposition", "contentEncoding", "contentLanguage", "md5Hash", "crc32c", "size");
        if (meta.String("bucket") is string b && b != bucket) throw ApiException.BadRequest("The metadata names another bucket.");
        // The first source that gives a name wins: metadata name, fullPath, query, then path.
        var name = CheckName(meta.String("name") ?? meta.String("fullPath") ?? ctx.Request.Query["name"].FirstOrDefault() ?? pathName
            ?? throw ApiException.BadRequest("An upload needs the object name."));
        var custom = new Dictionary<string, string>(StringComparer.Ordinal);
        if (meta.Get("metadata") is JsonElement m)
        {
            if (m.ValueKind != JsonValueKind.Object) throw meta.TypeError("metadata", "a map of strings");
            // The indexer lets a repeated key overwrite the earlier value, where Add would throw.
            foreach (var p in m.EnumerateObject())
                custom[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw meta.TypeError("metadata." + p.Name, "a string");
        }
        objects.CheckWrite(caller, name);
        var second = await reader.ReadNextSectionAsync(ct) ?? throw ApiException.BadRequest(twoParts);
        var type = meta.String("contentType") ?? second.ContentType ?? "application/octet-stream";
        await blob.CopyFromAsync(second.Body, limit, ct);
        // Null here means that the closing boundary was reached. A third part is refused although
        // the bytes are already staged; the caller's disposal of the blob removes them.
        if (await reader.ReadNextSectionAsync(ct) is not null) throw ApiException.BadRequest(twoParts);
        return (new UploadRequest(name, type, custom), meta.String("md5Hash"));
    }

    private async Task Download(HttpContext ctx, string bucket, string name)
    {
        // A token that is present decides alone, even an empty one: the bearer header is then not
        // looked at, nor used as a fallback.
        var token = ctx.Request.Query["token"].FirstOrDefault();
        // A download URL carries its own credential, the token; without one the caller needs a bearer ID token.
        var o = token is not null
            ? objects.GetWithToken(bucket, name, token)
            : objects.Get(cloud.Auth.Identify(ctx)
                ?? throw ApiException.Unauthenticated("A download needs its token (?token=) or a bearer ID token."), bucket, name);
        // Opened first: a damaged object is answered with its own error, not a reply cut short.
        await using var stream = cloud.Objects.OpenRead(o);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = o.ContentType;
        // Browsers must show an object as its stored type, never guess a script or a page from its bytes.
        ctx.Response.Headers.XContentTypeOptions = "nosniff";
        // OpenRead has compared the file's length with o.Size, so the promised length matches what
        // the copy sends. Status and headers must be set before the copy, which starts the
        // response.
        ctx.Response.ContentLength = o.Size;
        ctx.Response.Headers.ETag = "\"" + ObjectJson.ETag(o) + "\"";
        await stream.CopyToAsync(ctx.Response.Body, ctx.RequestAborted);
    }

    private async Task Metadata(HttpContext ctx, string bucket, string name)
    {
        var o = objects.Get(cloud.Auth.Require(ctx), bucket, name);
        await HttpIo.WriteJsonAsync(ctx, 200, w => ObjectJson.Write(w, o));
    }

    private async Task Delete(HttpContext ctx, string bucket, string name)
    {
        if (!await objects.DeleteAsync(cloud.Auth.Require(ctx), bucket, name)) throw ApiException.NotFound($"Object \"{name}\" does not exist.");
        ctx.Response.StatusCode = 204;
    }

    /// <summary>
    /// With a delimiter, names are folded like folders. For prefix "a/" and delimiter "/", the
    /// names "a/1", "a/b/2" and "a/b/3" give the item "a/1" and the single prefix "a/b/".
    /// </summary>
    private async Task List(HttpContext ctx, string bucket)
    {
        var caller = cloud.Auth.Require(ctx);
        var prefix = ctx.Request.Query["prefix"].FirstOrDefault() ?? "";
        var delimiter = ctx.Request.Query["delimiter"].FirstOrDefault() ?? "";
        // A missing, unreadable, zero or negative maxResults means 1000, and 5000 is cut to 1000.
        var max = int.TryParse(ctx.Request.Query["maxResults"], out var m) && m > 0 ? Math.Min(m, 1000) : 1000;
        var after = ctx.Request.Query["pageToken"].FirstOrDefault() is string pt && pt.Length > 0
            ? Encoding.UTF8.GetString(Base64Url.Decode(pt) ?? throw ApiException.BadRequest("Invalid pageToken.")) : "";
        var items = new List<StoredObject>();
        var prefixes = new SortedSet<string>(StringComparer.Ordinal);
        string? last = null;
        var more = false;
        foreach (var o in objects.List(caller, bucket, prefix, after, 10_000))
        {
            // Tested before the object is taken, so a page that is exactly full with nothing
            // behind it gets no token. With max 2 and objects a, b, c, the loop stops at c while
            // last is still b, and the next page starts after b.
            if (items.Count + prefixes.Count >= max) { more = true; break; }
            last = o.Name;
            // The search starts behind the prefix, so delimiters inside it do not fold; this
            // relies on each listed name starting with the prefix. An empty delimiter is kept out
            // because IndexOf would find it at once and fold every object.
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
            if (more && last is not null) w.WriteString("nextPageToken", Base64Url.Encode(Encoding.UTF8.GetBytes(last)));
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Returns the name unchanged so that calls can be chained. The limit counts UTF-8 bytes, not
    /// characters: 400 characters of three bytes each make 1200 and are refused. Only whole
    /// segments count as dots, so "a/../b" fails while "a..b" and "a//b" pass.
    /// </summary>
    public static string CheckName(string name)
    {
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > 1024 || name.Any(char.IsControl) || name.StartsWith('/')
            || name.Split('/').Any(s => s is "." or ".."))
            throw ApiException.BadRequest($"Invalid object name \"{name}\".");
        return name;
    }
}
