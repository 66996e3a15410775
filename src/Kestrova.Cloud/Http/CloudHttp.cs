using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrova.Cloud.Http;

/// <summary>
/// The one place where requests leave the client: it turns transport failures, time-outs and
/// error replies into <see cref="CloudException"/>. URLs and bodies never go into messages,
/// because URLs carry the API key and bodies carry passwords and tokens.
/// </summary>
internal sealed class CloudHttp
{
    private const int MaxErrorBodyBytes = 64 * 1024;
    private readonly HttpClient client;
    private readonly TimeProvider time;

    public CloudHttp(HttpClient client, TimeProvider time)
    {
        this.client = client;
        this.time = time;
    }

    public Task<JsonDocument> SendJsonAsync(
        string service, HttpMethod method, string url, JsonNode? body, string? bearerToken,
        CancellationToken ct, ErrorCodeSource codeSource = ErrorCodeSource.Status)
    {
        var request = new HttpRequestMessage(method, url);
        if (body is not null)
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        return SendForJsonAsync(service, request, bearerToken, ct, codeSource);
    }

    public async Task<JsonDocument> SendForJsonAsync(
        string service, HttpRequestMessage request, string? bearerToken,
        CancellationToken ct, ErrorCodeSource codeSource = ErrorCodeSource.Status)
    {
        using var response = await SendAsync(service, request, bearerToken, HttpCompletionOption.ResponseContentRead, ct, codeSource)
            .ConfigureAwait(false);
        return await ReadJsonAsync(service, response, ct).ConfigureAwait(false);
    }

    /// <summary>A successful reply's body as JSON.</summary>
    public static async Task<JsonDocument> ReadJsonAsync(string service, HttpResponseMessage response, CancellationToken ct)
    {
        try
        {
            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            return await JsonDocument.ParseAsync(stream, default, ct).ConfigureAwait(false);
        }
        catch (JsonException e)
        {
            throw new CloudException(service, CloudErrorCodes.InvalidResponse,
                $"{service}: the server's reply is not JSON.", (int)response.StatusCode, e);
        }
    }

    /// <summary>Sends the request; a reply that is not a success is read and thrown as <see cref="CloudException"/>.</summary>
    public async Task<HttpResponseMessage> SendAsync(
        string service, HttpRequestMessage request, string? bearerToken, HttpCompletionOption completion,
        CancellationToken ct, ErrorCodeSource codeSource = ErrorCodeSource.Status, string authScheme = "Bearer")
    {
        if (bearerToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue(authScheme, bearerToken);
        HttpResponseMessage response;
        try
        {
            response = await client.SendAsync(request, completion, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException e)
        {
            throw new CloudException(service, CloudErrorCodes.DeadlineExceeded, $"{service}: the request timed out.", 0, e);
        }
        catch (HttpRequestException e)
        {
            throw new CloudException(service, CloudErrorCodes.Unavailable,
                $"{service}: the server could not be reached ({e.HttpRequestError}).", 0, e);
        }
        finally
        {
            request.Dispose();
        }

        if (response.IsSuccessStatusCode) return response;
        using (response)
        {
            var text = await ReadErrorBodyAsync(response, ct).ConfigureAwait(false);
            var error = CloudErrors.FromReply(service, (int)response.StatusCode, text, codeSource);
            throw RetryAfter(response) is { } wait
                ? new CloudException(error.Service, error.ErrorCode, error.Message, error.HttpStatus) { RetryAfter = wait } : error;
        }
    }

    /// <summary>The reply's Retry-After, a number of seconds or a time, as a wait from now on the app's clock.</summary>
    private TimeSpan? RetryAfter(HttpResponseMessage response) => response.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - time.GetUtcNow(),
        _ => null,
    };

    private static async Task<string> ReadErrorBodyAsync(HttpResponseMessage response, CancellationToken ct)
    {
        try
        {
            var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            await using var _ = stream.ConfigureAwait(false);
            var buffer = new byte[MaxErrorBodyBytes];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false)) > 0)
                total += read;
            return Encoding.UTF8.GetString(buffer, 0, total);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return "";
        }
    }
}

/// <summary>Which part of an error reply names the error.</summary>
internal enum ErrorCodeSource
{
    /// <summary>The canonical status ("NOT_FOUND"), as document, storage and function servers send it.</summary>
    Status,
    /// <summary>The leading word of the message ("INVALID_PASSWORD"), as the sign-in servers send it.</summary>
    Message,
}
