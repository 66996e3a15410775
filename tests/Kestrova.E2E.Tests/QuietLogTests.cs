/*
 * Runs the same sign-in with and without the verbose switch and searches the error stream for
 * request lines. The listening line must appear exactly once either way.
 */
using System.Text.RegularExpressions;

namespace Kestrova.E2E.Tests;

/// <summary>A start says where the cloud listens and little else; --verbose adds a line per cloud request.</summary>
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

        // Read after the program has ended, when its error stream has been collected to the end.
        var log = program.ErrorOutput;
        Assert.Single(Regex.Matches(log, "listening on"));
        Assert.Equal(verbose, RequestLine().IsMatch(log));
    }

    /// <summary>
    /// Multiline lets the anchor match at each line start, so a request line is found anywhere in
    /// the log.
    /// </summary>
    [GeneratedRegex(@"^\[cloud\] (GET|POST) /", RegexOptions.Multiline)]
    private static partial Regex RequestLine();
}
