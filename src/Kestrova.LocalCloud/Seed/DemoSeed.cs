namespace Kestrova.LocalCloud.Seed;

/// <summary>Where the demo content pack's seed is: $KESTROVA_DEMO_SEED, else "demo-seed/" next to the program.</summary>
public static class DemoSeed
{
    public const string EnvironmentVariable = "KESTROVA_DEMO_SEED";
    public const string FolderName = "demo-seed";

    /// <summary>The demo seed folder, or null when neither place holds one.</summary>
    public static string? Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Directory.Exists(fromEnv) ? Path.GetFullPath(fromEnv) : null;
        var next = Path.Combine(AppContext.BaseDirectory, FolderName);
        return Directory.Exists(next) ? next : null;
    }
}
