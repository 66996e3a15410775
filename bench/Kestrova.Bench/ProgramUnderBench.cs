using System.Diagnostics;

namespace Kestrova.Bench;

/// <summary>
/// The built desktop program as a child process with its channel on standard input and output: a line
/// goes in, its reply line is awaited.
/// </summary>
public sealed class ProgramUnderBench : IDisposable
{
    private readonly Process process;
    private readonly BlockingLines replies = new();

    public ProgramUnderBench(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        process = Process.Start(info) ?? throw new InvalidOperationException("could not start the program");
        process.OutputDataReceived += (_, e) =>
        {
            // Messages to the host are not replies to a line.
            if (e.Data != null && !e.Data.StartsWith("{\"host\"", StringComparison.Ordinal)) replies.Add(e.Data);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Kestrova.dll");

    public bool HasExited => process.HasExited;

    /// <summary>The most memory the program has held resident so far, in KiB.</summary>
    public long PeakResidentKb => ProcessMemory.PeakResidentKb(process.Id);

    /// <summary>What the program holds resident now, in KiB.</summary>
    public long ResidentKb => ProcessMemory.ResidentKb(process.Id);

    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Sends one line; its reply, or null when none came in time or the program has ended.</summary>
    public string? Send(string line, int timeoutMs = 30_000)
    {
        if (process.HasExited) return null;
        try
        {
            process.StandardInput.Write(line);
            process.StandardInput.Write('\n');
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }
        return replies.Take(timeoutMs, () => process.HasExited);
    }

    public int CloseAndWait(int timeoutMs = 30_000)
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(timeoutMs)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private sealed class BlockingLines
    {
        private readonly Queue<string> lines = new();

        public void Add(string line)
        {
            lock (lines)
            {
                lines.Enqueue(line);
                Monitor.PulseAll(lines);
            }
        }

        public string? Take(int timeoutMs, Func<bool> ended)
        {
            var deadline = Environment.TickCount64 + timeoutMs;
            lock (lines)
            {
                while (lines.Count == 0)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0 || ended()) return lines.Count > 0 ? lines.Dequeue() : null;
                    Monitor.Wait(lines, (int)Math.Min(left, 200));
                }
                return lines.Dequeue();
            }
        }
    }
}
