/*
 * Takes every HTTP request of the server, picks a service by matching the undecoded path, and
 * turns exceptions into error replies. DispatchAsync opens a database request scope, awaits Route,
 * and maps what it throws to a reply through Fail; the log line comes last, with the final status.
 * Route tests its cases from top to bottom and the first match wins. Each endpoint object is built
 * once and shared by all requests.
 */
using System.Diagnostics;
using Kestrova.LocalCloud.Admin;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Crash;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Storage;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Http;

/// <summary>
/// Sends each request to its service by the raw path prefix the vendor's emulators use, and turns every
/// refusal or failure into a Google API error reply, so that one bad request never stops the server.
/// </summary>
internal sealed class Router(CloudContext cloud)
{
    private const string IdentityToolkit = "/identitytoolkit.googleapis.com/v1/";
    private const string SecureToken = "/securetoken.googleapis.com/v1/token";
    private const string CrashPrefix = "/crash/v1/projects/";

    /// <summary>An endpoint may leave a note here for the request's log line (made into text only when the line is written).</summary>
    public const string NoteKey = "log-note";

    private readonly FirestoreEndpoints documents = new(cloud);
    private readonly StorageEndpoints storage = new(cloud);
    private readonly AuthEndpoints auth = new(cloud);
    private readonly FunctionEndpoints functions = new(cloud);
    private readonly CrashEndpoints crashes = new(cloud);
    private readonly AdminEndpoints admin = new(cloud);

    public async Task DispatchAsync(HttpContext ctx)
    {
        var started = Stopwatch.GetTimestamp();
        var raw = HttpIo.RawPath(ctx);
        // Disposed when the method returns, so the scope covers the endpoint, the error reply and
        // the log line.
        using var reads = cloud.Db.RequestScope();
        try
        {
            // Route also throws before it has a task to return, for an unknown path or a bad
            // document path; calling it inside the try sends those to the same handlers.
            await Route(ctx, raw);
        }
        catch (ApiException e)
        {
            await Fail(ctx, e);
        }
        catch (BadHttpRequestException e)
        {
            // The limit in force for this request, to be named in the 413 reply; 0 when the server
            // offers no such feature or sets no limit.
            var limit = ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize ?? 0;
            await Fail(ctx, e.StatusCode == 413 ? ApiException.TooLarge(limit) : ApiException.BadRequest(e.Message));
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            cloud.Log($"error: {ctx.Request.Method} {raw}: {e.GetType().Name}: {e.Message}");
            await Fail(ctx, new ApiException(500, "INTERNAL", "Internal error."));
        }
        // Reached after failures and aborted requests too, since no handler above rethrows.
        if (!cloud.Logging) return;
        var note = ctx.Items.TryGetValue(NoteKey, out var n) ? $" ({n})" : "";
        cloud.Log($"{ctx.Request.Method} {raw} {ctx.Response.StatusCode} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.#}ms{note}");
    }

    private Task Route(HttpContext ctx, string raw)
    {
        // Document paths arrive decoded, while the storage endpoints get theirs still encoded, so
        // they can tell an encoded '/' in an object name from a separator.
        if (raw.StartsWith("/v1/", StringComparison.Ordinal)) return documents.HandleAsync(ctx, DecodeResource(raw[4..]));
        if (raw.StartsWith("/v0/b/", StringComparison.Ordinal)) return storage.HandleAsync(ctx, raw[6..]);
        if (raw.StartsWith(IdentityToolkit, StringComparison.Ordinal)) return auth.IdentityToolkitAsync(ctx, Uri.UnescapeDataString(raw[IdentityToolkit.Length..]));
        if (raw == SecureToken) return auth.RefreshAsync(ctx);
        if (raw == "/admin/v1/grantStars") return admin.GrantStarsAsync(ctx);
        // Splitting comes before decoding, so an encoded '/' cannot add a segment.
        // "/crash/v1/projects/p1/reports" gives five segments, with "p1" at index 3.
        var s = raw.Trim('/').Split('/').Select(Uri.UnescapeDataString).ToArray();
        if (raw.StartsWith(CrashPrefix, StringComparison.Ordinal) && s.Length == 5 && s[4] == "reports") return crashes.HandleAsync(ctx, s[3]);
        // Matches any first segment as long as the middle one is the region, so it must stay below
        // the fixed prefixes.
        if (s.Length == 3 && s[1] == FunctionEndpoints.Region) return functions.HandleAsync(ctx, s[0], s[2]);
        if (raw == "/" && ctx.Request.Method == "GET") return HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("service", "Kestrova local cloud");
            w.WriteString("projectId", cloud.ProjectId);
            w.WriteString("bucket", cloud.Bucket);
            w.WriteEndObject();
        });
        throw ApiException.NotFound($"No service at \"{raw}\".");
    }

    /// <summary>Decodes a documents resource segment by segment; an id may hold any character but '/'.</summary>
    private static string DecodeResource(string raw)
    {
        var parts = raw.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            // "a%2Fb" decodes to "a/b", which would count as two segments once rejoined and name
            // another resource, so it is refused.
            parts[i] = Uri.UnescapeDataString(parts[i]);
            if (parts[i].Contains('/')) throw ApiException.BadRequest("A resource segment cannot contain an encoded '/'.");
        }
        return string.Join('/', parts);
    }

    private static async Task Fail(HttpContext ctx, ApiException e)
    {
        // Once the headers are sent, the status can't change and Clear would throw, so a reply
        // that fails midway stays as it is.
        if (ctx.Response.HasStarted) return;
        ctx.Response.Clear();
        await HttpIo.WriteErrorAsync(ctx, e);
    }
}
