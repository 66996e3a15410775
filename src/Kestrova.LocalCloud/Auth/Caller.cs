namespace Kestrova.LocalCloud.Auth;

/// <summary>Who sent a request: a signed-in user (by uid) or the operator holding the admin token.</summary>
internal sealed record Caller(string Uid, string Email, bool IsAdmin)
{
    public static readonly Caller Admin = new("", "", true);
}
