using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Kestrova.E2E.Tests;

/// <summary>
/// The desktop program started headless with the channel on its standard input and output, as an outside
/// host or driver would run it.
/// </summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> hostMessages = new();
    private readonly Queue<JsonObject> replies = new();
    private readonly object gate = new();
    private readonly System.Text.StringBuilder stderr = new();
    private readonly string logFile;
    private readonly long logStart;

    public ProgramProcess(string dataDirectory, params string[] extraArgs)
        : this(dataDirectory, "--host", extraArgs)
    {
    }

    /// <summary>Starts the program with the channel as <paramref name="channel"/> ("--host" or "--driver").</summary>
    public ProgramProcess(string dataDirectory, string channel, string[] extraArgs)
        : this(dataDirectory, channel, extraArgs, headless: true)
    {
    }

    /// <summary>As above; with <paramref name="headless"/> false the program opens its window (on the test's virtual display).</summary>
    public ProgramProcess(string dataDirectory, string channel, string[] extraArgs, bool headless)
    {
        logFile = Path.Combine(dataDirectory, "kestrova.log");
        logStart = File.Exists(logFile) ? new FileInfo(logFile).Length : 0;
        var program = Path.Combine(AppContext.BaseDirectory, "Kestrova.dll");
        // A test runner started as a script's background job hands its children SIGINT ignored, and the runtime
        // keeps a SIGINT that was ignored at start ignored (as a background job should): the program is started
        // as a terminal starts it, with SIGINT at its default, so that a Ctrl+C reaches it as it would a person's.
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--default-signal=INT");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(program);
        foreach (var a in (headless ? ["--headless"] : Array.Empty<string>())
            .Concat([channel, "stdio", "--clock", "stepped", "--data", dataDirectory]).Concat(extraArgs))
            info.ArgumentList.Add(a);
        process = Process.Start(info) ?? throw new InvalidOperationException("could not start the program");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var node = JsonNode.Parse(e.Data) as JsonObject ?? throw new InvalidDataException("not an object: " + e.Data);
            lock (gate)
            {
                if (node["host"] is JsonValue h) hostMessages.Add(h.GetValue<string>());
                else replies.Enqueue(node);
                Monitor.PulseAll(gate);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> HostMessages
    {
        get { lock (gate) return hostMessages.ToArray(); }
    }

    public string ErrorOutput
    {
        get { lock (stderr) return stderr.ToString(); }
    }

    /// <summary>What this run has written to the log file of its data folder so far.</summary>
    public string LogFileText
    {
        get
        {
            if (!File.Exists(logFile)) return "";
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            stream.Seek(Math.Min(logStart, stream.Length), SeekOrigin.Begin);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>Sends one line and waits for its reply.</summary>
    public JsonObject Send(string line, int timeoutMs = 120_000)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
        return NextReply(timeoutMs);
    }

    public JsonObject Send(JsonObject line, int timeoutMs = 120_000) => Send(line.ToJsonString(), timeoutMs);

    private JsonObject NextReply(int timeoutMs)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (replies.Count == 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || process.HasExited && replies.Count == 0)
                    throw new TimeoutException("no reply from the program; its errors:\n" + ErrorOutput);
                Monitor.Wait(gate, (int)Math.Min(left, 500));
            }
            return replies.Dequeue();
        }
    }

    /// <summary>Sends a signal ("TERM", "INT") to the program, as a terminal or a service manager would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The exit code once the program has ended, or null when it is still running after the time.</summary>
    public int? WaitForExit(int timeoutMs)
    {
        if (!process.WaitForExit(timeoutMs)) return null;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Closes the channel and waits for the program to end on its own.</summary>
    public int CloseAndWait(int timeoutMs = 60_000)
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(timeoutMs)) throw new TimeoutException("the program did not end after its input closed");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        // Waiting for the exit frees the data folder's lock before the next test starts on the same folder.
        if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(10_000); }
        process.Dispose();
    }
}
