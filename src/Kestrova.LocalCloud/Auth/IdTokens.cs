using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kestrova.LocalCloud.Auth;

/// <summary>ID tokens: RS256 JWTs with the claims the hosted sign-in service puts in them.</summary>
internal sealed class IdTokens(SigningKey key, string projectId, TimeProvider clock, TimeSpan lifetime)
{
    // Every request carries its caller's token again; the signature check and the claims' parsing cost more
    // than the rest of a small read, so a token that passed them is remembered with its expiry (which is
    // still checked on every use). Only this server's signed tokens get in, so the table holds at most
    // the live tokens of its callers; it is emptied when it grows past its bound.
    private const int MaxVerified = 4096;
    private readonly ConcurrentDictionary<string, (string Uid, long Exp)> verified = new(StringComparer.Ordinal);

    public string Issuer => IdTokenCheck.Issuer(projectId);
    public TimeSpan Lifetime => lifetime;

    /// <summary>The key this server signs with; its public half is published for services that check the tokens themselves.</summary>
    public SigningKey Key => key;

    public string Issue(Account account, long authTimeSeconds)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var header = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["alg"] = "RS256", ["kid"] = key.KeyId, ["typ"] = "JWT" });
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["name"] = account.DisplayName,
            ["iss"] = Issuer,
            ["aud"] = projectId,
            ["auth_time"] = authTimeSeconds,
            ["user_id"] = account.Uid,
            ["sub"] = account.Uid,
            ["iat"] = now,
            ["exp"] = now + (long)lifetime.TotalSeconds,
            ["email"] = account.Email,
            ["email_verified"] = true,
            ["firebase"] = new Dictionary<string, object>
            {
                ["identities"] = new Dictionary<string, object> { ["email"] = new[] { account.Email } },
                ["sign_in_provider"] = "password",
            },
        });
        var signed = Base64Url.Encode(header) + "." + Base64Url.Encode(payload);
        var signature = key.Rsa.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signed + "." + Base64Url.Encode(signature);
    }

    /// <summary>The uid of a token this server signed that has not expired; null with a reason otherwise.</summary>
    public string? Verify(string token, out string reason)
    {
        if (verified.TryGetValue(token, out var known))
        {
            if (known.Exp > clock.GetUtcNow().ToUnixTimeSeconds())
            {
                reason = "";
                return known.Uid;
            }
            verified.TryRemove(token, out _);
            reason = "The ID token has expired.";
            return null;
        }
        var uid = Check(token, out reason, out var exp);
        if (uid is not null)
        {
            if (verified.Count >= MaxVerified) verified.Clear();
            verified[token] = (uid, exp);
        }
        return uid;
    }

    private string? Check(string token, out string reason, out long expires) =>
        IdTokenCheck.Check(token, projectId, clock.GetUtcNow().ToUnixTimeSeconds(), kid => kid == key.KeyId ? key.Rsa : null,
            "The ID token was not signed by this server.", out reason, out expires);
}
