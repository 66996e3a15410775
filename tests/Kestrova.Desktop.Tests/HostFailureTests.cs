/*
 * Pairs each kind of loading failure with the sentence the host shows and with whether trying
 * again can help. Every row goes through both HostFailure.Describe and HostFailure.IsUnreachable,
 * so the wording and the retry decision are held together for the same exception.
 */
using Kestrova.Cloud;
using Kestrova.Desktop.DemoHost;

namespace Kestrova.Desktop.Tests;

/// <summary>What the host says when it cannot load what it shows: the cause in plain words, and whether another try can help.</summary>
public class HostFailureTests
{
    /// <summary>
    /// Passed to Describe, which puts it into the text; the expected sentences spell it out, so
    /// they must change along with it.
    /// </summary>
    private const string Address = "http://127.0.0.1:9";

    /// <summary>
    /// Codes for an unavailable or late server, a refused request and a cancelled task all read as
    /// no answer and allow a retry. Refusals, expired sign-ins and damaged answers do not. An
    /// exception of another kind, as in the last row, is shown by its own message.
    /// </summary>
    public static TheoryData<Exception, string, bool> Failures => new()
    {
        { new CloudException("documents", "ConnectionError", "documents: the server could not be reached (ConnectionError)"),
            "the cloud at http://127.0.0.1:9 does not answer.", true },
        { new CloudException("documents", CloudErrorCodes.Unavailable, "unavailable", 503), "the cloud at http://127.0.0.1:9 does not answer.", true },
        { new CloudException("documents", CloudErrorCodes.DeadlineExceeded, "too slow", 504), "the cloud at http://127.0.0.1:9 does not answer.", true },
        { new HttpRequestException("refused"), "the cloud at http://127.0.0.1:9 does not answer.", true },
        { new TaskCanceledException(), "the cloud at http://127.0.0.1:9 does not answer.", true },
        { new CloudException("documents", "PERMISSION_DENIED", "no", 403), "the cloud does not let this account see them.", false },
        { new CloudException("documents", CloudErrorCodes.Unauthenticated, "expired", 401), "the sign-in has run out; sign out and in again.", false },
        { new CloudException("documents", CloudErrorCodes.InvalidResponse, "not json", 200), "the cloud's answer was damaged.", false },
        { new InvalidOperationException("the world has no name"), "the world has no name", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_reads_as_its_cause(Exception failure, string text, bool retryHelps)
    {
        Assert.Equal(text, HostFailure.Describe(failure, Address));
        Assert.Equal(retryHelps, HostFailure.IsUnreachable(failure));
    }
}
