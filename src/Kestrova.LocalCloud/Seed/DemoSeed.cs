namespace Kestrova.LocalCloud.Seed;

/// <summary>
/// Where the demo content pack's seed is, in this order: $KESTROVA_DEMO_SEED; "demo-seed/" next to the
/// program, which the build of the local cloud makes with the content generator (and a publish carries); the
/// pack the desktop program made in its data folder. The server makes no pack itself: it has no generator and,
/// published, no source tree to find one in.
/// </summary>
public static class DemoSeed
{
    public const string EnvironmentVariable = "KESTROVA_DEMO_SEED";
    public const string FolderName = "demo-seed";

    /// <summary>Written last into a pack folder, by the program and by the build: the pack is whole.</summary>
    public const string CompleteMarker = ".complete";

    /// <summary>The demo seed folder from the explicit places (the variable, next to the program), or null.</summary>
    public static string? Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Directory.Exists(fromEnv) ? Path.GetFullPath(fromEnv) : null;
        var next = Path.Combine(AppContext.BaseDirectory, FolderName);
        return Directory.Exists(next) ? next : null;
    }

    /// <summary>What to do when no demo seed is anywhere.</summary>
    public static string NotFoundMessage =>
        $"demo seed not found: there is no {FolderName}/ next to the program ({AppContext.BaseDirectory}) and no whole pack " +
        $"made by the desktop program ({ProgramPack()}). Build the local cloud from its project (the build makes " +
        $"{FolderName}/ beside it, and a publish carries it), set {EnvironmentVariable} to a pack folder, or start with --seed DIR";

    /// <summary>
    /// The demo seed: an explicit one, else a whole pack the program made, else null. A variable that names a
    /// missing folder is the caller's mistake and gives null with <paramref name="explicitMissing"/>.
    /// </summary>
    public static string? Locate(out bool explicitMissing)
    {
        explicitMissing = false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable)))
        {
            var named = Find();
            explicitMissing = named is null;
            return named;
        }
        return Find() ?? (IsWhole(ProgramPack()) ? ProgramPack() : null);
    }

    /// <summary>Where the desktop program keeps its pack: $KESTROVA_DATA, else $XDG_DATA_HOME/kestrova, else ~/.local/share/kestrova; then "pack".</summary>
    public static string ProgramPack()
    {
        var root = Environment.GetEnvironmentVariable("KESTROVA_DATA");
        if (string.IsNullOrWhiteSpace(root))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var share = !string.IsNullOrWhiteSpace(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            root = Path.Combine(share, "kestrova");
        }
        return Path.GetFullPath(Path.Combine(root, "pack"));
    }

    private static bool IsWhole(string folder) => File.Exists(Path.Combine(folder, CompleteMarker));
}
