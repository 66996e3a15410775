using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Auth;

/// <summary>
/// Sign-in under the paths the vendor's auth emulator uses: /identitytoolkit.googleapis.com/v1/accounts:signInWithPassword
/// and accounts:lookup, and /securetoken.googleapis.com/v1/token for refreshing.
/// </summary>
internal sealed class AuthEndpoints(CloudContext cloud)
{
    private static readonly string[] SignInFields = ["email", "password", "returnSecureToken", "pendingIdToken", "captchaChallenge", "captchaResponse",
        "instanceId", "delegatedProjectNumber", "idToken", "tenantId", "tenantProjectId", "clientType", "recaptchaVersion"];
    private static readonly string[] LookupFields = ["idToken", "localId", "email", "phoneNumber", "delegatedProjectNumber", "federatedUserId",
        "initialEmail", "tenantId", "targetProjectId"];

    public async Task SignInAsync(HttpContext ctx, RouteValues route)
    {
        RequireKey(ctx);
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "request", SignInFields);
        var email = body.String("email");
        var password = body.String("password");
        if (string.IsNullOrEmpty(email)) throw ApiException.BadRequest("INVALID_EMAIL");
        if (string.IsNullOrEmpty(password)) throw ApiException.BadRequest("MISSING_PASSWORD");
        var account = cloud.Accounts.FindByEmail(email);
        // One answer and the same work for an unknown address and a wrong password, so that neither the
        // reply nor its time tells which addresses have accounts.
        var matches = PasswordHasher.Verify(password, account?.PasswordHash ?? PasswordHasher.Decoy);
        if (account is null || !matches) throw ApiException.BadRequest("INVALID_LOGIN_CREDENTIALS");
        if (account.Disabled) throw ApiException.BadRequest("USER_DISABLED");
        await cloud.Accounts.RecordLoginAsync(account.Uid);
        var idToken = cloud.Tokens.Issue(account, cloud.Clock.GetUtcNow().ToUnixTimeSeconds());
        var refresh = await cloud.Accounts.IssueRefreshTokenAsync(account.Uid);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "identitytoolkit#VerifyPasswordResponse");
            w.WriteString("localId", account.Uid);
            w.WriteString("email", account.Email);
            w.WriteString("displayName", account.DisplayName);
            w.WriteString("idToken", idToken);
            w.WriteBoolean("registered", true);
            w.WriteString("refreshToken", refresh);
            w.WriteString("expiresIn", ((long)cloud.Tokens.Lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture));
            w.WriteEndObject();
        });
    }

    public async Task LookupAsync(HttpContext ctx, RouteValues route)
    {
        RequireKey(ctx);
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "request", LookupFields);
        var token = body.String("idToken") ?? throw ApiException.BadRequest("MISSING_ID_TOKEN");
        var uid = cloud.Tokens.Verify(token, out _) ?? throw ApiException.BadRequest("INVALID_ID_TOKEN");
        var a = cloud.Accounts.Get(uid) ?? throw ApiException.BadRequest("USER_NOT_FOUND");
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "identitytoolkit#GetAccountInfoResponse");
            w.WritePropertyName("users");
            w.WriteStartArray();
            w.WriteStartObject();
            w.WriteString("localId", a.Uid);
            w.WriteString("email", a.Email);
            w.WriteString("displayName", a.DisplayName);
            w.WriteBoolean("emailVerified", true);
            w.WriteBoolean("disabled", a.Disabled);
            w.WritePropertyName("providerUserInfo");
            w.WriteStartArray();
            w.WriteStartObject();
            w.WriteString("providerId", "password");
            w.WriteString("email", a.Email);
            w.WriteString("federatedId", a.Email);
            w.WriteString("rawId", a.Email);
            w.WriteString("displayName", a.DisplayName);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteNumber("passwordUpdatedAt", a.PasswordUpdatedMs);
            w.WriteString("validSince", (a.PasswordUpdatedMs / 1000).ToString(CultureInfo.InvariantCulture));
            w.WriteString("lastLoginAt", a.LastLoginMs.ToString(CultureInfo.InvariantCulture));
            w.WriteString("createdAt", a.CreatedMs.ToString(CultureInfo.InvariantCulture));
            w.WriteString("lastRefreshAt",
                DateTimeOffset.FromUnixTimeMilliseconds(Math.Max(a.LastLoginMs, a.CreatedMs))
                .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>POST /securetoken.googleapis.com/v1/token: a refresh token for a new ID token (form or JSON body).</summary>
    public async Task RefreshAsync(HttpContext ctx, RouteValues route)
    {
        RequireKey(ctx);
        var raw = await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes);
        string? grant, refresh;
        if ((ctx.Request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            var body = JsonFields.Of(JsonFields.Parse(raw), "request", "grantType", "refreshToken", "code");
            grant = body.String("grantType");
            refresh = body.String("refreshToken");
        }
        else
        {
            var form = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(Encoding.UTF8.GetString(raw));
            grant = form.TryGetValue("grant_type", out var g) ? g.ToString() : null;
            refresh = form.TryGetValue("refresh_token", out var r) ? r.ToString() : null;
        }
        if (grant != "refresh_token") throw ApiException.BadRequest("INVALID_GRANT_TYPE");
        if (string.IsNullOrEmpty(refresh)) throw ApiException.BadRequest("MISSING_REFRESH_TOKEN");
        var uid = cloud.Accounts.RedeemRefreshToken(refresh) ?? throw ApiException.BadRequest("INVALID_REFRESH_TOKEN");
        var account = cloud.Accounts.Get(uid);
        if (account is null || account.Disabled) throw ApiException.BadRequest("USER_DISABLED");
        var idToken = cloud.Tokens.Issue(account, account.LastLoginMs / 1000);
        var expires = ((long)cloud.Tokens.Lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("access_token", idToken);
            w.WriteString("expires_in", expires);
            w.WriteString("token_type", "Bearer");
            w.WriteString("refresh_token", refresh);
            w.WriteString("id_token", idToken);
            w.WriteString("user_id", uid);
            w.WriteString("project_id", cloud.ProjectId);
            w.WriteEndObject();
        });
    }

    private static void RequireKey(HttpContext ctx)
    {
        if (string.IsNullOrEmpty(ctx.Request.Query["key"].FirstOrDefault()))
            throw ApiException.BadRequest("API key not valid. Please pass a valid API key (?key=).");
    }
}
