namespace Kestrova.Avatar.Tests.Data;

/// <summary>
/// The real network to the local cloud, except that the first <c>failures</c> requests to one
/// function break off as a dropped connection would.
/// </summary>
public sealed class FlakyNetwork(string functionName, int failures) : DelegatingHandler(new SocketsHttpHandler())
{
    private int attempts;

    /// <summary>Requests made to the function, broken or not.</summary>
    public int Attempts => Volatile.Read(ref attempts);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.RequestUri!.AbsolutePath.EndsWith("/" + functionName, StringComparison.Ordinal)
            && Interlocked.Increment(ref attempts) <= failures)
            throw new HttpRequestException("The connection was reset.");
        return base.SendAsync(request, cancellationToken);
    }
}
