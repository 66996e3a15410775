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

    public string Issuer => "https://securetoken.google.com/" + projectId;
    public TimeSpan Lifetime => lifetime;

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

    private string? Check(string token, out string reason, out long expires)
    {
        expires = 0;
        reason = "The ID token is malformed.";
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        var headerBytes = Base64Url.Decode(parts[0]);
        var payloadBytes = Base64Url.Decode(parts[1]);
        var signature = Base64Url.Decode(parts[2]);
        if (headerBytes is null || payloadBytes is null || signature is null) return null;
        try
        {
            using var header = JsonDocument.Parse(headerBytes);
            if (header.RootElement.ValueKind != JsonValueKind.Object
                || !header.RootElement.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String || alg.GetString() != "RS256"
                || !header.RootElement.TryGetProperty("kid", out var kid) || kid.ValueKind != JsonValueKind.String || kid.GetString() != key.KeyId)
            {
                reason = "The ID token was not signed by this server.";
                return null;
            }
            if (!key.Rsa.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                reason = "The ID token has an invalid signature.";
                return null;
            }
            using var payload = JsonDocument.Parse(payloadBytes);
            var p = payload.RootElement;
            if (p.ValueKind != JsonValueKind.Object) return null;
            string? Text(string name) => p.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            long? Number(string name) => p.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) ? n : null;
            if (Text("iss") != Issuer || Text("aud") != projectId)
            {
                reason = "The ID token belongs to another project.";
                return null;
            }
            var now = clock.GetUtcNow().ToUnixTimeSeconds();
            if (Number("exp") is not long exp || exp <= now)
            {
                reason = "The ID token has expired.";
                return null;
            }
            var sub = Text("sub");
            if (string.IsNullOrEmpty(sub)) return null;
            expires = exp;
            return sub;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A text of the token that is not valid Unicode fails only when it is read.
            return null;
        }
    }
}
