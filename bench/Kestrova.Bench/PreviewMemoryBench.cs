using System.Globalization;

namespace Kestrova.Bench;

/// <summary>
/// Peak resident memory of the program cycling through random outfits (<c>--preview</c>, headless) for
/// 600 frames, read from the kernel's high-water mark of the process while it runs.
/// </summary>
public sealed class PreviewMemoryBench : IBenchGroup
{
    private const string Group = "program";
    private const int Frames = 600;

    public string Name => Group;

    public void Run(BenchReport report)
    {
        using var program = ProgramProcess.Start("--headless", "--preview", "--frames", Frames.ToString(CultureInfo.InvariantCulture));
        long peakKb = 0;
        while (!program.HasExited)
        {
            peakKb = Math.Max(peakKb, program.PeakResidentKb());
            Thread.Sleep(20);
        }
        if (program.WaitForExit(TimeSpan.FromMinutes(5)) != 0) throw new InvalidOperationException("the preview run failed");
        report.Figure(Group, "preview_peak_mb", peakKb / 1024.0, "MB");
    }
}
