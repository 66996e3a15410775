using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kestrova.LocalCloud.Auth;

/// <summary>
/// The checks of an ID token, one copy for whoever holds the keys: this server, which signed it, and a functions
/// service, which fetched the signing keys from the sign-in side. RS256 under a known key id, issuer and audience
/// of the project, not expired, not issued in the future, a subject.
/// </summary>
internal static class IdTokenCheck
{
    /// <summary>How far ahead of the checker's clock a token may say it was issued: the signer's clock is another machine's.</summary>
    public const long AllowedSkewSeconds = 300;

    public static string Issuer(string projectId) => "https://securetoken.google.com/" + projectId;

    /// <summary>The key id a token's header names, or null when its header is not readable.</summary>
    public static string? KeyId(string token)
    {
        var dot = token.IndexOf('.');
        if (dot <= 0 || Base64Url.Decode(token[..dot]) is not { } bytes) return null;
        try
        {
            using var header = JsonDocument.Parse(bytes);
            return header.RootElement.ValueKind == JsonValueKind.Object && header.RootElement.TryGetProperty("kid", out var kid)
                && kid.ValueKind == JsonValueKind.String ? kid.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The uid of a valid token, or null with the reason; <paramref name="keyOf"/> answers the public key of a key id, or null.</summary>
    public static string? Check(string token, string projectId, long now, Func<string, RSA?> keyOf, string unknownKey, out string reason, out long expires)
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
            var h = header.RootElement;
            var key = h.ValueKind == JsonValueKind.Object && h.TryGetProperty("alg", out var alg) && alg.ValueKind == JsonValueKind.String
                && alg.GetString() == "RS256" && h.TryGetProperty("kid", out var kid) && kid.ValueKind == JsonValueKind.String
                    ? keyOf(kid.GetString()!)
                    : null;
            if (key is null)
            {
                reason = unknownKey;
                return null;
            }
            if (!key.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                reason = "The ID token has an invalid signature.";
                return null;
            }
            using var payload = JsonDocument.Parse(payloadBytes);
            var p = payload.RootElement;
            if (p.ValueKind != JsonValueKind.Object) return null;
            string? Text(string name) => p.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            long? Number(string name) => p.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) ? n : null;
            if (Text("iss") != Issuer(projectId) || Text("aud") != projectId)
            {
                reason = "The ID token belongs to another project.";
                return null;
            }
            if (Number("exp") is not long exp || exp <= now)
            {
                reason = "The ID token has expired.";
                return null;
            }
            if (Number("iat") is long iat && iat > now + AllowedSkewSeconds)
            {
                reason = "The ID token was issued in the future.";
                return null;
            }
            var sub = Text("sub");
            if (string.IsNullOrEmpty(sub)) return null;
            expires = exp;
            return sub;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or CryptographicException)
        {
            // A text of the token that is not valid Unicode fails only when it is read.
            return null;
        }
    }
}
