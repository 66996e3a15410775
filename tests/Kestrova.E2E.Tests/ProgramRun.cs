/*
 * Runs Kestrova.dll under dotnet until it ends and keeps its exit code with the full text of both
 * output streams. Start launches the process and collects everything, throwing if the time runs
 * out; VerdictLines then filters the collected errors, so it needs no live process.
 */
using System.Diagnostics;

namespace Kestrova.E2E.Tests;

/// <summary>One run of the program to its end, as a user starts it from a shell.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    public static ProgramRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutMs = 120_000)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrova.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // A null value removes a variable the child would otherwise inherit; other values set or
        // replace it.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the program");
        // The program sees end of input at once, so a read from it cannot hang the run.
        process.StandardInput.Close();
        // Both reads start before the wait: a full pipe would block the program, and the wait
        // would then time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end: " + string.Join(' ', args));
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The lines the program itself wrote as its verdict ("kestrova: ..."), not the log lines.</summary>
    public IReadOnlyList<string> VerdictLines =>
        Errors.Split('\n').Where(l => l.StartsWith("kestrova: ", StringComparison.Ordinal)).ToList();
}
