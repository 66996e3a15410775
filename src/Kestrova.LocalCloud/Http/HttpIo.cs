using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Http;

/// <summary>Reading bounded bodies and writing JSON and error replies.</summary>
internal static class HttpIo
{
    public static Task<byte[]> ReadBodyAsync(HttpContext ctx, long limit)
    {
        if (ctx.Request.ContentLength is long declared && declared > limit) throw ApiException.TooLarge(limit);
        return ReadAsync(ctx.Request.Body, limit, ctx.RequestAborted, ctx.Request.ContentLength);
    }

    /// <summary>Reads a stream to its end, refusing it as soon as it passes the limit.</summary>
    /// <param name="expected">the declared length: a body of that length is read straight into its array</param>
    public static async Task<byte[]> ReadAsync(Stream source, long limit, CancellationToken ct, long? expected = null)
    {
        var sized = expected is long e && e <= limit ? new byte[e] : null;
        if (sized is not null)
        {
            var filled = await source.ReadAtLeastAsync(sized, sized.Length, throwOnEndOfStream: false, ct);
            if (filled < sized.Length) return sized[..filled];
        }
        var chunk = ArrayPool<byte>.Shared.Rent(16384);
        try
        {
            var n = await source.ReadAsync(chunk, ct);
            // A body as long as it said it was is the usual case, and its array is answered as it is.
            if (n == 0 && sized is not null) return sized;
            using var buffer = new MemoryStream();
            if (sized is not null) buffer.Write(sized);
            for (; n > 0; n = await source.ReadAsync(chunk, ct))
            {
                if (buffer.Length + n > limit) throw ApiException.TooLarge(limit);
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    public static async Task WriteJsonAsync(HttpContext ctx, int status, Action<Utf8JsonWriter> write)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // The reply is made whole before a byte of it is sent, so that a failure while writing it can still
        // become an error reply; its buffer comes from the pool, as every reply needs one.
        using var reply = new PooledReply();
        using (var w = new Utf8JsonWriter(reply, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        await ctx.Response.Body.WriteAsync(reply.Written, ctx.RequestAborted);
    }

    public static Task WriteErrorAsync(HttpContext ctx, ApiException e) => WriteJsonAsync(ctx, e.HttpStatus, w =>
    {
        w.WriteStartObject();
        w.WritePropertyName("error");
        w.WriteStartObject();
        w.WriteNumber("code", e.HttpStatus);
        w.WriteString("message", e.Message);
        w.WriteString("status", e.Status);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>The request path exactly as sent, before any decoding: object names carry encoded slashes.</summary>
    public static string RawPath(HttpContext ctx)
    {
        var raw = ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.Value ?? "/";
        var q = raw.IndexOf('?');
        return q >= 0 ? raw[..q] : raw;
    }
}
