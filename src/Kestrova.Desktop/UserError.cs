namespace Kestrova.Desktop;

/// <summary>
/// A problem the user can fix: its message is one line that says what is wrong and what to do next, and
/// the program ends with <see cref="ExitCode"/> and no stack trace.
/// </summary>
public sealed class UserError(string message, int exitCode = UserError.EnvironmentExitCode) : Exception(message)
{
    /// <summary>The command line itself is wrong.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The data folder, the cloud or the fonts are not usable as they stand.</summary>
    public const int EnvironmentExitCode = 3;

    public int ExitCode { get; } = exitCode;
}
