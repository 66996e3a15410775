namespace Kestrova.Cloud.Auth;

/// <summary>The signed-in user as the sign-in service knows it. Holds no credentials.</summary>
public sealed record CloudUser(string Uid, string? Email, string? DisplayName);
