using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Auth;

/// <summary>
/// The sign-in the app works under. The module does not sign users up: it either signs in with
/// the demo host's email and password or attaches to a refresh token the host hands over, and then
/// keeps a fresh ID token for the other services. Tokens stay inside this object.
/// </summary>
public sealed class AuthSession
{
    private const string Service = "auth";

    // Refresh a little early so a token never expires between being handed out and being checked.
    private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    private readonly CloudSettings settings;
    private readonly CloudHttp http;
    private readonly TimeProvider time;
    private readonly SemaphoreSlim refreshGate = new(1, 1);
    private readonly object stateLock = new();
    private TokenState? state;

    internal AuthSession(CloudSettings settings, CloudHttp http, TimeProvider time)
    {
        this.settings = settings;
        this.http = http;
        this.time = time;
    }

    /// <summary>The signed-in user, or null.</summary>
    public CloudUser? CurrentUser
    {
        get { lock (stateLock) return state?.User; }
    }

    public bool IsSignedIn => CurrentUser is not null;

    /// <summary>Raised after sign-in, attach, user reload and sign-out, on the thread that caused it.</summary>
    public event Action<CloudUser?>? UserChanged;

    public async Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(email)) throw new ArgumentException("An email is required.", nameof(email));
        ArgumentException.ThrowIfNullOrEmpty(password);
        var body = new JsonObject { ["email"] = email, ["password"] = password, ["returnSecureToken"] = true };
        using var reply = await http.SendJsonAsync(Service, HttpMethod.Post, IdentityUrl("accounts:signInWithPassword"),
            body, null, ct, ErrorCodeSource.Message).ConfigureAwait(false);
        var root = reply.RootElement;
        var tokens = new TokenState(
            RequiredString(root, "idToken"),
            RequiredString(root, "refreshToken"),
            ExpiryFrom(root, "expiresIn"),
            new CloudUser(RequiredString(root, "localId"), OptionalString(root, "email"), OptionalString(root, "displayName")));
        SetState(tokens);
        return tokens.User;
    }

    /// <summary>Attaches to a sign-in made elsewhere: exchanges the refresh token and looks the user up.</summary>
    public async Task<CloudUser> AttachRefreshTokenAsync(string refreshToken, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(refreshToken);
        var (idToken, newRefresh, expiry, uid) = await ExchangeRefreshTokenAsync(refreshToken, ct).ConfigureAwait(false);
        var user = await LookupAsync(idToken, ct).ConfigureAwait(false);
        if (user.Uid != uid)
            throw new CloudException(Service, CloudErrorCodes.InvalidResponse, "auth: the looked-up user is not the token's user.");
        var tokens = new TokenState(idToken, newRefresh, expiry, user);
        SetState(tokens);
        return user;
    }

    /// <summary>
    /// A valid ID token for the signed-in user, refreshed when it is about to expire (or when
    /// <paramref name="forceRefresh"/>). Throws <see cref="CloudException"/> "UNAUTHENTICATED" when nobody is signed in.
    /// </summary>
    public async Task<string> GetIdTokenAsync(bool forceRefresh = false, CancellationToken ct = default)
    {
        var current = Snapshot() ?? throw NotSignedIn();
        if (!forceRefresh && !NeedsRefresh(current)) return current.IdToken;

        await refreshGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var latest = Snapshot() ?? throw NotSignedIn();
            // Another caller may have refreshed while this one waited.
            if (!ReferenceEquals(latest, current) && !NeedsRefresh(latest)) return latest.IdToken;
            var (idToken, refresh, expiry, uid) = await ExchangeRefreshTokenAsync(latest.RefreshToken, ct).ConfigureAwait(false);
            if (uid != latest.User.Uid)
                throw new CloudException(Service, CloudErrorCodes.InvalidResponse, "auth: the refreshed token belongs to another user.");
            var renewed = latest with { IdToken = idToken, RefreshToken = refresh, ExpiresAt = expiry };
            lock (stateLock)
            {
                // A sign-out during the refresh wins.
                if (!ReferenceEquals(state, latest)) throw NotSignedIn();
                state = renewed;
            }
            return idToken;
        }
        finally
        {
            refreshGate.Release();
        }
    }

    /// <summary>The ID token when someone is signed in, else null; for services that also work anonymously.</summary>
    public async Task<string?> TryGetIdTokenAsync(CancellationToken ct = default)
    {
        if (Snapshot() is null) return null;
        try
        {
            return await GetIdTokenAsync(false, ct).ConfigureAwait(false);
        }
        catch (CloudException e) when (e.ErrorCode == CloudErrorCodes.Unauthenticated)
        {
            return null;
        }
    }

    /// <summary>Reads the user's profile again (<c>accounts:lookup</c>).</summary>
    public async Task<CloudUser> ReloadUserAsync(CancellationToken ct = default)
    {
        var token = await GetIdTokenAsync(false, ct).ConfigureAwait(false);
        var user = await LookupAsync(token, ct).ConfigureAwait(false);
        lock (stateLock)
        {
            if (state is null || state.User.Uid != user.Uid) throw NotSignedIn();
            state = state with { User = user };
        }
        UserChanged?.Invoke(user);
        return user;
    }

    public void SignOut()
    {
        lock (stateLock)
        {
            if (state is null) return;
            state = null;
        }
        UserChanged?.Invoke(null);
    }

    public override string ToString() => CurrentUser is { } user ? $"AuthSession {{ Uid = {user.Uid} }}" : "AuthSession { signed out }";

    private async Task<CloudUser> LookupAsync(string idToken, CancellationToken ct)
    {
        using var reply = await http.SendJsonAsync(Service, HttpMethod.Post, IdentityUrl("accounts:lookup"),
            new JsonObject { ["idToken"] = idToken }, null, ct, ErrorCodeSource.Message).ConfigureAwait(false);
        if (!reply.RootElement.TryGetProperty("users", out var users) || users.ValueKind != JsonValueKind.Array || users.GetArrayLength() == 0)
            throw new CloudException(Service, "USER_NOT_FOUND", "auth: the sign-in service knows no such user.");
        var u = users[0];
        return new CloudUser(RequiredString(u, "localId"), OptionalString(u, "email"), OptionalString(u, "displayName"));
    }

    private async Task<(string IdToken, string RefreshToken, DateTimeOffset Expiry, string Uid)> ExchangeRefreshTokenAsync(
        string refreshToken, CancellationToken ct)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, TokenUrl())
        {
            Content = new FormUrlEncodedContent([
                new KeyValuePair<string, string>("grant_type", "refresh_token"),
                new KeyValuePair<string, string>("refresh_token", refreshToken),
            ]),
        };
        using var reply = await http.SendForJsonAsync(Service, request, null, ct, ErrorCodeSource.Message).ConfigureAwait(false);
        var root = reply.RootElement;
        return (RequiredString(root, "id_token"), RequiredString(root, "refresh_token"), ExpiryFrom(root, "expires_in"),
            RequiredString(root, "user_id"));
    }

    private TokenState? Snapshot()
    {
        lock (stateLock) return state;
    }

    private void SetState(TokenState tokens)
    {
        lock (stateLock) state = tokens;
        UserChanged?.Invoke(tokens.User);
    }

    private bool NeedsRefresh(TokenState tokens) => time.GetUtcNow() >= tokens.ExpiresAt - RefreshMargin;

    private DateTimeOffset ExpiryFrom(JsonElement root, string name)
    {
        // The protocol sends the lifetime in seconds as text; an hour is what the servers give.
        var seconds = 3600L;
        if (root.TryGetProperty(name, out var e))
        {
            if (e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), out var s)) seconds = s;
            else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) seconds = n;
        }
        return time.GetUtcNow().AddSeconds(Math.Clamp(seconds, 0, 365L * 24 * 3600));
    }

    private string IdentityUrl(string method) =>
        $"{CloudSettings.TrimBase(settings.IdentityToolkitEndpoint)}/v1/{method}?key={Uri.EscapeDataString(settings.ApiKey)}";

    private string TokenUrl() =>
        $"{CloudSettings.TrimBase(settings.SecureTokenEndpoint)}/v1/token?key={Uri.EscapeDataString(settings.ApiKey)}";

    private static string RequiredString(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
        && v.GetString() is { Length: > 0 } s
            ? s
            : throw new CloudException(Service, CloudErrorCodes.InvalidResponse, $"auth: the reply has no \"{name}\".");

    private static string? OptionalString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static CloudException NotSignedIn() =>
        new(Service, CloudErrorCodes.Unauthenticated, "auth: nobody is signed in.");

    // A record would print its members; this one must not, it holds the tokens.
    private sealed record TokenState(string IdToken, string RefreshToken, DateTimeOffset ExpiresAt, CloudUser User)
    {
        public override string ToString() => $"TokenState {{ Uid = {User.Uid} }}";
    }
}
