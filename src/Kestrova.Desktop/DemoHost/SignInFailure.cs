using Kestrova.Cloud;

namespace Kestrova.Desktop.DemoHost;

/// <summary>Why a sign-in failed, in the words a person understands, never the protocol's codes.</summary>
public static class SignInFailure
{
    private static readonly HashSet<string> WrongCredentials = new(StringComparer.Ordinal)
    {
        "INVALID_LOGIN_CREDENTIALS", "INVALID_PASSWORD", "EMAIL_NOT_FOUND", "INVALID_EMAIL", "MISSING_PASSWORD", "MISSING_EMAIL",
    };

    /// <summary>True when the cloud refused the email or the password themselves (a retry means typing them again).</summary>
    public static bool IsWrongCredentials(Exception ex) => ex is CloudException c && WrongCredentials.Contains(c.ErrorCode);

    public static string Describe(Exception ex, string cloudAddress)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex switch
        {
            _ when IsWrongCredentials(ex) => "Wrong email or password",
            CloudException c when c.ErrorCode == "USER_DISABLED" => "This account is switched off",
            CloudException c when c.ErrorCode.StartsWith("TOO_MANY_ATTEMPTS", StringComparison.Ordinal) => "Too many tries: wait a minute, then try again",
            _ when HostFailure.IsUnreachable(ex) => $"The cloud at {cloudAddress} does not answer",
            _ => "Could not sign in: " + ex.Message,
        };
    }
}
