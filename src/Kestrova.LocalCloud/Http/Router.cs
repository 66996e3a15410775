using System.Diagnostics;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Http;

/// <summary>
/// Sends each request to the handler the route table names for it, and turns every refusal or failure
/// into a Google API error reply, so that one bad request never stops the server. The local cloud and a functions
/// service each give it their own table, log and, for the local cloud, the database scope of a request.
/// </summary>
internal sealed class Router(Routes routes, Action<string> log, bool logging, Func<IDisposable?> requestScope)
{
    /// <summary>An endpoint may leave a note here for the request's log line (made into text only when the line is written).</summary>
    public const string NoteKey = "log-note";

    public async Task DispatchAsync(HttpContext ctx)
    {
        var started = Stopwatch.GetTimestamp();
        var raw = HttpIo.RawPath(ctx);
        using var reads = requestScope();
        try
        {
            await Route(ctx, raw);
        }
        catch (ApiException e)
        {
            await Fail(ctx, e);
        }
        catch (BadHttpRequestException e)
        {
            var limit = ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize ?? 0;
            await Fail(ctx, e.StatusCode == 413 ? ApiException.TooLarge(limit) : ApiException.BadRequest(e.Message));
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            log($"error: {ctx.Request.Method} {raw}: {e.GetType().Name}: {e.Message}");
            await Fail(ctx, new ApiException(500, "INTERNAL", "Internal error."));
        }
        if (!logging) return;
        var note = ctx.Items.TryGetValue(NoteKey, out var n) ? $" ({n})" : "";
        log($"{ctx.Request.Method} {raw} {ctx.Response.StatusCode} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.#}ms{note}");
    }

    private Task Route(HttpContext ctx, string raw)
    {
        var (route, values) = routes.Find(ctx.Request, raw);
        return route.Handler(ctx, values);
    }

    private static async Task Fail(HttpContext ctx, ApiException e)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.Clear();
        await HttpIo.WriteErrorAsync(ctx, e);
    }
}
