using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.FunctionsService;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// The functions service: its own check of callers' ID tokens (with the keys the local cloud publishes), and a purchase
/// that goes from the client to the local cloud, on to the service and from there to the store.
/// </summary>
public sealed class FunctionsServiceTests : IAsyncLifetime
{
    private readonly TestClock clock = new(DateTimeOffset.UtcNow);
    private readonly List<string> serviceLog = [];
    private TestCloud cloud = null!;
    private FunctionsServer service = null!;

    public async Task InitializeAsync()
    {
        cloud = new TestCloud(clock);
        await cloud.InitializeAsync();
        service = await cloud.StartFunctionsServiceAsync(o => o.Log = line => { lock (serviceLog) serviceLog.Add(line); });
    }

    public async Task DisposeAsync()
    {
        await service.StopAsync();
        await cloud.DisposeAsync();
    }

    public static TheoryData<string> TokenCases => new() { "valid", "missing", "expired", "changed subject", "forged under the published key id",
        "another server's key", "another project", "not a token" };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public async Task The_service_checks_the_callers_token_itself(string kind)
    {
        var alice = await cloud.SignInAsync("alice");
        var (target, project, token) = (service, cloud.Server.ProjectId, (string?)alice);
        await using var extra = kind switch
        {
            "another server's key" => await TestCloud.StartAsync(),
            _ => null,
        };
        FunctionsServer? otherProject = null;
        switch (kind)
        {
            case "missing": token = null; break;
            case "expired": clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1)); break;
            case "changed subject": token = WithClaims(alice, c => (c["sub"], c["user_id"]) = ("bob", "bob")); break;
            case "forged under the published key id": token = Resigned(WithClaims(alice, c => c["sub"] = "bob"), RSA.Create(2048)); break;
            case "another server's key": token = await extra!.SignInAsync("alice"); break;
            case "another project":
                otherProject = await cloud.StartFunctionsServiceAsync(o => o.ProjectId = "another-project");
                (target, project) = (otherProject, "another-project");
                break;
            case "not a token": token = "a.b.c"; break;
        }
        try
        {
            var r = await CallAsync(target.BaseUrl, project, token, "getServerTimestamp", null);
            if (kind == "valid")
            {
                Assert.True(r.Status == HttpStatusCode.OK, r.Text);
                Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), r.Result!["now"]!.GetValue<long>());
                return;
            }
            Assert.True(r.Status == HttpStatusCode.Unauthorized, $"{kind}: {r.Text}");
            Assert.Equal("UNAUTHENTICATED", r.ErrorStatus);
            var expected = kind switch
            {
                "missing" => "missing required authentication",
                "expired" => "expired",
                "changed subject" or "forged under the published key id" => "invalid signature",
                "another server's key" => "not signed by a key of the sign-in service",
                "another project" => "another project",
                _ => "malformed",
            };
            Assert.Contains(expected, r.Json!["error"]!["message"]!.GetValue<string>());
        }
        finally
        {
            if (otherProject is not null) await otherProject.StopAsync();
        }
    }

    [Fact]
    public async Task The_service_also_answers_at_the_hosted_layout_of_one_function_per_path()
    {
        var alice = await cloud.SignInAsync("alice");

        using var request = new HttpRequestMessage(HttpMethod.Post, $"{service.BaseUrl}/apiTransparentProxy")
        {
            Content = new StringContent(new JsonObject { ["data"] = new JsonObject { ["function_name"] = "time_out", ["data"] = null } }.ToJsonString(),
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", alice);
        var r = await cloud.SendAsync(request);

        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        Assert.Equal(1, r.Result!["status"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_key_set_is_fetched_once_kept_for_its_max_age_and_fetched_again_for_an_unknown_key_at_most_once_a_minute()
    {
        using var http = new HttpClient();
        var keys = new FetchedKeyTokens(http, new Uri(cloud.Server.BaseUrl + KeySetEndpoint.Path), cloud.Server.ProjectId, clock);
        await using var other = await TestCloud.StartAsync();
        var stranger = await other.SignInAsync("alice");
        async Task<string?> Caller(string token)
        {
            var ctx = new DefaultHttpContext();
            ctx.Request.Headers.Authorization = "Bearer " + token;
            try { return (await keys.RequireAsync(ctx)).Uid; }
            catch (ApiException e) when (e.HttpStatus == 401) { return null; }
        }

        var alice = await cloud.SignInAsync("alice");
        Assert.Equal(new string?[] { "alice", "alice", "alice" }, new[] { await Caller(alice), await Caller(alice), await Caller(alice) });
        Assert.Equal(1, keys.Fetches);
        Assert.Null(await Caller(stranger));
        Assert.Equal(1, keys.Fetches);
        clock.Advance(FetchedKeyTokens.RefetchForUnknownKey);
        Assert.Null(await Caller(stranger));
        Assert.Equal(2, keys.Fetches);
        clock.Advance(KeySetEndpoint.MaxAge);
        Assert.Equal("bob", await Caller(await cloud.SignInAsync("bob")));
        Assert.Equal(3, keys.Fetches);
    }

    [Fact]
    public async Task The_published_key_set_names_the_key_the_tokens_are_signed_with()
    {
        var r = await cloud.SendAsync(HttpMethod.Get, "/service_accounts/v1/jwk/securetoken@system.gserviceaccount.com", null);
        Assert.Equal(HttpStatusCode.OK, r.Status);
        Assert.Equal("public, max-age=3600", r.Headers["Cache-Control"]);
        var key = Assert.Single(r.Json!["keys"]!.AsArray())!;
        Assert.Equal(["RSA", "RS256", "sig"], new[] { "kty", "alg", "use" }.Select(k => key[k]!.GetValue<string>()));
        Assert.Equal(key["kid"]!.GetValue<string>(), Header(await cloud.SignInAsync("alice"))["kid"]!.GetValue<string>());
        Assert.Null(key["d"]);
    }

    [Fact]
    public async Task A_purchase_goes_from_the_cloud_to_the_service_and_on_to_the_store_charged_once()
    {
        cloud.Options.FunctionsUrl = new Uri(service.BaseUrl);
        var orders = new EquipOrders(cloud);
        var alice = await cloud.SignInAsync("alice");
        var order = orders.Order("op-through", 30, [EquipOrders.Entry("hat1", 30, isBuy: true)]);

        Assert.Equal(1, EquipOrders.Status(await orders.CallAsync(alice, order)));
        Assert.Equal(4, EquipOrders.Status(await orders.CallAsync(alice, order)));

        Assert.Equal(70, await cloud.StarsAsync("alice"));
        var recorded = await orders.DocAsync("orders/op-through");
        Assert.Equal(30, EquipOrders.Integer(recorded, "total_star_cost"));
        var bought = Assert.Single(EquipOrders.Refs(recorded, "bought_copy_refs"));
        Assert.Equal("alice-soul", await orders.WearerOf(bought.Split('/')[^1]));
        // The purchase ran in the service, not in the cloud that took the call.
        lock (serviceLog) Assert.Contains("avatar_equip: order op-through of user alice saved", serviceLog);
        Assert.DoesNotContain(cloud.LogLines, l => l.StartsWith("avatar_equip:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_cloud_answers_503_while_its_functions_service_is_gone_and_nothing_is_charged()
    {
        var orders = new EquipOrders(cloud);
        var alice = await cloud.SignInAsync("alice");
        var gone = await cloud.StartFunctionsServiceAsync();
        cloud.Options.FunctionsUrl = new Uri(gone.BaseUrl);
        await gone.StopAsync();

        var r = await cloud.CallAsync(alice, "apiTransparentProxy", orders.Order("op-gone", 30, [EquipOrders.Entry("hat1", 30, isBuy: true)]));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.Status);
        Assert.Equal("UNAVAILABLE", r.ErrorStatus);
        Assert.Equal(100, await cloud.StarsAsync("alice"));
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.GetDocAsync(TestCloud.AdminToken, "orders/op-gone")).Status);
    }

    [Fact]
    public async Task A_service_with_a_service_account_buys_with_the_access_token_its_grant_brought()
    {
        // The test's token endpoint hands out the store's admin token as the access token, as the hosted token endpoint
        // hands out one the hosted store takes.
        using var accountKey = RSA.Create(2048);
        await using var endpoint = await TestTokenEndpoint.StartAsync(accountKey, _ => TestCloud.AdminToken);
        var keyFile = endpoint.WriteKeyFile(Path.Combine(cloud.DataDirectory, "keys"), accountKey);
        await using var granted = await cloud.StartFunctionsServiceAsync(o => (o.ServiceToken, o.ServiceAccountKeyFile) = (null, keyFile));
        cloud.Options.FunctionsUrl = new Uri(granted.BaseUrl);
        var orders = new EquipOrders(cloud);
        var alice = await cloud.SignInAsync("alice");

        var order = orders.Order("op-granted", 30, [EquipOrders.Entry("hat1", 30, isBuy: true)]);
        Assert.Equal(1, EquipOrders.Status(await orders.CallAsync(alice, order)));
        Assert.Equal(4, EquipOrders.Status(await orders.CallAsync(alice, order)));

        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Equal(1, endpoint.Grants);
        Assert.Empty(endpoint.Refusals);
    }

    private async Task<Reply> CallAsync(string baseUrl, string project, string? token, string function, JsonNode? data)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{baseUrl}/{project}/us-central1/{function}")
        {
            Content = new StringContent(new JsonObject { ["data"] = data }.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        if (token is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return await cloud.SendAsync(request);
    }

    private static JsonObject Header(string token) => JsonNode.Parse(Decode(token.Split('.')[0]))!.AsObject();

    /// <summary>The token with its claims changed and its signature kept.</summary>
    private static string WithClaims(string token, Action<JsonObject> change)
    {
        var parts = token.Split('.');
        var claims = JsonNode.Parse(Decode(parts[1]))!.AsObject();
        change(claims);
        return parts[0] + "." + Encode(Encoding.UTF8.GetBytes(claims.ToJsonString())) + "." + parts[2];
    }

    /// <summary>The token signed again with another key, its header (and so its key id) kept.</summary>
    private static string Resigned(string token, RSA key)
    {
        var parts = token.Split('.');
        var signed = parts[0] + "." + parts[1];
        return signed + "." + Encode(key.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
    }

    private static string Encode(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Decode(string s) => Convert.FromBase64String(s.Replace('-', '+').Replace('_', '/').PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
}
