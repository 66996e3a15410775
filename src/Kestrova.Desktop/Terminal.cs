using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>
/// What a run shows on the terminal: warnings, errors and the few lines a user waits for (where the cloud
/// listens, a content pack being made). Every other line of the log goes to the log file, and to the terminal
/// too with --verbose.
/// </summary>
public static class Terminal
{
    /// <summary>The console's level of a run: detail and all with --verbose, else warnings and errors.</summary>
    public static LogLevel ConsoleLevel(bool verbose) => verbose ? LogLevel.Debug : LogLevel.Warning;

    /// <summary>A line for the terminal, whatever its level, and for the log file like any other.</summary>
    public static void Notice(string line)
    {
        Log.Info(line);
        if (Log.ConsoleEnabled && Log.ConsoleLevel > LogLevel.Log) Console.Error.WriteLine(line);
    }
}
