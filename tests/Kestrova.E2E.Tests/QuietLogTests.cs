using System.Text.RegularExpressions;

namespace Kestrova.E2E.Tests;

/// <summary>
/// A start says where the cloud listens and little else: the module's own lines go to the log file, and to the
/// terminal with --verbose, which also adds a line per cloud request.
/// </summary>
public partial class QuietLogTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cloud_requests_are_logged_only_with_verbose(bool verbose)
    {
        using var program = new ProgramProcess(data.Path, "--driver", verbose ? ["--verbose"] : []);
        Assert.True(program.Send("""{"cmd":"tap","target":"Account_user-alice"}""")["ok"]!.GetValue<bool>());
        Assert.True(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}""")["ok"]!.GetValue<bool>());
        Assert.Equal(0, program.CloseAndWait());

        var log = program.ErrorOutput;
        Assert.Single(Regex.Matches(log, "listening on"));
        Assert.Equal(verbose, RequestLine().IsMatch(log));
    }

    // What the terminal shows without --verbose: warnings, errors, where the cloud listens and the note of a pack being made.
    private static readonly string[] Shown = ["[cloud] listening on ", "[warn] ", "[error] ", "Generating the demo content pack"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_modules_lines_go_to_the_log_file_as_written_and_to_the_terminal_only_with_verbose(bool verbose)
    {
        using var program = new ProgramProcess(data.Path, "--driver", verbose ? ["--verbose"] : []);
        Assert.True(program.Send("""{"cmd":"tap","target":"Account_user-alice"}""")["ok"]!.GetValue<bool>());
        Assert.True(program.Send("""{"cmd":"wait","target":"Tick","active":true,"frames":3000}""")["ok"]!.GetValue<bool>());
        Assert.True(program.Send("""{"cmd":"tap","target":"BtnCustomise"}""")["ok"]!.GetValue<bool>());
        Assert.True(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}""")["ok"]!.GetValue<bool>());
        Assert.True(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":3000}""")["ok"]!.GetValue<bool>());
        Assert.Equal(0, program.CloseAndWait());

        static List<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        var terminal = Lines(program.ErrorOutput);
        // Each line of the file is its time, a space and the line as the module wrote it.
        var logged = Lines(program.LogFileText).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        string[] moduleLines = ["DataLoading", "DataLoaded", "Initial Equiped nude_underwear"];
        Assert.All(moduleLines, line => Assert.Contains(line, logged));
        Assert.Single(terminal, l => l.StartsWith("[cloud] listening on ", StringComparison.Ordinal));
        if (verbose)
            Assert.All(moduleLines, line => Assert.Contains(line, terminal));
        else
            Assert.All(terminal, l => Assert.True(Shown.Any(start => l.StartsWith(start, StringComparison.Ordinal)), $"on the terminal: {l}"));
    }

    [GeneratedRegex(@"^\[cloud\] (GET|POST) /", RegexOptions.Multiline)]
    private static partial Regex RequestLine();
}
