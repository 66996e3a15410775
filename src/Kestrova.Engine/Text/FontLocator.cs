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
        Find(weight, Environment.GetEnvironmentVariable, Folders, askFontconfig: true);

    /// <summary>
    /// The font file for <paramref name="weight"/>. A setting that names no file, or a file that is not a font,
    /// is reported in the log and the system font is used: a typo must not cost the UI its text. With no
    /// usable font at all this throws, and the message says what to install.
    /// </summary>
    public static string Find(FontWeight weight, Func<string, string?> getVariable, IReadOnlyList<string> folders, bool askFontconfig)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        ArgumentNullException.ThrowIfNull(folders);
        string variable = weight == FontWeight.Bold ? BoldVariable : RegularVariable;
        string fileName = weight == FontWeight.Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";

        var setting = getVariable(variable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            var problem = !File.Exists(setting) ? "does not exist" : !IsFont(setting) ? "is not a font" : null;
            if (problem == null) return setting;
            Log.Warning($"{variable} names {setting}, which {problem}; the system font is used instead");
        }

        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate)) return candidate;
        }

        var matched = askFontconfig ? AskFontconfig(weight == FontWeight.Bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book") : null;
        if (matched != null && string.Equals(Path.GetFileName(matched), fileName, StringComparison.OrdinalIgnoreCase)) return matched;
        throw new FileNotFoundException(
            $"no usable font: install the DejaVu fonts (fonts-dejavu-core) or set {variable} to a TTF file", fileName);
    }

    public static bool TryFind(FontWeight weight, out string path)
    {
        try
        {
            path = Find(weight);
            return true;
        }
        catch (FileNotFoundException)
        {
            path = "";
            return false;
        }
    }

    private static bool IsFont(string path)
    {
        using var typeface = SkiaSharp.SKTypeface.FromFile(path);
        return typeface != null && typeface.GlyphCount > 0;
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
