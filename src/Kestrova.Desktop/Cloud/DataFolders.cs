namespace Kestrova.Desktop.Cloud;

/// <summary>Where the program keeps its data: the generated demo pack and the local cloud's database.</summary>
public sealed record DataFolders(string Root)
{
    public string Pack => Path.Combine(Root, "pack");
    public string Cloud => Path.Combine(Root, "cloud");
    public string LogFile => Path.Combine(Root, "kestrova.log");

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

    /// <summary>
    /// Makes the folder when it is missing and checks that the program can write there, so that a folder it
    /// cannot use is one clear line at the start rather than a failure halfway through the first run.
    /// </summary>
    public void Prepare()
    {
        if (File.Exists(Root))
            throw new UserError($"the data folder {Root} is a file, not a folder: give a folder with --data DIR");
        try
        {
            Directory.CreateDirectory(Root);
            var probe = Path.Combine(Root, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            throw new UserError($"the data folder {Root} is read-only or cannot be made ({ex.Message}): make it writable, or give another with --data DIR");
        }
    }
}
