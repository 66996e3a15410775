/*
 * Runs the server in a process of its own, because a kill inside the bench's process would end the
 * bench too. StartAsync returns once the child has printed its address, so a caller can connect at
 * once; KillHard or Dispose ends it.
 */
using System.Diagnostics;

namespace Kestrova.Bench.Reliability;

/// <summary>The stand-alone local cloud as a child process, so that it can be killed with SIGKILL.</summary>
internal sealed class ChildCloud : IDisposable
{
    private readonly Process process;

    private ChildCloud(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<ChildCloud> StartAsync(string data, string seed)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the child's output.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrova.LocalCloud.dll"), "--port", "0", "--data", data, "--seed", seed })
            info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("The local cloud did not start.");
        // The empty handler drains standard error; a full pipe would otherwise block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // The 60 seconds apply to each line, not to the whole start. A null line means the output
        // has ended, which leaves the loop for the failure below.
        while (await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) is string line)
            if (line.StartsWith("listening on http://127.0.0.1:", StringComparison.Ordinal)) return new ChildCloud(p, line["listening on ".Length..]);
        p.Kill();
        throw new InvalidOperationException("The local cloud did not report that it listens.");
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void KillHard()
    {
        // Lets Dispose follow an explicit KillHard without a second kill.
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        KillHard();
        process.Dispose();
    }
}
