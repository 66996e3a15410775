using System.Net.Http.Headers;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// The functions route handed to a functions service (<see cref="LocalCloudOptions.FunctionsUrl"/>): the call goes
/// there as it came (path, bearer token, body) and its answer comes back as it went, so a client of this server cannot
/// tell where its functions run. The service checks the caller itself. A service that does not answer is a 503, which
/// the client retries under the same operation id.
/// </summary>
internal sealed class FunctionsForwarding(CloudContext cloud)
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public async Task HandleAsync(HttpContext ctx, RouteValues route, Uri service)
    {
        var body = await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes);
        var target = new Uri(service, $"/{Uri.EscapeDataString(route["project"])}/{FunctionEndpoints.Region}/{Uri.EscapeDataString(route["function"])}");
        using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = new ByteArrayContent(body) };
        if (ctx.Request.ContentType is { } type && MediaTypeHeaderValue.TryParse(type, out var media)) request.Content.Headers.ContentType = media;
        var authorization = ctx.Request.Headers.Authorization.ToString();
        if (authorization.Length > 0) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        HttpResponseMessage response;
        byte[] reply;
        try
        {
            response = await http.SendAsync(request, ctx.RequestAborted);
            reply = await response.Content.ReadAsByteArrayAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is HttpRequestException || (e is TaskCanceledException && !ctx.RequestAborted.IsCancellationRequested))
        {
            throw new ApiException(503, "UNAVAILABLE", "The functions service does not answer.");
        }
        using (response)
        {
            ctx.Response.StatusCode = (int)response.StatusCode;
            if (response.Content.Headers.ContentType is { } answered) ctx.Response.ContentType = answered.ToString();
            await ctx.Response.Body.WriteAsync(reply, ctx.RequestAborted);
        }
    }
}
