/*
 * Supplies bearer tokens for the documents store by trading a self-signed JWT for short-lived
 * access tokens. FromKeyFile reads the account's identity and RSA key once. TokenAsync then
 * answers from the cached token while it is fresh, and otherwise lets one caller at a time run
 * GrantAsync, which posts the result of Assertion to the token endpoint. The cached token and the
 * semaphore are the state callers share. Failures to get a token surface as 503, while a bad key
 * file surfaces as InvalidDataException.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.FunctionsService;

/// <summary>
/// A service account's access token for the hosted store, by the signed-JWT bearer grant: an assertion signed with the
/// account's private key (issuer the account's address, audience the token endpoint, the store's scope, one hour) is
/// traded at the key file's token endpoint for an access token, which is kept until five minutes before it expires.
/// The key and the tokens are never logged.
/// </summary>
internal sealed class ServiceAccountCredential : IServiceCredential
{
    public const string GrantType = "urn:ietf:params:oauth:grant-type:jwt-bearer";
    public const string StoreScope = "https://www.googleapis.com/auth/datastore";
    public static readonly TimeSpan AssertionLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(5);

    private readonly HttpClient http;
    private readonly TimeProvider clock;
    private readonly RSA key;
    /// <summary>
    /// Admits one grant at a time, so callers that find the token stale together wait for one
    /// renewal and do not each ask for their own.
    /// </summary>
    private readonly SemaphoreSlim renewing = new(1, 1);
    /// <summary>
    /// Null until the first grant. Until is the moment to renew, which lies before the token's real
    /// expiry.
    /// </summary>
    private (string Token, DateTimeOffset Until)? current;

    private ServiceAccountCredential(HttpClient http, TimeProvider clock, RSA key, string keyId, string email, Uri tokenUri)
    {
        this.http = http;
        this.clock = clock;
        this.key = key;
        KeyId = keyId;
        Email = email;
        TokenUri = tokenUri;
    }

    public string KeyId { get; }
    public string Email { get; }
    public Uri TokenUri { get; }

    /// <summary>Reads a service-account key file (JSON: type, client_email, private_key, private_key_id, token_uri).</summary>
    /// <exception cref="InvalidDataException">the file is not such a key</exception>
    public static ServiceAccountCredential FromKeyFile(string file, HttpClient http, TimeProvider clock)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var r = doc.RootElement;
            // A field that is absent, not a string or empty gives the same error, which names the
            // field but not its value.
            string Field(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s
                : throw new InvalidDataException($"The service-account key file has no \"{name}\".");
            if (Field("type") != "service_account") throw new InvalidDataException("The key file is not a service account's (\"type\").");
            if (!Uri.TryCreate(Field("token_uri"), UriKind.Absolute, out var tokenUri) || tokenUri.Scheme is not ("https" or "http"))
                throw new InvalidDataException("The service-account key file's \"token_uri\" is not an address.");
            var rsa = RSA.Create();
            rsa.ImportFromPem(Field("private_key"));
            return new ServiceAccountCredential(http, clock, rsa, Field("private_key_id"), Field("client_email"), tokenUri);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or CryptographicException)
        {
            // Only the exception's type name goes into the message, so no text of the key file can
            // leak through it. The InvalidDataExceptions thrown above are not in the filter and
            // keep their own wording.
            throw new InvalidDataException("The service-account key file is not readable: " + e.GetType().Name);
        }
    }

    public async ValueTask<string> TokenAsync()
    {
        if (current is { } c && clock.GetUtcNow() < c.Until) return c.Token;
        await renewing.WaitAsync();
        try
        {
            // Looked at again inside the semaphore: whoever held it before may have just stored a
            // new token.
            if (current is { } again && clock.GetUtcNow() < again.Until) return again.Token;
            var (token, lifetime) = await GrantAsync();
            // Long lifetimes end five minutes early, short ones at half, so the span stays
            // positive: 3600 seconds are kept for 55 minutes, 600 seconds (not more than twice the
            // margin) for 5 minutes, 120 seconds for one. If the grant throws, this line is not
            // reached and the next caller tries again.
            current = (token, clock.GetUtcNow() + (lifetime > 2 * RenewBefore ? lifetime - RenewBefore : lifetime / 2));
            return token;
        }
        finally
        {
            renewing.Release();
        }
    }

    /// <summary>The signed assertion of the grant, made at the clock's now.</summary>
    public string Assertion()
    {
        // Whole Unix seconds, as JWT times are written; issued at 1700000000, the assertion
        // expires at 1700003600.
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var header = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["alg"] = "RS256", ["typ"] = "JWT", ["kid"] = KeyId });
        var claims = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["iss"] = Email,
            ["scope"] = StoreScope,
            ["aud"] = TokenUri.ToString(),
            ["iat"] = now,
            ["exp"] = now + (long)AssertionLifetime.TotalSeconds,
        });
        // The signature covers exactly this text, header and claims joined by a dot, so it must be
        // sent as signed and not be serialized again.
        var signed = Base64Url.Encode(header) + "." + Base64Url.Encode(claims);
        return signed + "." + Base64Url.Encode(key.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
    }

    private async Task<(string Token, TimeSpan Lifetime)> GrantAsync()
    {
        using var form = new FormUrlEncodedContent([new("grant_type", GrantType), new("assertion", Assertion())]);
        HttpResponseMessage response;
        byte[] body;
        try
        {
            response = await http.PostAsync(TokenUri, form);
            body = await response.Content.ReadAsByteArrayAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            throw new ApiException(503, "UNAVAILABLE", $"The token endpoint could not be reached: {e.Message}");
        }
        using (response)
        {
            try
            {
                using var doc = JsonDocument.Parse(body);
                var r = doc.RootElement;
                // The body is parsed before the status is looked at, so that a refusal can report
                // the endpoint's error code. A refusal whose body is not JSON ends in the catch
                // below, which still reports the status.
                if (!response.IsSuccessStatusCode)
                {
                    var error = r.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                    throw new ApiException(503, "UNAVAILABLE", $"The token endpoint refused the service account: {(int)response.StatusCode} {error}");
                }
                var token = r.GetProperty("access_token").GetString();
                // A missing expires_in counts as an hour. One that is not a JSON number, such as a
                // quoted "3599", makes TryGetInt64 throw and ends as a 503.
                var seconds = r.TryGetProperty("expires_in", out var ex) && ex.TryGetInt64(out var s) ? s : 3600;
                // Thrown to reach the catch below, so an empty token or a lifetime of zero or less
                // gets the same 503 as an unreadable reply and is not cached.
                if (string.IsNullOrEmpty(token) || seconds <= 0) throw new JsonException("no token");
                return (token, TimeSpan.FromSeconds(seconds));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                throw new ApiException(503, "UNAVAILABLE", $"The token endpoint answered {(int)response.StatusCode} without an access token.");
            }
        }
    }

    /// <summary>
    /// Shows the address alone, so printing the credential reveals neither key nor token.
    /// </summary>
    public override string ToString() => $"ServiceAccountCredential {{ Email = {Email} }}";
}
