namespace Kestrova.Desktop.Cloud;

/// <summary>Where the program keeps its data: the generated demo pack and the local cloud's database.</summary>
public sealed record DataFolders(string Root)
{
    public string Pack => Path.Combine(Root, "pack");
    public string Cloud => Path.Combine(Root, "cloud");

    /// <summary>The per-user data folder: $KESTROVA_DATA, else $XDG_DATA_HOME/kestrova, else ~/.local/share/kestrova.</summary>
    public static DataFolders Default()
    {
        var explicitRoot = Environment.GetEnvironmentVariable("KESTROVA_DATA");
        if (!string.IsNullOrWhiteSpace(explicitRoot)) return new DataFolders(Path.GetFullPath(explicitRoot));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataFolders(Path.Combine(baseDir, "kestrova"));
    }
}
