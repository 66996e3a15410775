using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Auth;

namespace Kestrova.Cloud.Http;

/// <summary>Whether sending a request again could do its work twice, and so whether it is sent again after a transient refusal.</summary>
internal enum Resend
{
    /// <summary>A write that could apply twice: one try.</summary>
    Never,

    /// <summary>A read, or a write that applies once however often it is sent (an upload, a delete, a write under a precondition or an operation id).</summary>
    WhenTransient,

    /// <summary>The commit of a transaction: sent again when unavailable, but an ABORTED one needs its transaction run again.</summary>
    UnlessAborted,
}

/// <summary>
/// The requests of the documents, storage and functions clients, sent as the vendor's client libraries
/// send theirs: with the user's ID token (renewed before it expires), once more with a renewed token
/// after a 401, and again after a transient refusal (<see cref="RetryPolicy"/>) when sending it again
/// cannot do its work twice. The caller sees one outcome: the first success, or the last failure. Each
/// try of a request that may be sent again names the request and the try's number in
/// <see cref="ApiClientHeader"/>, as those libraries do, so that a server can tell a try sent again
/// from a new request that looks the same.
/// </summary>
internal sealed class CloudRequests(CloudHttp http, AuthSession auth, RetryPolicy retry)
{
    /// <summary>The header in which a try carries <c>gccl-invocation-id/ID gccl-attempt-count/N</c>.</summary>
    public const string ApiClientHeader = "x-goog-api-client";

    public CloudHttp Http => http;

    /// <summary>A JSON request built anew for each try; its reply as JSON.</summary>
    public async Task<JsonDocument> SendJsonAsync(string service, HttpMethod method, string url, JsonNode? body, Resend resend, CancellationToken ct)
    {
        var text = body?.ToJsonString();
        using var response = await SendAsync(service, () =>
        {
            var request = new HttpRequestMessage(method, url);
            if (text is not null) request.Content = new StringContent(text, Encoding.UTF8, "application/json");
            return request;
        }, resend, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
        return await CloudHttp.ReadJsonAsync(service, response, ct).ConfigureAwait(false);
    }

    /// <summary>Sends what <paramref name="make"/> builds (once for each try) until it succeeds or may not be sent again.</summary>
    public async Task<HttpResponseMessage> SendAsync(string service, Func<HttpRequestMessage> make, Resend resend, HttpCompletionOption completion,
        CancellationToken ct, string authScheme = "Bearer")
    {
        var renewed = false;
        // A request sent once has no tries to tell apart, so only one that may be sent again is named.
        var invocation = resend == Resend.Never ? null : Guid.NewGuid().ToString("N");
        var sent = 0;
        for (var tries = 1; ; tries++)
        {
            var token = await auth.TryGetIdTokenAsync(ct).ConfigureAwait(false);
            var request = make();
            sent++;
            if (invocation is not null)
                request.Headers.TryAddWithoutValidation(ApiClientHeader, $"gccl-invocation-id/{invocation} gccl-attempt-count/{sent}");
            try
            {
                return await http.SendAsync(service, request, token, completion, ct, ErrorCodeSource.Status, authScheme).ConfigureAwait(false);
            }
            catch (CloudException e) when (e.HttpStatus == 401 && token is not null && !renewed)
            {
                // The token expired on the way, or the server's clock runs ahead of ours: renewed once, the same try is made again.
                renewed = true;
                tries--;
                try
                {
                    await auth.GetIdTokenAsync(forceRefresh: true, ct).ConfigureAwait(false);
                }
                catch (CloudException)
                {
                    throw e;
                }
            }
            catch (CloudException e) when (tries < RetryPolicy.MaxTries && resend != Resend.Never
                && RetryPolicy.IsTransient(e, aborted: resend != Resend.UnlessAborted))
            {
                await retry.WaitAsync(tries, e.RetryAfter, ct).ConfigureAwait(false);
            }
        }
    }
}
