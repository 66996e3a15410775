using System.Security.Cryptography;
using Kestrova.LocalCloud.FunctionsService;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The service-account credential: a key file traded for access tokens by the signed-JWT bearer grant, at a token endpoint the test runs.</summary>
public sealed class ServiceAccountGrantTests : IAsyncLifetime
{
    private readonly TestClock clock = new(DateTimeOffset.UtcNow);
    private readonly RSA accountKey = RSA.Create(2048);
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", "grant-" + Guid.NewGuid().ToString("N"));
    private TestTokenEndpoint endpoint = null!;

    public async Task InitializeAsync() => endpoint = await TestTokenEndpoint.StartAsync(accountKey, n => "access-token-" + n);

    public async Task DisposeAsync()
    {
        await endpoint.DisposeAsync();
        http.Dispose();
        accountKey.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_access_token_is_granted_once_and_kept_until_five_minutes_before_it_expires()
    {
        var credential = ServiceAccountCredential.FromKeyFile(endpoint.WriteKeyFile(folder, accountKey), http, clock);

        Assert.Equal("access-token-1", await credential.TokenAsync());
        clock.Advance(TimeSpan.FromMinutes(54));
        Assert.Equal("access-token-1", await credential.TokenAsync());
        Assert.Equal(1, endpoint.Grants);
        clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(1));
        Assert.Equal("access-token-2", await credential.TokenAsync());

        Assert.Equal(2, endpoint.Grants);
        Assert.Empty(endpoint.Refusals);
    }

    [Fact]
    public async Task Callers_at_once_share_one_grant()
    {
        var credential = ServiceAccountCredential.FromKeyFile(endpoint.WriteKeyFile(folder, accountKey), http, clock);

        var tokens = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => credential.TokenAsync().AsTask()));

        Assert.All(tokens, t => Assert.Equal("access-token-1", t));
        Assert.Equal(1, endpoint.Grants);
    }

    [Fact]
    public async Task A_key_the_endpoint_does_not_know_is_refused_with_a_clear_error()
    {
        using var otherKey = RSA.Create(2048);
        var credential = ServiceAccountCredential.FromKeyFile(endpoint.WriteKeyFile(folder, otherKey), http, clock);

        var e = await Assert.ThrowsAsync<ApiException>(() => credential.TokenAsync().AsTask());

        Assert.Equal(503, e.HttpStatus);
        Assert.Contains("refused the service account: 400 invalid_grant", e.Message);
        Assert.Equal(["signature"], endpoint.Refusals);
    }

    public static TheoryData<string> BadKeyFiles => new() { "not json", "another type", "no private key", "a private key that is no key", "no token endpoint" };

    [Theory]
    [MemberData(nameof(BadKeyFiles))]
    public void A_key_file_that_is_not_a_service_accounts_key_is_refused_when_read(string kind)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "bad.json");
        var fields = new Dictionary<string, string>
        {
            ["type"] = "service_account",
            ["private_key"] = accountKey.ExportPkcs8PrivateKeyPem(),
            ["private_key_id"] = "k",
            ["client_email"] = "a@b",
            ["token_uri"] = "http://127.0.0.1:1/t",
        };
        switch (kind)
        {
            case "another type": fields["type"] = "authorized_user"; break;
            case "no private key": fields.Remove("private_key"); break;
            case "a private key that is no key": fields["private_key"] = "-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n"; break;
            case "no token endpoint": fields["token_uri"] = "not an address"; break;
        }
        File.WriteAllText(file, kind == "not json" ? "{ this is not" : System.Text.Json.JsonSerializer.Serialize(fields));

        var e = Assert.Throws<InvalidDataException>(() => ServiceAccountCredential.FromKeyFile(file, http, clock));

        Assert.DoesNotContain("PRIVATE KEY", e.Message);
    }
}
