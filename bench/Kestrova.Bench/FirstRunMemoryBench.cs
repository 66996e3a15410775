namespace Kestrova.Bench;

/// <summary>
/// The first start on a fresh data folder, which makes the demo pack in the program's own process: the
/// most memory it held resident until the sign-in page shows (the pack's making is the bulk of it), and
/// what it still holds once that page is up. A pack whose pictures outlive their writing keeps the second
/// close to the first for the rest of the run.
/// </summary>
public sealed class FirstRunMemoryBench : IBenchGroup
{
    private const string Group = "program";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("kestrova-bench-firstrun-").FullName;
        try
        {
            using var program = new ProgramUnderBench(["--headless", "--driver", "stdio", "--clock", "stepped", "--data", data]);
            _ = program.Send("""{"cmd":"wait","target":"Account_user-alice","active":true,"frames":3000}""", 300_000)
                ?? throw new InvalidOperationException("the first start did not show its sign-in page");
            // A few frames on the page, as a person would see it, before the reading.
            _ = program.Send("""{"cmd":"frames","n":30}""", 60_000)
                ?? throw new InvalidOperationException("the sign-in page stopped answering");
            double peak = program.PeakResidentKb / 1024.0, after = program.ResidentKb / 1024.0;
            program.CloseAndWait();
            report.Figure(Group, "first_run_peak_mb", peak, "MB");
            report.Figure(Group, "first_run_after_mb", after, "MB");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
