using System.Diagnostics;

namespace Kestrova.Bench;

/// <summary>
/// The desktop program as its own process, built beside the bench, driven over its stdio channel. Its
/// CPU time and memory are the process's own, threads and runtime included, as a user would see them.
/// </summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly string data;
    private readonly bool ownsData;

    private ProgramProcess(Process process, string data, bool ownsData)
    {
        this.process = process;
        this.data = data;
        this.ownsData = ownsData;
    }

    /// <summary>Starts the program on a data folder of its own, which it fills from the demo seed.</summary>
    public static ProgramProcess Start(params string[] args) =>
        Start(Directory.CreateTempSubdirectory("kestrova-bench-").FullName, ownsData: true, args);

    /// <summary>Starts the program on <paramref name="data"/>, which the caller made and removes.</summary>
    public static ProgramProcess StartIn(string data, params string[] args) => Start(data, ownsData: false, args);

    private static ProgramProcess Start(string data, bool ownsData, string[] args)
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {Executable}");
        // Logs are not read, but an unread pipe would stall the program once full.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new ProgramProcess(process, data, ownsData);
    }

    /// <summary>The program built by the bench's build, found from the bench's own folder up to the checkout.</summary>
    public static string Executable
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kestrova.sln")))
                    return Path.Combine(dir.FullName, "src", "Kestrova.Desktop", "bin", "Release", "net10.0", "Kestrova");
            throw new InvalidOperationException("the checkout holding the bench was not found");
        }
    }

    /// <summary>One channel line out, its one reply back.</summary>
    public string Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
        var reply = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the program ended before answering {line}");
        if (!reply.Contains("\"ok\":true", StringComparison.Ordinal)) throw new InvalidOperationException($"{line} was answered {reply}");
        return reply;
    }

    public TimeSpan CpuTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>The most memory the process has held resident so far (VmHWM), in KiB; 0 once it is gone.</summary>
    public long PeakResidentKb() => ProcessMemory.PeakResidentKb(process.Id);

    /// <summary>Waits for the end of a run that stops by itself, within <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) throw new TimeoutException($"the program did not finish within {timeout}");
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill();
            }
        }
        finally
        {
            process.Dispose();
            if (ownsData) Directory.Delete(data, recursive: true);
        }
    }
}
