using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Sign-in, look-up, refresh, and the refusal of expired, forged and foreign tokens.</summary>
public sealed class AuthTests
{
    /// <summary>
    /// The default key is arbitrary text: these tests need a key to be present, and one of them
    /// checks that a request without it is refused.
    /// </summary>
    private static string SignInUrl(string key = "any-key") => $"/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key={key}";

    /// <summary>
    /// The cases are a known address with a wrong password, an unknown address, and carol, who has
    /// her own password, with the common one. All three have to give the same message, so the
    /// answer does not tell whether an account exists.
    /// </summary>
    [Theory]
    [InlineData("alice@example.test", "wrong-password")]
    [InlineData("nobody@example.test", "test-password")]
    [InlineData("carol@example.test", "test-password")]
    public async Task A_wrong_address_or_password_is_refused_with_one_answer(string email, string password)
    {
        await using var cloud = await TestCloud.StartAsync();

        var r = await cloud.SendAsync(HttpMethod.Post, SignInUrl(), null, new JsonObject { ["email"] = email, ["password"] = password });

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal("INVALID_LOGIN_CREDENTIALS", r.Json!["error"]!["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task An_account_with_its_own_password_signs_in_with_it_and_look_up_describes_it()
    {
        await using var cloud = await TestCloud.StartAsync();
        var token = await cloud.SignInAsync("carol", "carol-own-password");

        var r = await cloud.SendAsync(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:lookup?key=k", null,
            new JsonObject { ["idToken"] = token });

        var user = r.Json!["users"]![0]!;
        Assert.Equal("carol", user["localId"]!.GetValue<string>());
        Assert.Equal("carol@example.test", user["email"]!.GetValue<string>());
        Assert.Equal("Carol", user["displayName"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_refresh_token_gives_a_new_working_ID_token()
    {
        await using var cloud = await TestCloud.StartAsync();
        var signIn = await cloud.SendAsync(HttpMethod.Post, SignInUrl(), null,
            new JsonObject { ["email"] = "alice@example.test", ["password"] = TestCloud.Password });
        var refresh = signIn.Json!["refreshToken"]!.GetValue<string>();

        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = refresh });
        var r = await cloud.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/securetoken.googleapis.com/v1/token?key=k") { Content = form });
        var idToken = r.Json!["id_token"]!.GetValue<string>();

        Assert.Equal("alice", r.Json!["user_id"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, (await cloud.GetDocAsync(idToken, "users/alice")).Status);
        var bad = await cloud.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/securetoken.googleapis.com/v1/token?key=k")
        { Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = "forged" }) });
        Assert.Equal(HttpStatusCode.BadRequest, bad.Status);
    }

    /// <summary>
    /// The address and password are right, so the missing key parameter is what the 400 is about.
    /// </summary>
    [Fact]
    public async Task Sign_in_without_an_API_key_is_refused()
    {
        await using var cloud = await TestCloud.StartAsync();

        var r = await cloud.SendAsync(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword", null,
            new JsonObject { ["email"] = "alice@example.test", ["password"] = TestCloud.Password });

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
    }

    [Fact]
    public async Task An_expired_ID_token_is_refused_with_401()
    {
        var clock = new TestClock(DateTimeOffset.UtcNow);
        await using var cloud = await TestCloud.StartAsync(clock);
        var token = await cloud.SignInAsync("alice");
        Assert.Equal(HttpStatusCode.OK, (await cloud.GetDocAsync(token, "users/alice")).Status);

        // Moving the server's clock replaces waiting. The read before it shows that the token did
        // work, so the 401 afterwards comes from the passed time alone.
        clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        var r = await cloud.GetDocAsync(token, "users/alice");

        Assert.Equal((HttpStatusCode.Unauthorized, "UNAUTHENTICATED"), (r.Status, r.ErrorStatus));
    }

    /// <summary>
    /// "other server" has no case in the switch below and runs its default branch; a new name
    /// without a case would do the same.
    /// </summary>
    public static TheoryData<string> Forgeries => new() { "changed subject", "unsigned", "garbage", "header text not unicode", "other server" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_token_is_refused_with_401(string forgery)
    {
        await using var cloud = await TestCloud.StartAsync();
        var bob = await cloud.SignInAsync("bob");
        var parts = bob.Split('.');
        string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string Payload() => Encoding.UTF8.GetString(Convert.FromBase64String(parts[1].Replace('-', '+').Replace('_', '/')
            .PadRight((parts[1].Length + 3) / 4 * 4, '=')));
        string token;
        switch (forgery)
        {
            case "changed subject":
                token = parts[0] + "." + B64(Payload().Replace("\"bob\"", "\"alice\"")) + "." + parts[2];
                break;
            case "unsigned":
                token = B64("""{"alg":"none","typ":"JWT"}""") + "." + B64(Payload().Replace("\"bob\"", "\"alice\"")) + ".";
                break;
            case "garbage":
                token = "not.a.token";
                break;
            case "header text not unicode":
                token = B64("""{"alg":"\ud800","kid":"x"}""") + "." + parts[1] + "." + parts[2];
                break;
            default:
                await using (var other = await TestCloud.StartAsync()) token = await other.SignInAsync("alice");
                break;
        }

        var r = await cloud.GetDocAsync(token, "users/alice");

        Assert.Equal((HttpStatusCode.Unauthorized, "UNAUTHENTICATED"), (r.Status, r.ErrorStatus));
    }

    [Fact]
    public async Task The_signing_key_is_kept_so_tokens_survive_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));
        string token;
        var first = new TestCloud(null, data);
        await first.InitializeAsync();
        token = await first.SignInAsync("alice");
        // The data folder has to outlive the first cloud, so its server is stopped here while the
        // folder stays for the second.
        await first.Server.StopAsync();

        await using var second = new TestCloud(null, data);
        await second.InitializeAsync();

        // The token comes from the first cloud and there is no new sign-in, so this read succeeds
        // only if the second cloud verifies with the kept key.
        Assert.Equal(HttpStatusCode.OK, (await second.GetDocAsync(token, "users/alice")).Status);
        Assert.True(File.Exists(Path.Combine(data, "signing-key.pem")));
    }
}
