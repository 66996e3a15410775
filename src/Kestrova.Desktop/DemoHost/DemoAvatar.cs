namespace Kestrova.Desktop.DemoHost;

/// <summary>An avatar a signed-in user can open: one of their souls in the chosen world; the twin is the user's own.</summary>
public sealed record DemoAvatar(string Id, string Name, bool IsTwin, string PhotoPath);
