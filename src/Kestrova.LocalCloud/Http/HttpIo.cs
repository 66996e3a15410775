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
    /// <param name="expected">the declared length, to size the buffer once</param>
    public static async Task<byte[]> ReadAsync(Stream source, long limit, CancellationToken ct, long? expected = null)
    {
        using var buffer = new MemoryStream(expected is long e && e <= limit ? (int)e : 0);
        var chunk = new byte[81920];
        int n;
        while ((n = await source.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + n > limit) throw ApiException.TooLarge(limit);
            buffer.Write(chunk, 0, n);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    public static async Task WriteJsonAsync(HttpContext ctx, int status, Action<Utf8JsonWriter> write)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        await ctx.Response.Body.WriteAsync(stream.GetBuffer().AsMemory(0, (int)stream.Length), ctx.RequestAborted);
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
