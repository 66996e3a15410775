using System.Diagnostics;

namespace Kestrova.Engine.Text;

public enum FontWeight
{
    Regular,
    Bold,
}

/// <summary>
/// Finds the TTF files of the UI font. An explicit setting wins (KESTROVA_FONT, KESTROVA_FONT_BOLD);
/// then the usual system font folders; then fontconfig when it is installed.
/// </summary>
public static class FontLocator
{
    public const string RegularVariable = "KESTROVA_FONT";
    public const string BoldVariable = "KESTROVA_FONT_BOLD";

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:/Windows/Fonts",
    ];

    public static string Find(FontWeight weight = FontWeight.Regular) =>
        TryFind(weight, out var path) ? path : throw new FileNotFoundException(
            $"no {(weight == FontWeight.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf")} found: install the DejaVu fonts or set {(weight == FontWeight.Bold ? BoldVariable : RegularVariable)} to a TTF file");

    public static bool TryFind(FontWeight weight, out string path)
    {
        string variable = weight == FontWeight.Bold ? BoldVariable : RegularVariable;
        string fileName = weight == FontWeight.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";

        var setting = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (!File.Exists(setting)) throw new FileNotFoundException($"{variable} names {setting}, which does not exist", setting);
            path = setting;
            return true;
        }

        foreach (var folder in Folders)
        {
            var candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate)) { path = candidate; return true; }
        }

        var matched = AskFontconfig(weight == FontWeight.Bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book");
        if (matched != null && string.Equals(Path.GetFileName(matched), fileName, StringComparison.OrdinalIgnoreCase))
        {
            path = matched;
            return true;
        }
        path = "";
        return false;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            return process.ExitCode == 0 && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}
