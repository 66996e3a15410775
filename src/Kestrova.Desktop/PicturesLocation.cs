namespace Kestrova.Desktop;

/// <summary>
/// Where the booth's pictures go: the folder of <c>--pictures</c>, else "Kestrova" in the desktop's pictures folder
/// (<c>$XDG_PICTURES_DIR</c>), else <c>~/Pictures/Kestrova</c>. Nothing is made until a picture is kept.
/// </summary>
public static class PicturesLocation
{
    public const string AppFolder = "Kestrova";

    public static string Resolve(string? flag, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(flag)) return Path.GetFullPath(flag);
        // The desktop's own setting is an absolute path; anything else is not a folder it names.
        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, "Pictures", AppFolder);
    }
}
