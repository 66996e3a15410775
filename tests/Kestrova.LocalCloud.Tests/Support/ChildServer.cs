using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>The stand-alone server run as a child process, as an operator runs it.</summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process process;
    private readonly List<string> errorLines;

    private ChildServer(Process process, string baseUrl, List<string> errorLines)
    {
        this.process = process;
        BaseUrl = baseUrl;
        this.errorLines = errorLines;
    }

    public string BaseUrl { get; }

    /// <summary>What the server wrote to standard error so far.</summary>
    public IReadOnlyList<string> ErrorLines
    {
        // Returns a copy, since the list can grow while a test reads it.
        get { lock (errorLines) return errorLines.ToList(); }
    }

    public static ProcessStartInfo StartInfo(params string[] args) => StartInfo(Path.Combine(AppContext.BaseDirectory, "Kestrova.LocalCloud.dll"), args);

    /// <summary>The command line of the server built at <paramref name="program"/>.</summary>
    public static ProcessStartInfo StartInfo(string program, string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the command line to its end; the demo seed location is pointed at <paramref name="demoSeed"/>.</summary>
    public static async Task<(int Exit, string Out, string Err)> RunAsync(string demoSeed, params string[] args)
    {
        var info = StartInfo(args);
        info.Environment["KESTROVA_DEMO_SEED"] = demoSeed;
        using var p = Process.Start(info)!;
        // Both streams are drained during the wait, or a full pipe would stop the child from
        // exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        return (p.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// Starts the server on a free port and waits for its "listening on" line; <paramref name="environment"/>
    /// sets (or, with null, removes) variables of the child.
    /// </summary>
    public static Task<ChildServer> StartAsync(string dataDirectory, string? seed,
        IReadOnlyDictionary<string, string?>? environment = null, int patienceSeconds = 60, string? program = null)
    {
        var args = new List<string> { "--port", "0", "--data", dataDirectory };
        if (seed is not null) args.AddRange(["--seed", seed]);
        return StartAsync(args, environment, patienceSeconds, program);
    }

    /// <summary>Starts the program with these arguments (they choose a free port) and waits for its "listening on" line.</summary>
    public static async Task<ChildServer> StartAsync(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        int patienceSeconds = 60, string? program = null)
    {
        var info = program is null ? StartInfo(args.ToArray()) : StartInfo(program, args.ToArray());
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        var p = Process.Start(info)!;
        var errors = new List<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        p.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(patienceSeconds);
        while (DateTime.UtcNow < deadline)
        {
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(patienceSeconds));
            if (line is null) break;
            var m = Listening().Match(line);
            if (m.Success) return new ChildServer(p, m.Groups[1].Value, errors);
        }
        p.Kill();
        throw new InvalidOperationException("The child server did not report that it listens.");
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void KillHard()
    {
        process.Kill(entireProcessTree: true);
        // Kill returns before the process is gone; a test that restarts on the same data folder
        // needs it to have ended.
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) KillHard();
        process.Dispose();
    }

    [GeneratedRegex(@"^listening on (http://127\.0\.0\.1:\d+)$")]
    private static partial Regex Listening();
}
