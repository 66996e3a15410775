namespace Kestrova.LocalCloud.Seed;

/// <summary>
/// Where the demo content pack's seed is, in this order: $KESTROVA_DEMO_SEED; "demo-seed/" next to the
/// program; the pack the desktop program made in its data folder; the pack generated earlier into the
/// server's own data folder. When none is there, <see cref="DemoPackGenerator"/> makes one.
/// </summary>
public static class DemoSeed
{
    public const string EnvironmentVariable = "KESTROVA_DEMO_SEED";
    public const string FolderName = "demo-seed";

    /// <summary>The folder the server generates the pack into, under its data folder.</summary>
    public const string GeneratedFolderName = "demo-pack";

    /// <summary>Written last into a pack folder, by the program and by the generation here: the pack is whole.</summary>
    public const string CompleteMarker = ".complete";

    /// <summary>The demo seed folder from the explicit places (the variable, next to the program), or null.</summary>
    public static string? Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Directory.Exists(fromEnv) ? Path.GetFullPath(fromEnv) : null;
        var next = Path.Combine(AppContext.BaseDirectory, FolderName);
        return Directory.Exists(next) ? next : null;
    }

    /// <summary>
    /// The demo seed for a server keeping its data in <paramref name="dataDirectory"/>: an explicit one, else
    /// a whole pack the program or an earlier start made, else null (then it is generated). A variable that
    /// names a missing folder is the caller's mistake and gives null with <paramref name="explicitMissing"/>.
    /// </summary>
    public static string? Locate(string dataDirectory, out bool explicitMissing)
    {
        explicitMissing = false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable)))
        {
            var named = Find();
            explicitMissing = named is null;
            return named;
        }
        return Find() ?? new[] { ProgramPack(), GeneratedPack(dataDirectory) }.FirstOrDefault(IsWhole);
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

    public static string GeneratedPack(string dataDirectory) => Path.GetFullPath(Path.Combine(dataDirectory, GeneratedFolderName));

    private static bool IsWhole(string folder) => File.Exists(Path.Combine(folder, CompleteMarker));
}
