/*
 * Attaches a log file in a temporary folder, writes through the shared Log and reads the file back
 * once it is closed. Each test has its own folder, removed afterwards, and Messages strips the
 * times and keeps only lines with the test's mark. The cases cover which levels are written, when
 * a large file is set aside, and what happens if the file cannot be opened.
 */
using Kestrova.Engine;

namespace Kestrova.Desktop.Tests;

/// <summary>The run's log file: every line but the detail ones, as written after its time; a grown file starts again beside the old one.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestrova-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Other tests log at the same time: this test's lines carry its own mark.
    private readonly string mark = Guid.NewGuid().ToString("N")[..8];

    private string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Cuts each line after its first space, which ends the time. A line with no space is kept
    /// whole, since IndexOf gives -1 and the cut starts at 0, and the mark then filters it out.
    /// </summary>
    private List<string> Messages(string file) =>
        File.ReadAllLines(file).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])
            .Where(l => l.Contains(mark, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Lines_are_kept_as_written_with_their_level_and_time_and_detail_is_left_out()
    {
        var file = LogFile.Attach(PathOf("kestrova.log"));
        Assert.NotNull(file);
        using (file)
        {
            Log.Info($"Caculated Top Padding 0 {mark}");
            Log.Debug($"Hair Equip nude on hair_back {mark}");
            Log.Warning($"a warning {mark}");
            Log.Error($"an error {mark}");
        }
        // Logged after the file is disposed, so it must be missing from the exact list below.
        Log.Info($"after the run {mark}");

        Assert.Equal([$"Caculated Top Padding 0 {mark}", $"[warn] a warning {mark}", $"[error] an error {mark}"], Messages(PathOf("kestrova.log")));
        var time = File.ReadAllLines(PathOf("kestrova.log")).First(l => l.Contains(mark, StringComparison.Ordinal)).Split(' ')[0];
        // RoundtripKind keeps the zone written in the text; without it a UTC time would be parsed
        // into local time and the Kind check would fail.
        Assert.True(DateTime.TryParse(time, null, System.Globalization.DateTimeStyles.RoundtripKind, out var at) && at.Kind == DateTimeKind.Utc, time);
    }

    [Theory]
    [InlineData(LogFile.MaxBytes, false)]
    [InlineData(LogFile.MaxBytes + 1, true)]
    public void A_file_grown_past_its_limit_starts_again_and_the_previous_one_is_kept_beside_it(long size, bool started)
    {
        // One character short plus the newline makes exactly size bytes, so the two cases sit at
        // the limit and one byte past it.
        File.WriteAllText(PathOf("kestrova.log"), new string('x', (int)size - 1) + "\n");
        File.WriteAllText(PathOf("kestrova.log.1"), "older\n");

        using (LogFile.Attach(PathOf("kestrova.log"))) Log.Info($"this run {mark}");

        var lines = File.ReadAllLines(PathOf("kestrova.log"));
        Assert.Equal(started, !lines[0].StartsWith('x'));
        Assert.Equal([$"this run {mark}"], Messages(PathOf("kestrova.log")));
        // When the file starts again, the full old log replaces the earlier backup; otherwise the
        // backup keeps the 6 bytes of "older" and its newline.
        Assert.Equal(started ? size : 6, new FileInfo(PathOf("kestrova.log.1")).Length);
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_run_without_one_and_says_so()
    {
        // Must be listening before Attach runs, because the warning is logged during that call.
        using var sink = new MemoryLogSink();
        // A folder where the file should be.
        Directory.CreateDirectory(PathOf("kestrova.log"));

        Assert.Null(LogFile.Attach(PathOf("kestrova.log")));

        Assert.Contains(sink.Entries,
            e => e.Level == LogLevel.Warning && e.Message.Contains($"the log file {PathOf("kestrova.log")} cannot be written", StringComparison.Ordinal));
    }
}
