/*
 * Exercises sign-in, refresh tokens, token renewal and sign-out against a running local server.
 * The tests share the fixture's accounts, but each creates its own app, so one test's user and
 * tokens do not reach another. The renewal test starts a second server, because it moves the clock
 * by hand and the shared server must not be affected.
 */
namespace Kestrova.Cloud.Tests.Integration;

[Collection(LocalCloudCollection.Name)]
public class AuthIntegrationTests(LocalCloudFixture cloud)
{
    [Fact]
    public async Task Signing_in_with_email_and_password_makes_a_current_user()
    {
        using var app = cloud.NewApp();
        Assert.Null(app.Auth.CurrentUser);

        var user = await app.Auth.SignInWithEmailAndPasswordAsync(LocalCloudFixture.AliceEmail, cloud.Password);

        Assert.Equal("alice", user.Uid);
        Assert.Equal(LocalCloudFixture.AliceEmail, user.Email);
        Assert.Equal("Alice", user.DisplayName);
        Assert.Equal(user, app.Auth.CurrentUser);
        var token = await app.Auth.GetIdTokenAsync();
        // A JWT has three parts joined by dots: header, payload and signature.
        Assert.Equal(3, token.Split('.').Length);
        // Text from ToString easily ends up in logs, so it must not carry the token.
        Assert.DoesNotContain(token, app.Auth.ToString());
        Assert.DoesNotContain(token, app.ToString());
    }

    [Fact]
    public async Task A_wrong_password_is_a_sign_in_error_without_the_password_in_it()
    {
        using var app = cloud.NewApp();

        var e = await Assert.ThrowsAsync<CloudException>(() =>
            app.Auth.SignInWithEmailAndPasswordAsync(LocalCloudFixture.AliceEmail, "not-the-password-xyz"));

        Assert.Equal("auth", e.Service);
        Assert.Equal("INVALID_LOGIN_CREDENTIALS", e.ErrorCode);
        Assert.Equal(400, e.HttpStatus);
        // ToString covers inner exceptions and the stack trace as well as the message.
        Assert.DoesNotContain("not-the-password-xyz", e.ToString());
        Assert.Null(app.Auth.CurrentUser);
    }

    [Fact]
    public async Task A_refresh_token_handed_over_by_the_host_attaches_to_its_user()
    {
        var refresh = await cloud.HostRefreshTokenAsync(LocalCloudFixture.BobEmail);
        using var app = cloud.NewApp();

        var user = await app.Auth.AttachRefreshTokenAsync(refresh);

        // Passes only because CloudUser compares by value; this is a new instance.
        Assert.Equal(new Kestrova.Cloud.Auth.CloudUser("bob", LocalCloudFixture.BobEmail, "Bob"), user);
        Assert.Equal("Bob", (await app.Auth.ReloadUserAsync()).DisplayName);
        var e = await Assert.ThrowsAsync<CloudException>(() => cloud.NewApp().Auth.AttachRefreshTokenAsync("not-a-refresh-token"));
        Assert.Equal("INVALID_REFRESH_TOKEN", e.ErrorCode);
    }

    [Fact]
    public async Task The_id_token_is_renewed_before_it_expires_and_keeps_working()
    {
        // Client and server share one hand-moved clock, so expiry comes without waiting.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        // The name gives this server its own seed and data folders, apart from the fixture's
        // "shared" ones.
        var server = await cloud.StartServerAsync("expiry", clock);
        try
        {
            using var app = CloudApp.Create(LocalCloudFixture.SettingsOf(server), time: clock);
            await app.Auth.SignInWithEmailAndPasswordAsync(LocalCloudFixture.AliceEmail, cloud.Password);
            var first = await app.Auth.GetIdTokenAsync();
            clock.Advance(TimeSpan.FromSeconds(30));
            Assert.Equal(first, await app.Auth.GetIdTokenAsync());

            // The first token is now 56 minutes 30 seconds old and must already be replaced. The
            // next advance makes it 86 minutes 30 seconds old but the renewed one only 30 minutes,
            // which is why the renewed token is still handed out below.
            clock.Advance(TimeSpan.FromMinutes(56));
            var renewed = await app.Auth.GetIdTokenAsync();
            Assert.NotEqual(first, renewed);

            // Past the first token's expiry: the server refuses it, the session's calls still go through.
            clock.Advance(TimeSpan.FromMinutes(30));
            Assert.Equal(401, await StatusWithTokenAsync(server, first));
            Assert.True((await app.Firestore.Document("users/alice").GetSnapshotAsync()).Exists);
            Assert.Equal(renewed, await app.Auth.GetIdTokenAsync());
            // The clock has not moved since the line above, so only forceRefresh can account for
            // the new token.
            Assert.NotEqual(renewed, await app.Auth.GetIdTokenAsync(forceRefresh: true));
        }
        finally
        {
            // The fixture stops only its own server, so this one is stopped here, even when an
            // assertion fails.
            await server.StopAsync();
        }
    }

    /// <summary>
    /// Sends the given token over a bare HttpClient, since the app would put its own current token
    /// on the request. A refusal comes back as a number, because SendAsync does not throw on an
    /// error status.
    /// </summary>
    private static async Task<int> StatusWithTokenAsync(Kestrova.LocalCloud.LocalCloudServer server, string token)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get,
            $"{server.BaseUrl}/v1/projects/{server.ProjectId}/databases/(default)/documents/users/alice");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        return (int)reply.StatusCode;
    }

    [Fact]
    public async Task Signing_out_forgets_the_user_and_its_tokens()
    {
        using var app = await cloud.SignedInAsync();

        app.Auth.SignOut();

        Assert.Null(app.Auth.CurrentUser);
        var e = await Assert.ThrowsAsync<CloudException>(() => app.Auth.GetIdTokenAsync());
        Assert.Equal(CloudErrorCodes.Unauthenticated, e.ErrorCode);
        // Being signed out is an ordinary answer here, null, whereas GetIdTokenAsync treats it as
        // an error.
        Assert.Null(await app.Auth.TryGetIdTokenAsync());
    }
}

/// <summary>A clock the test moves by hand, so token expiry can be reached without waiting.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    /// <summary>
    /// Only the wall clock is replaced: timers and GetTimestamp still run on system time, so
    /// Advance does not make a pending timer fire.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
