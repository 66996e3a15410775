/*
 * Checks the words SignInFailure.Describe gives for each kind of failed sign-in, without starting
 * the program or a cloud.
 */
using Kestrova.Cloud;
using Kestrova.Desktop.DemoHost;

namespace Kestrova.E2E.Tests;

public class SignInFailureTests
{
    /// <summary>
    /// A wrong password and an unknown email read the same. An unavailable cloud and a bare
    /// HttpRequestException both name the address passed in. A code without words of its own falls
    /// back to the exception's message.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new CloudException("auth", "INVALID_LOGIN_CREDENTIALS", "INVALID_LOGIN_CREDENTIALS", 400), "Wrong email or password" },
        { new CloudException("auth", "EMAIL_NOT_FOUND", "EMAIL_NOT_FOUND", 400), "Wrong email or password" },
        { new CloudException("auth", "TOO_MANY_ATTEMPTS_TRY_LATER", "later", 400), "Too many tries: wait a minute, then try again" },
        { new CloudException("auth", CloudErrorCodes.Unavailable, "connection refused"), "The cloud at http://127.0.0.1:9 does not answer" },
        { new HttpRequestException("connection refused"), "The cloud at http://127.0.0.1:9 does not answer" },
        { new CloudException("auth", "INTERNAL", "the server broke", 500), "Could not sign in: the server broke" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_sign_in_reads_as_words(Exception failure, string words) =>
        Assert.Equal(words, SignInFailure.Describe(failure, "http://127.0.0.1:9"));
}
