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
/// cannot do its work twice. The caller sees one outcome: the first success, or the last failure.
/// </summary>
internal sealed class CloudRequests(CloudHttp http, AuthSession auth, RetryPolicy retry)
{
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
        for (var tries = 1; ; tries++)
        {
            var token = await auth.TryGetIdTokenAsync(ct).ConfigureAwait(false);
            try
            {
                return await http.SendAsync(service, make(), token, completion, ct, ErrorCodeSource.Status, authScheme).ConfigureAwait(false);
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
