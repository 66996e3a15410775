using System.Security.Cryptography;
using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.FunctionsService;

/// <summary>
/// The caller of a functions service, from the ID token it carries, checked here with the sign-in side's public keys
/// (a JWK set, fetched and kept for as long as its reply's max-age says). A service holds no accounts: a token that
/// checks out is the caller, as the hosted cloud's functions take it. A key id not among the kept keys fetches the set
/// again, at most once a minute, so that a rotated key is found and forged key ids cost no fetch storm.
/// </summary>
internal sealed class FetchedKeyTokens(HttpClient http, Uri keysUrl, string projectId, TimeProvider clock)
{
    public static readonly TimeSpan DefaultMaxAge = TimeSpan.FromHours(1);
    public static readonly TimeSpan RefetchForUnknownKey = TimeSpan.FromMinutes(1);

    private readonly SemaphoreSlim fetching = new(1, 1);
    private volatile KeySet? keys;

    private sealed record KeySet(IReadOnlyDictionary<string, RSA> ByKeyId, DateTimeOffset Fetched, DateTimeOffset FreshUntil);

    /// <summary>How many times the key set was fetched so far.</summary>
    public int Fetches { get; private set; }

    public async Task<Caller> RequireAsync(HttpContext ctx)
    {
        var token = BearerAuth.TokenOf(ctx) ?? throw BearerAuth.Missing();
        var set = await KeysForAsync(IdTokenCheck.KeyId(token));
        var uid = IdTokenCheck.Check(token, projectId, clock.GetUtcNow().ToUnixTimeSeconds(), kid => set.ByKeyId.GetValueOrDefault(kid),
            "The ID token was not signed by a key of the sign-in service.", out var reason, out _);
        return uid is null ? throw ApiException.Unauthenticated(reason) : new Caller(uid, "", false);
    }

    private async Task<KeySet> KeysForAsync(string? keyId)
    {
        var now = clock.GetUtcNow();
        if (keys is { } known && Usable(known, keyId, now)) return known;
        await fetching.WaitAsync();
        try
        {
            if (keys is { } fetched && Usable(fetched, keyId, clock.GetUtcNow())) return fetched;
            return keys = await FetchAsync();
        }
        finally
        {
            fetching.Release();
        }
    }

    private static bool Usable(KeySet set, string? keyId, DateTimeOffset now) =>
        now < set.FreshUntil && (keyId is null || set.ByKeyId.ContainsKey(keyId) || now - set.Fetched < RefetchForUnknownKey);

    private async Task<KeySet> FetchAsync()
    {
        HttpResponseMessage response;
        byte[] body;
        try
        {
            response = await http.GetAsync(keysUrl);
            body = await response.Content.ReadAsByteArrayAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            throw new ApiException(503, "UNAVAILABLE", $"The sign-in keys could not be fetched: {e.Message}");
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
                throw new ApiException(503, "UNAVAILABLE", $"The sign-in keys could not be fetched: the key set answered {(int)response.StatusCode}.");
            var byId = new Dictionary<string, RSA>(StringComparer.Ordinal);
            try
            {
                using var doc = JsonDocument.Parse(body);
                foreach (var k in doc.RootElement.GetProperty("keys").EnumerateArray())
                {
                    if (Text(k, "kty") != "RSA" || Text(k, "kid") is not { } kid || Bytes(k, "n") is not { } n || Bytes(k, "e") is not { } e) continue;
                    if (Text(k, "alg") is { } alg && alg != "RS256") continue;
                    var rsa = RSA.Create();
                    rsa.ImportParameters(new RSAParameters { Modulus = n, Exponent = e });
                    byId[kid] = rsa;
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or CryptographicException)
            {
                throw new ApiException(503, "UNAVAILABLE", "The sign-in keys could not be read: the key set is not a JWK set.");
            }
            Fetches++;
            var now = clock.GetUtcNow();
            return new KeySet(byId, now, now + (response.Headers.CacheControl?.MaxAge ?? DefaultMaxAge));
        }
    }

    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static byte[]? Bytes(JsonElement e, string name) => Text(e, name) is { } s ? Base64Url.Decode(s) : null;
}
