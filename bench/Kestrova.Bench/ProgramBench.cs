using System.Diagnostics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Window;
using Kestrova.LocalCloud;

namespace Kestrova.Bench;

/// <summary>
/// The program as a user starts it, in a window (a virtual display when there is none): how long until the
/// sign-in page answers the driver with the data already made, against a floor that only boots the engine
/// and the embedded cloud and draws one frame; and what the idle sign-in page costs in CPU, and the customisation
/// scene left open with its avatar breathing, at the window's size and at a quarter of its pixels.
/// </summary>
public sealed class ProgramBench : IBenchGroup
{
    private const string Group = "program";
    private const int Starts = 3;
    private static readonly TimeSpan IdleSpan = TimeSpan.FromSeconds(10);

    public string Name => Group;

    public void Run(BenchReport report)
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrova-bench-program-" + Guid.NewGuid().ToString("N"));
        using var display = VirtualDisplay.StartIfNeeded();
        try
        {
            // The first start makes the pack and the database: what is measured is every start after it.
            using (var first = new ProgramUnderBench(["--headless", "--driver", "stdio", "--clock", "stepped", "--data", data]))
            {
                first.Send("""{"cmd":"frames","n":1}""", 300_000);
                first.CloseAndWait();
            }
            var env = display.Environment;
            var starts = new List<double>();
            double idle = 0;
            for (int i = 0; i < Starts; i++)
            {
                var clock = Stopwatch.StartNew();
                using var program = new ProgramUnderBench(["--driver", "stdio", "--data", data], env);
                var reply = program.Send("""{"cmd":"wait","target":"Account_user-alice","active":true,"frames":3000}""", 120_000)
                    ?? throw new InvalidOperationException("the program did not show its sign-in page");
                starts.Add(clock.Elapsed.TotalMilliseconds);
                if (i == 0) idle = IdleCpuPercent(program);
                program.CloseAndWait();
            }
            var floors = Enumerable.Range(0, Starts).Select(_ => FloorMs(data, env)).ToList();
            double start = Median(starts), floor = Median(floors);
            double custom = CustomIdleCpuPercent(data, env, "540x960"), quarter = CustomIdleCpuPercent(data, env, "270x480");
            report.Figure(Group, "idle_cpu_percent", idle, "%");
            report.Figure(Group, "custom_idle_cpu_percent", custom, "%");
            report.Figure(Group, "custom_idle_cpu_quarter_percent", quarter, "%");
            report.Figure(Group, "custom_idle_cpu_vs_pixels_quarter", custom / quarter, "x");
            report.Figure(Group, "start_ms", start, "ms");
            report.Figure(Group, "start_ratio_vs_floor", start / floor, "x");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Alice's customisation scene open in a window of <paramref name="size"/> and left alone.</summary>
    private static double CustomIdleCpuPercent(string data, IReadOnlyDictionary<string, string> env, string size)
    {
        using var program = new ProgramUnderBench(["--driver", "stdio", "--data", data, "--size", size], env);
        foreach (var line in new[]
        {
            """{"cmd":"wait","target":"Account_user-alice","active":true,"frames":3000}""",
            """{"cmd":"tap","target":"Account_user-alice"}""",
            """{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}""",
            """{"cmd":"frames","n":60}""",
            """{"cmd":"tap","target":"BtnCustomise"}""",
            """{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}""",
            """{"cmd":"frames","n":60}""",
        })
        {
            var reply = program.Send(line, 120_000);
            if (reply == null || !reply.Contains("\"ok\":true", StringComparison.Ordinal))
                throw new InvalidOperationException($"the program did not open the customisation scene: {line} got {reply}");
        }
        double cpu = IdleCpuPercent(program);
        program.CloseAndWait();
        return cpu;
    }

    private static double IdleCpuPercent(ProgramUnderBench program)
    {
        // A second for the first pictures and layouts to settle, as a person would look at the page.
        Thread.Sleep(1000);
        var before = program.CpuTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(IdleSpan);
        return (program.CpuTime - before).TotalMilliseconds / clock.Elapsed.TotalMilliseconds * 100;
    }

    /// <summary>The bench itself started as the floor: a process that boots, opens and draws once, then ends.</summary>
    private static double FloorMs(string data, IReadOnlyDictionary<string, string> env)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ProgramBench).Assembly.Location);
        info.ArgumentList.Add(FloorArgument);
        info.ArgumentList.Add(data);
        foreach (var (k, v) in env) info.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the floor");
        var line = process.StandardOutput.ReadLine();
        var ms = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        if (line != "drawn") throw new InvalidOperationException("the floor did not draw its frame");
        return ms;
    }

    public const string FloorArgument = "--program-floor";

    /// <summary>The floor's own run: the embedded cloud over the prepared data, the engine, a window, one frame.</summary>
    public static int RunFloor(string data)
    {
        var server = Task.Run(() => LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(data, "cloud"),
            SeedDirectory = Path.Combine(data, "pack"),
        })).GetAwaiter().GetResult();
        EngineRuntime.Boot();
        using (var window = new WindowHost(new WindowOptions()))
        {
            Graphics.Renderer = window.Renderer;
            window.RunFrame(frame =>
            {
                frame.Renderer.Clear(Color.Black);
                EngineRuntime.Step();
                return false;
            });
            Graphics.Renderer = null;
        }
        EngineRuntime.Shutdown();
        Console.WriteLine("drawn");
        Task.Run(server.StopAsync).GetAwaiter().GetResult();
        return 0;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}

/// <summary>An Xvfb of our own when no display is set, so that the window measurements run anywhere.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(Process? server, string display)
    {
        this.server = server;
        Environment = new Dictionary<string, string> { ["DISPLAY"] = display };
    }

    public IReadOnlyDictionary<string, string> Environment { get; }

    public static VirtualDisplay StartIfNeeded()
    {
        var existing = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(null, existing);
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var process = Process.Start(info) ?? throw new InvalidOperationException("could not start Xvfb");
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}") && !process.HasExited; i++) Thread.Sleep(50);
            if (!process.HasExited) return new VirtualDisplay(process, $":{n}");
            process.Dispose();
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
