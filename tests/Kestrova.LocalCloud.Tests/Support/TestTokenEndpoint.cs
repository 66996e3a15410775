/*
 * Runs a small Kestrel server that sends each request, whatever its path, to AnswerAsync, which
 * reads the form, has Refusal check it and answers a token or an error. A test calls StartAsync,
 * gives the file from WriteKeyFile to the code under test, then looks at Grants and Refusals. Url
 * is known only once the server listens, and it is both the token_uri in the key file and the
 * audience an assertion must name. Requests may overlap, so the grant count is interlocked and
 * Refusals is locked while it is added to.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>
/// A token endpoint of the signed-JWT bearer grant on a free loopback port, as the hosted cloud's works: it knows one
/// service account's public key, checks the assertion (signature, issuer, audience, scope, lifetime) and answers an
/// access token, or 400 invalid_grant. Every grant it made is counted.
/// </summary>
public sealed class TestTokenEndpoint : IAsyncDisposable
{
    public const string Email = "functions@kestrova-demo.iam.gserviceaccount.com";
    public const string KeyId = "test-key-1";

    private readonly WebApplication app;
    private readonly RSA accountKey;
    private readonly Func<int, string> tokenOf;
    private int grants;

    private TestTokenEndpoint(WebApplication app, RSA accountKey, Func<int, string> tokenOf)
    {
        this.app = app;
        this.accountKey = accountKey;
        this.tokenOf = tokenOf;
    }

    public string Url { get; private set; } = "";
    public int Grants => Volatile.Read(ref grants);
    public List<string> Refusals { get; } = [];

    /// <summary>Starts the endpoint; the n-th access token it grants (from 1) is <paramref name="tokenOf"/>(n).</summary>
    public static async Task<TestTokenEndpoint> StartAsync(RSA accountKey, Func<int, string> tokenOf)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is read back from the server's addresses
        // after the start.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // The handler is a method of the endpoint, so the endpoint has to exist before the app
        // starts; its Url stays empty until the port is known.
        var endpoint = new TestTokenEndpoint(app, accountKey, tokenOf);
        app.Run(endpoint.AnswerAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Refusal compares the audience with this exact string, so an assertion made out to
        // "localhost" on the same port would be refused.
        endpoint.Url = $"http://127.0.0.1:{new Uri(address).Port}/token";
        return endpoint;
    }

    /// <summary>
    /// A key file of the service account, with <paramref name="privateKey"/> (the account's own, or another) and this
    /// endpoint as its token_uri.
    /// </summary>
    public string WriteKeyFile(string folder, RSA privateKey)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "service-account.json");
        // Key id and email are the same whichever key is passed, so a file with another private
        // key yields assertions that fail at the signature check and nowhere earlier.
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["type"] = "service_account",
            ["project_id"] = "kestrova-demo",
            ["private_key_id"] = KeyId,
            ["private_key"] = privateKey.ExportPkcs8PrivateKeyPem(),
            ["client_email"] = Email,
            ["client_id"] = "1234567890",
            ["token_uri"] = Url,
        }));
        return file;
    }

    private async Task AnswerAsync(HttpContext ctx)
    {
        var form = await ctx.Request.ReadFormAsync();
        var refusal = Refusal(form["grant_type"].ToString(), form["assertion"].ToString());
        ctx.Response.ContentType = "application/json";
        if (refusal is not null)
        {
            // Kestrel may answer several requests at once and List is not thread-safe. Only the
            // first failed check of a request is recorded.
            lock (Refusals) Refusals.Add(refusal);
            ctx.Response.StatusCode = 400;
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(new { error = "invalid_grant", error_description = refusal }));
            return;
        }
        // The increment answers a number no other request gets, so overlapping grants receive
        // different n. Refused requests return above and use up no number.
        var n = Interlocked.Increment(ref grants);
        await ctx.Response.WriteAsync(JsonSerializer.Serialize(new { access_token = tokenOf(n), expires_in = 3600, token_type = "Bearer" }));
    }

    /// <summary>
    /// Answers the first rule the request breaks, as a short reason, or null when it passes. The
    /// signature is checked before header and claims are parsed.
    /// </summary>
    private string? Refusal(string grantType, string assertion)
    {
        if (grantType != "urn:ietf:params:oauth:grant-type:jwt-bearer") return "grant type";
        var parts = assertion.Split('.');
        if (parts.Length != 3) return "not a JWT";
        // A JWT is signed over its first two parts in their encoded form, joined by the dot, so
        // the text is taken as it was sent.
        var signed = Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]);
        if (!accountKey.VerifyData(signed, Decode(parts[2]), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)) return "signature";
        using var header = JsonDocument.Parse(Decode(parts[0]));
        if (header.RootElement.GetProperty("alg").GetString() != "RS256" || header.RootElement.GetProperty("kid").GetString() != KeyId) return "header";
        using var claims = JsonDocument.Parse(Decode(parts[1]));
        var c = claims.RootElement;
        if (c.GetProperty("iss").GetString() != Email) return "issuer";
        if (c.GetProperty("aud").GetString() != Url) return "audience";
        if (c.GetProperty("scope").GetString() != "https://www.googleapis.com/auth/datastore") return "scope";
        // The span must be 1 to 3600 seconds: iat 1000 with exp 4600 passes, exp 4601 or exp 1000
        // does not. The two claims are compared with each other, not with the current time.
        if (c.GetProperty("exp").GetInt64() - c.GetProperty("iat").GetInt64() is <= 0 or > 3600) return "lifetime";
        return null;
    }

    /// <summary>
    /// JWT parts use the URL alphabet and drop the padding, which Convert needs back: 6 characters
    /// get (4 - 2) % 4 = 2 signs, 8 get none.
    /// </summary>
    private static byte[] Decode(string s) => Convert.FromBase64String(s.Replace('-', '+').Replace('_', '/').PadRight(s.Length + (4 - s.Length % 4) % 4, '='));

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
