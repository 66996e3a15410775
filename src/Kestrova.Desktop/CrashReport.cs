using System.Globalization;
using Kestrova.Desktop.Cloud;

namespace Kestrova.Desktop;

/// <summary>
/// An error nobody foresaw: the user reads one line saying where its details went, the details (the
/// stack trace) go to the log file of the data folder, or to standard error with --verbose.
/// </summary>
public static class CrashReport
{
    /// <summary>Keeps the details and returns the line to show.</summary>
    public static string Write(Exception ex, DataFolders folders, bool verbose)
    {
        ArgumentNullException.ThrowIfNull(ex);
        ArgumentNullException.ThrowIfNull(folders);
        var summary = $"unexpected error: {ex.GetType().Name}: {FirstLine(ex.Message)}";
        if (verbose)
        {
            Console.Error.WriteLine(ex);
            return summary;
        }
        foreach (var file in new[] { folders.LogFile, Path.Combine(Path.GetTempPath(), "kestrova.log") })
        {
            try
            {
                File.AppendAllText(file, string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:O} {ex}\n"));
                return $"{summary} (details in {file}; please send them with a report)";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next place, then none: the one line is still shown.
            }
        }
        return summary + " (run again with --verbose for the details)";
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
