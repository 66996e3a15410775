using System.Net;
using System.Text;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// The real network to the local cloud, with faults placed on one kind of request at a time, and a
/// count of the requests of each kind that reached the server.
/// </summary>
public sealed class FaultyLink() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly object gate = new();
    private readonly Dictionary<CloudLeg, int> reached = new();
    private (CloudLeg Leg, LegFault Fault, int Times)? fault;
    private (CloudLeg Leg, string Body)? answer;

    /// <summary>The next <paramref name="times"/> requests of <paramref name="leg"/> fail with <paramref name="kind"/>.</summary>
    public void Fail(CloudLeg leg, LegFault kind, int times = int.MaxValue)
    {
        lock (gate) fault = (leg, kind, times);
    }

    /// <summary>Requests of <paramref name="leg"/> get <paramref name="body"/> with status 200 instead of the server's answer.</summary>
    public void Answer(CloudLeg leg, string body)
    {
        lock (gate) answer = (leg, body);
    }

    public void Heal()
    {
        lock (gate) (fault, answer) = (null, null);
    }

    /// <summary>Requests of <paramref name="leg"/> the server received, answered or not.</summary>
    public int Reached(CloudLeg leg)
    {
        lock (gate) return reached.GetValueOrDefault(leg);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var leg = LegOf(request);
        LegFault? now = null;
        string? canned = null;
        lock (gate)
        {
            if (leg is { } a && answer is { } given && given.Leg == a) canned = given.Body;
            if (leg is { } l && fault is { } f && f.Leg == l && f.Times > 0)
            {
                now = f.Fault;
                fault = f with { Times = f.Times - 1 };
            }
        }
        if (canned != null)
            return new HttpResponseMessage(HttpStatusCode.OK) { RequestMessage = request, Content = new StringContent(canned, Encoding.UTF8, "application/json") };
        switch (now)
        {
            case LegFault.Down:
                throw new HttpRequestException("Connection refused (127.0.0.1)", null, HttpStatusCode.ServiceUnavailable);
            case LegFault.InternalError:
                return new HttpResponseMessage(HttpStatusCode.InternalServerError)
                {
                    RequestMessage = request,
                    Content = new StringContent("""{"error":{"code":500,"status":"INTERNAL","message":"The server broke."}}""", Encoding.UTF8, "application/json"),
                };
        }
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (leg is { } reachedLeg)
            lock (gate) reached[reachedLeg] = reached.GetValueOrDefault(reachedLeg) + 1;
        if (now != LegFault.LostReply) return response;
        response.Dispose();
        throw new HttpRequestException("The connection was reset.");
    }

    private static CloudLeg? LegOf(HttpRequestMessage request)
    {
        var path = request.RequestUri!.AbsolutePath;
        if (path.EndsWith("/apiTransparentProxy", StringComparison.Ordinal)) return CloudLeg.Function;
        if (path.EndsWith("/documents:commit", StringComparison.Ordinal)) return CloudLeg.Commit;
        if (path.Contains("/v0/b/", StringComparison.Ordinal) && request.Method == HttpMethod.Post) return CloudLeg.Upload;
        if (path.Contains("/documents/users/", StringComparison.Ordinal) && request.Method == HttpMethod.Get) return CloudLeg.UserRefresh;
        return null;
    }
}
