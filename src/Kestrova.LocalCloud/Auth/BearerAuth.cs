using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Auth;

/// <summary>Turns the Authorization header into a <see cref="Caller"/>: an ID token of a live account, or the admin token.</summary>
internal sealed class BearerAuth(IdTokens tokens, AccountStore accounts, AdminToken admin)
{
    /// <summary>The caller, or null when the request carries no bearer token; a bad token is refused with 401.</summary>
    public Caller? Identify(HttpContext ctx)
    {
        if (TokenOf(ctx) is not { } token) return null;
        if (!token.Contains('.') && admin.Matches(token)) return Caller.Admin;
        var uid = tokens.Verify(token, out var reason) ?? throw ApiException.Unauthenticated(reason);
        var account = accounts.Get(uid);
        if (account is null || account.Disabled) throw ApiException.Unauthenticated("The account of the ID token no longer exists.");
        return new Caller(uid, account.Email, false);
    }

    public Caller Require(HttpContext ctx) => Identify(ctx) ?? throw Missing();

    public static ApiException Missing() => ApiException.Unauthenticated("Request is missing required authentication credential: a bearer ID token.");

    /// <summary>The bearer token of the request, or null when it carries none; a header of another scheme is refused with 401.</summary>
    public static string? TokenOf(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        if (string.IsNullOrEmpty(header)) return null;
        // The storage client libraries send their ID token under the scheme "Firebase".
        var scheme = header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? 7
            : header.StartsWith("Firebase ", StringComparison.OrdinalIgnoreCase) ? 9
            : throw ApiException.Unauthenticated("The Authorization header must be \"Bearer <token>\".");
        var token = header[scheme..].Trim();
        return token.Length == 0 ? null : token;
    }
}
