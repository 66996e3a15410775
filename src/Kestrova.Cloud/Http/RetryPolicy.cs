namespace Kestrova.Cloud.Http;

/// <summary>
/// When and how long a request waits before it is sent again, as the vendor's client libraries do: after
/// a transient refusal (HTTP 429, 500 or 503, or the protocol's UNAVAILABLE, RESOURCE_EXHAUSTED and
/// ABORTED, a connection that failed among them), at most <see cref="MaxTries"/> tries in all, waiting
/// 1 s, then twice as long each time up to 60 s, each wait spread by a random half either way so that
/// clients refused together do not come back together. A server's Retry-After is waited instead. The
/// waits run on the app's clock, which tests step.
/// </summary>
internal sealed class RetryPolicy(TimeProvider time, Func<double>? random = null)
{
    public const int MaxTries = 5;
    private static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(60);

    private readonly Func<double> random = random ?? Random.Shared.NextDouble;

    /// <summary>Whether a try that failed so may succeed when sent again unchanged.</summary>
    /// <param name="aborted">whether ABORTED counts: not for a transaction's commit, whose transaction must be run again instead</param>
    public static bool IsTransient(CloudException e, bool aborted = true) =>
        // Data the server says is lost or damaged stays so, whatever its status.
        (e.HttpStatus is 429 or 500 or 503 && e.ErrorCode != CloudErrorCodes.DataLoss)
        // A body too large stays too large, whatever its code says.
        || (e.HttpStatus != 413 && e.ErrorCode is CloudErrorCodes.Unavailable or CloudErrorCodes.ResourceExhausted)
        || (aborted && e.ErrorCode == CloudErrorCodes.Aborted);

    /// <summary>How long to wait after the failed try number <paramref name="tries"/> (1 for the first).</summary>
    public TimeSpan WaitAfter(int tries, TimeSpan? retryAfter)
    {
        if (retryAfter is { } asked) return asked < TimeSpan.Zero ? TimeSpan.Zero : asked > LongestWait ? LongestWait : asked;
        var backoff = FirstWait * Math.Pow(2, Math.Min(tries - 1, 16)) * (0.5 + random());
        return backoff > LongestWait ? LongestWait : backoff;
    }

    public Task WaitAsync(int tries, TimeSpan? retryAfter, CancellationToken ct) => Task.Delay(WaitAfter(tries, retryAfter), time, ct);
}
