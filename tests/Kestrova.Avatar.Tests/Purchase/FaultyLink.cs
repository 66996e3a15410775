using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// The real network to the local cloud, with faults placed on one kind of request at a time, and a
/// count of the requests of each kind that were sent and that reached the server.
/// </summary>
public sealed class FaultyLink() : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>The requests of one call of the purchase function that fails: the module calls three times, the client tries each call five times.</summary>
    public const int FunctionTriesOfAFailedSave = 3 * 5;

    private readonly object gate = new();
    private readonly Dictionary<CloudLeg, int> reached = new();
    private readonly Dictionary<CloudLeg, int> sent = new();
    private readonly Dictionary<string, int> tries = new(StringComparer.Ordinal);
    private bool everyFirstTry;
    private TimeSpan? retryAfter;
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

    /// <summary>
    /// From now on every request to the documents, storage and functions services is answered 503 on its
    /// first try and goes through on the next. A request the client may send again is known by the call and
    /// try its tries name (queries of one collection share a URL, and reads of one document may cross), so
    /// each fails exactly once whatever runs beside it; one the client sends once (a call without an
    /// operation id) is tried again by its caller, and fails every other time it comes with the same method,
    /// URL and body. Sign-in and crash reports are left alone: the client sends neither again.
    /// </summary>
    public void FailEveryFirstTry()
    {
        lock (gate) everyFirstTry = true;
    }

    /// <summary>The 503 replies of the link ask the client to wait this long.</summary>
    public void AskToWait(TimeSpan wait)
    {
        lock (gate) retryAfter = wait;
    }

    public void Heal()
    {
        lock (gate) (fault, answer, everyFirstTry) = (null, null, false);
    }

    /// <summary>Requests of <paramref name="leg"/> the client sent, whether they failed on the way or not.</summary>
    public int Sent(CloudLeg leg)
    {
        lock (gate) return sent.GetValueOrDefault(leg);
    }

    /// <summary>Requests of <paramref name="leg"/> the server received, answered or not.</summary>
    public int Reached(CloudLeg leg)
    {
        lock (gate) return reached.GetValueOrDefault(leg);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var leg = LegOf(request);
        var tryNumber = TryNumber(request);
        var sentOnce = tryNumber is null && request.Content is { } content
            ? await content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false)
            : "";
        LegFault? now = null;
        string? canned = null;
        TimeSpan? wait;
        lock (gate)
        {
            wait = retryAfter;
            if (leg is { } s) sent[s] = sent.GetValueOrDefault(s) + 1;
            if (leg is { } a && answer is { } given && given.Leg == a) canned = given.Body;
            if (leg is { } l && fault is { } f && f.Leg == l && f.Times > 0)
            {
                now = f.Fault;
                fault = f with { Times = f.Times - 1 };
            }
            if (now is null && everyFirstTry && !IsSignIn(request) && !IsCrashReport(request))
            {
                if (tryNumber is { } n)
                {
                    if (n == 1) now = LegFault.Unavailable;
                }
                else
                {
                    var key = request.Method + " " + request.RequestUri!.PathAndQuery + " " + sentOnce;
                    if ((tries[key] = tries.GetValueOrDefault(key) + 1) % 2 == 1) now = LegFault.Unavailable;
                }
            }
        }
        if (canned != null)
            return new HttpResponseMessage(HttpStatusCode.OK) { RequestMessage = request,
                Content = new StringContent(canned, Encoding.UTF8, "application/json") };
        switch (now)
        {
            case LegFault.Down:
                throw new HttpRequestException("Connection refused (127.0.0.1)", null, HttpStatusCode.ServiceUnavailable);
            case LegFault.InternalError:
                return Error(request, HttpStatusCode.InternalServerError, """{"error":{"code":500,"status":"INTERNAL","message":"The server broke."}}""");
            case LegFault.Unavailable:
                var busy = Error(request, HttpStatusCode.ServiceUnavailable, """{"error":{"code":503,"status":"UNAVAILABLE","message":"The server is busy."}}""");
                if (wait is { } w) busy.Headers.RetryAfter = new RetryConditionHeaderValue(w);
                return busy;
            case LegFault.BadRequest:
                return Error(request, HttpStatusCode.BadRequest, """{"error":{"code":400,"status":"INVALID_ARGUMENT","message":"The request is wrong."}}""");
        }
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (leg is { } reachedLeg)
            lock (gate) reached[reachedLeg] = reached.GetValueOrDefault(reachedLeg) + 1;
        if (now != LegFault.LostReply) return response;
        response.Dispose();
        throw new HttpRequestException("The connection was reset.");
    }

    private static HttpResponseMessage Error(HttpRequestMessage request, HttpStatusCode status, string body) =>
        new(status) { RequestMessage = request, Content = new StringContent(body, Encoding.UTF8, "application/json") };

    /// <summary>The number of the try, when the client names the request's tries (it does for those it may send again).</summary>
    private static int? TryNumber(HttpRequestMessage request)
    {
        if (!request.Headers.TryGetValues("x-goog-api-client", out var values)) return null;
        const string Count = "gccl-attempt-count/";
        foreach (var part in values.SelectMany(v => v.Split(' ')))
            if (part.StartsWith(Count, StringComparison.Ordinal) && int.TryParse(part.AsSpan(Count.Length), out var n)) return n;
        return null;
    }

    private static bool IsCrashReport(HttpRequestMessage request) => request.RequestUri!.AbsolutePath.StartsWith("/crash/", StringComparison.Ordinal);

    private static bool IsSignIn(HttpRequestMessage request) =>
        request.RequestUri!.AbsolutePath.Contains("identitytoolkit", StringComparison.Ordinal)
            || request.RequestUri.AbsolutePath.Contains("securetoken", StringComparison.Ordinal);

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
