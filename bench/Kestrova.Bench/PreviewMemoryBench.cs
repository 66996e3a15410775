using System.Globalization;

namespace Kestrova.Bench;

/// <summary>
/// Peak resident memory of the program cycling through random outfits (<c>--preview</c>, headless), read
/// from the kernel's high-water mark of the process while it runs: for 600 frames (some seven outfits)
/// and for 4,800 (some fifty), and how much the longer run held beyond the shorter one. A preview that
/// keeps what it showed grows with its length; a bounded one stays flat.
/// </summary>
public sealed class PreviewMemoryBench : IBenchGroup
{
    private const string Group = "program";
    private const int ShortFrames = 600;
    private const int LongFrames = 4800;

    public string Name => Group;

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("kestrova-bench-preview-").FullName;
        try
        {
            // The first start makes the pack and the database, a one-off that is not the preview's.
            using (var first = ProgramProcess.StartIn(data, "--headless", "--frames", "1"))
                if (first.WaitForExit(TimeSpan.FromMinutes(5)) != 0) throw new InvalidOperationException("the first start failed");
            var shortPeak = PeakMb(data, ShortFrames);
            var longPeak = PeakMb(data, LongFrames);
            report.Figure(Group, "preview_peak_mb", shortPeak, "MB");
            report.Figure(Group, "preview_peak_4800_mb", longPeak, "MB");
            report.Figure(Group, "preview_growth_mb", longPeak - shortPeak, "MB");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double PeakMb(string data, int frames)
    {
        using var program = ProgramProcess.StartIn(data, "--headless", "--preview", "--frames", frames.ToString(CultureInfo.InvariantCulture));
        long peakKb = 0;
        while (!program.HasExited)
        {
            peakKb = Math.Max(peakKb, program.PeakResidentKb());
            Thread.Sleep(20);
        }
        if (program.WaitForExit(TimeSpan.FromMinutes(5)) != 0) throw new InvalidOperationException($"the preview run of {frames} frames failed");
        return peakKb / 1024.0;
    }
}
