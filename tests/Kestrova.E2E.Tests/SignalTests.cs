namespace Kestrova.E2E.Tests;

/// <summary>Ctrl+C in a terminal and SIGTERM from a service manager end a run cleanly, and soon.</summary>
public class SignalTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Theory]
    [InlineData("TERM", "--driver")]
    [InlineData("INT", "--driver")]
    [InlineData("TERM", "--host")]
    public void A_signal_ends_a_headless_run_cleanly_with_exit_0(string signal, string channel)
    {
        using var program = new ProgramProcess(data.Path, channel, []);
        Assert.True(program.Send("""{"cmd":"frames","n":2}""")["ok"]!.GetValue<bool>());

        program.Signal(signal);

        // Generous: the point is a clean exit, not a race with a loaded machine.
        Assert.Equal(0, program.WaitForExit(15_000));
        Assert.DoesNotContain("   at ", program.ErrorOutput);
    }
}
