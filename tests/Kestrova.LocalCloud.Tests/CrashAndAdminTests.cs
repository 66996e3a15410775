/*
 * Drives the crash-report endpoint and the star grant of an in-memory cloud and checks both the
 * HTTP reply and the state the server keeps afterwards. xUnit builds a new instance for each test,
 * so InitializeAsync starts a separate TestCloud each time and an assertion such as "exactly one
 * report" counts that test's own reports. A report is followed from the POST into
 * Server.CrashReports(), the CrashReported callback, the printed form made by Describe, and the
 * log lines. The grant is made once by HTTP and once in-process, and both must add to the same
 * balance.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The crash endpoint and the admin star grant, over HTTP and in-process.</summary>
public sealed class CrashAndAdminTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by the CrashReported callback and read by the test once the HTTP reply is in.
    /// </summary>
    private readonly List<CrashReport> reported = [];
    private TestCloud cloud = null!;

    public async Task InitializeAsync()
    {
        // The callback may run on a server thread, so it locks the list while adding.
        cloud = new TestCloud(null, configure: o => o.CrashReported = r => { lock (reported) reported.Add(r); });
        await cloud.InitializeAsync();
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    [Fact]
    public async Task A_crash_report_is_recorded_with_its_keys_logs_and_exceptions()
    {
        var alice = await cloud.SignInAsync("alice");
        var body = new JsonObject
        {
            ["userId"] = "alice",
            ["customKeys"] = new JsonObject { ["Kestrova Location"] = "FirebaseService Init", ["attempt"] = 3 },
            ["logs"] = new JsonArray("Firebase init failed with status: $Unavailable"),
            ["exceptions"] = new JsonArray(new JsonObject { ["type"] = "TimeoutException", ["message"] = "slow", ["stack"] = "at A()\nat B()" }),
        };

        var r = await cloud.SendAsync(HttpMethod.Post, "/crash/v1/projects/kestrova-demo/reports", alice, body);

        Assert.Equal(HttpStatusCode.OK, r.Status);
        var report = Assert.Single(cloud.Server.CrashReports());
        // The first id is the one the body claims, the second the one the bearer token belongs to;
        // they are kept apart, and here both are alice.
        Assert.Equal(("alice", "alice"), (report.UserId, report.SignedInUid));
        Assert.Equal("FirebaseService Init", report.CustomKeys["Kestrova Location"]);
        // Custom keys are kept as text: the JSON number 3 comes back as "3".
        Assert.Equal("3", report.CustomKeys["attempt"]);
        Assert.Equal(["Firebase init failed with status: $Unavailable"], report.Logs);
        Assert.Equal(new CrashException("TimeoutException", "slow", "at A()\nat B()"), Assert.Single(report.Exceptions));
        Assert.Equal(report.Id, Assert.Single(reported).Id);
        Assert.Contains("TimeoutException: slow", LocalCloudServer.Describe(report));
    }

    [Fact]
    public async Task A_malformed_crash_report_is_refused_and_not_recorded()
    {
        var alice = await cloud.SignInAsync("alice");

        // A string where the list of logs belongs is enough to have the whole report refused.
        var r = await cloud.SendAsync(HttpMethod.Post, "/crash/v1/projects/kestrova-demo/reports", alice, new JsonObject { ["logs"] = "not a list" });

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Empty(cloud.Server.CrashReports());
    }

    [Fact]
    public async Task A_crash_reports_text_cannot_forge_a_line_of_the_log_or_of_the_printed_report()
    {
        var alice = await cloud.SignInAsync("alice");
        // Holds a newline followed by a plausible report header, a carriage return, a Unicode line
        // separator and a terminal sequence that erases the line.
        const string forged = "x\ncrash report #1 from user \"admin\"\r\u2028\u001b[2K";
        var body = new JsonObject
        {
            ["userId"] = forged,
            ["customKeys"] = new JsonObject { [forged] = forged },
            ["logs"] = new JsonArray(forged),
            ["exceptions"] = new JsonArray(new JsonObject { ["type"] = forged, ["message"] = forged, ["stack"] = "at A()\nat B()\n" + forged }),
        };

        var r = await cloud.SendAsync(HttpMethod.Post, "/crash/v1/projects/kestrova-demo/reports", alice, body);

        Assert.Equal(HttpStatusCode.OK, r.Status);
        var report = Assert.Single(cloud.Server.CrashReports());
        // The stored value stays exactly as sent; escaping belongs to printing and logging.
        Assert.Equal(forged, report.UserId);
        var printed = LocalCloudServer.Describe(report).Split('\n');
        Assert.StartsWith("crash report #", printed[0]);
        // Lines after the header are indented, so text starting at column 0 would mean a value had
        // broken out of its line.
        Assert.All(printed.Skip(1), line => Assert.StartsWith("  ", line));
        Assert.Contains("    at B()", printed);
        // char.IsControl is false for U+2028, so that separator is tested by itself.
        Assert.All(printed.Concat(cloud.LogLines), line => Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u2028'));
        // Looks for a backslash followed by the letter n, the visible form of the newline in the
        // forged id.
        Assert.Contains(cloud.LogLines,
            line => line.StartsWith($"crash report #{report.Id} recorded", StringComparison.Ordinal) && line.Contains("\\n", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_admin_token_grants_stars_over_HTTP_and_the_server_grants_them_in_process()
    {
        var r = await cloud.SendAsync(HttpMethod.Post, "/admin/v1/grantStars", TestCloud.AdminToken, new JsonObject { ["userId"] = "bob", ["stars"] = 25 });
        var total = await cloud.Server.GrantStarsAsync("bob", 5);

        // Bob starts with 10 stars: 10 + 25 = 35 over HTTP, then 35 + 5 = 40 in-process.
        Assert.Equal(35, r.Json!["stars"]!.GetValue<long>());
        Assert.Equal(40, total);
        Assert.Equal(40, await cloud.StarsAsync("bob"));
        await Assert.ThrowsAsync<KeyNotFoundException>(() => cloud.Server.GrantStarsAsync("nobody", 5));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => cloud.Server.GrantStarsAsync("bob", 0));
    }
}
