using System.Globalization;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Auth;

/// <summary>
/// The public keys of the ID tokens as a JWK set, under the path where the hosted sign-in side publishes its own, so
/// that a functions service checks this server's tokens as it checks the hosted cloud's: by key id, with keys it
/// fetched and keeps for as long as the reply says.
/// </summary>
internal sealed class KeySetEndpoint(IdTokens tokens)
{
    public const string Path = "/service_accounts/v1/jwk/securetoken@system.gserviceaccount.com";
    public static readonly TimeSpan MaxAge = TimeSpan.FromHours(1);

    public Task GetAsync(HttpContext ctx, RouteValues route)
    {
        var rsa = tokens.Key.Rsa.ExportParameters(includePrivateParameters: false);
        ctx.Response.Headers.CacheControl = "public, max-age=" + ((long)MaxAge.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("keys");
            w.WriteStartObject();
            w.WriteString("kty", "RSA");
            w.WriteString("alg", "RS256");
            w.WriteString("use", "sig");
            w.WriteString("kid", tokens.Key.KeyId);
            w.WriteString("n", Base64Url.Encode(rsa.Modulus));
            w.WriteString("e", Base64Url.Encode(rsa.Exponent));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }
}
