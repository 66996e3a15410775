using System.Diagnostics;

namespace Kestrova.Bench;

/// <summary>
/// What a frame of the program's home page costs, headless: CPU time of the whole process per frame and
/// that time beside the frame's wall time, which shows how many cores a frame keeps busy.
/// </summary>
public sealed class UiFrameCpuBench : IBenchGroup
{
    private const string Group = "ui";
    private const int Frames = 600;

    public string Name => Group;

    public void Run(BenchReport report)
    {
        using var program = ProgramProcess.Start("--headless", "--driver", "stdio", "--clock", "stepped");
        // The first frames start the embedded cloud and lay the page out.
        program.Send("{\"cmd\":\"frames\",\"n\":120}");
        var cpu = program.CpuTime;
        var wall = Stopwatch.StartNew();
        program.Send($"{{\"cmd\":\"frames\",\"n\":{Frames}}}");
        double wallMs = wall.Elapsed.TotalMilliseconds;
        double cpuMs = (program.CpuTime - cpu).TotalMilliseconds;
        report.Figure(Group, "frame_cpu_ms", cpuMs / Frames, "ms");
        report.Figure(Group, "frame_wall_ms", wallMs / Frames, "ms");
        report.Figure(Group, "frame_cpu_vs_wall", cpuMs / wallMs, "x");
    }
}
