/*
 * Turns an exception from a sign-in attempt into one sentence for the user, matching known cloud
 * error codes first, then signs of an unreachable cloud, and otherwise falling back to the
 * exception's own message.
 */
using Kestrova.Cloud;

namespace Kestrova.Desktop.DemoHost;

/// <summary>Why a sign-in failed, in the words a person understands, never the protocol's codes.</summary>
public static class SignInFailure
{
    private static readonly HashSet<string> WrongCredentials = new(StringComparer.Ordinal)
    {
        "INVALID_LOGIN_CREDENTIALS", "INVALID_PASSWORD", "EMAIL_NOT_FOUND", "INVALID_EMAIL", "MISSING_PASSWORD", "MISSING_EMAIL",
    };

    public static string Describe(Exception ex, string cloudAddress)
    {
        ArgumentNullException.ThrowIfNull(ex);
        // Arms are tried top to bottom, so a known code wins even when HttpStatus is 0. HttpClient
        // reports a timeout as TaskCanceledException, which is why that reads as no answer.
        return ex switch
        {
            CloudException c when WrongCredentials.Contains(c.ErrorCode) => "Wrong email or password",
            CloudException c when c.ErrorCode == "USER_DISABLED" => "This account is switched off",
            CloudException c when c.ErrorCode.StartsWith("TOO_MANY_ATTEMPTS", StringComparison.Ordinal) => "Too many tries: wait a minute, then try again",
            CloudException c when c.HttpStatus == 0 || c.ErrorCode is CloudErrorCodes.Unavailable or CloudErrorCodes.DeadlineExceeded =>
                $"The cloud at {cloudAddress} does not answer",
            HttpRequestException or TaskCanceledException => $"The cloud at {cloudAddress} does not answer",
            _ => "Could not sign in: " + ex.Message,
        };
    }
}
