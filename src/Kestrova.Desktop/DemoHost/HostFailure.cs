using Kestrova.Cloud;

namespace Kestrova.Desktop.DemoHost;

/// <summary>Why the host could not load what it shows, in the words a person understands, never the protocol's codes.</summary>
public static class HostFailure
{
    /// <summary>True when the cloud did not answer at all (stopped, unreachable, too slow): trying again can help.</summary>
    public static bool IsUnreachable(Exception ex) => ex switch
    {
        CloudException c => c.HttpStatus == 0 || c.ErrorCode is CloudErrorCodes.Unavailable or CloudErrorCodes.DeadlineExceeded,
        HttpRequestException or TaskCanceledException => true,
        _ => false,
    };

    /// <summary>The cause, to follow "Could not load …: ".</summary>
    public static string Describe(Exception ex, string cloudAddress)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (IsUnreachable(ex)) return $"the cloud at {cloudAddress} does not answer.";
        return ex switch
        {
            CloudException { ErrorCode: "PERMISSION_DENIED" } => "the cloud does not let this account see them.",
            CloudException { ErrorCode: CloudErrorCodes.Unauthenticated } => "the sign-in has run out; sign out and in again.",
            CloudException { ErrorCode: CloudErrorCodes.InvalidResponse } => "the cloud's answer was damaged.",
            _ => ex.Message,
        };
    }
}
