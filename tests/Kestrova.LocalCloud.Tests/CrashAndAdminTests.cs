using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The crash endpoint and the admin star grant, over HTTP and in-process.</summary>
public sealed class CrashAndAdminTests : IAsyncLifetime
{
    private readonly List<CrashReport> reported = [];
    private TestCloud cloud = null!;

    public async Task InitializeAsync()
    {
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
        Assert.Equal(("alice", "alice"), (report.UserId, report.SignedInUid));
        Assert.Equal("FirebaseService Init", report.CustomKeys["Kestrova Location"]);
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

        var r = await cloud.SendAsync(HttpMethod.Post, "/crash/v1/projects/kestrova-demo/reports", alice, new JsonObject { ["logs"] = "not a list" });

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Empty(cloud.Server.CrashReports());
    }

    [Fact]
    public async Task The_admin_token_grants_stars_over_HTTP_and_the_server_grants_them_in_process()
    {
        var r = await cloud.SendAsync(HttpMethod.Post, "/admin/v1/grantStars", TestCloud.AdminToken, new JsonObject { ["userId"] = "bob", ["stars"] = 25 });
        var total = await cloud.Server.GrantStarsAsync("bob", 5);

        Assert.Equal(35, r.Json!["stars"]!.GetValue<long>());
        Assert.Equal(40, total);
        Assert.Equal(40, await cloud.StarsAsync("bob"));
        await Assert.ThrowsAsync<KeyNotFoundException>(() => cloud.Server.GrantStarsAsync("nobody", 5));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => cloud.Server.GrantStarsAsync("bob", 0));
    }
}
