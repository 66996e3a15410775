/*
 * Checks which crash reports reach the server, and that recording one never throws at the caller.
 * RecordException gives no result, so each test awaits FlushAsync before it looks. The server's
 * list is shared with other tests, so reports are found by a unique marker in their logs rather
 * than by counting.
 */
namespace Kestrova.Cloud.Tests.Integration;

[Collection(LocalCloudCollection.Name)]
public class CrashIntegrationTests(LocalCloudFixture cloud)
{
    [Fact]
    public async Task A_recorded_exception_reaches_the_server_with_user_keys_and_logs()
    {
        using var app = await cloud.SignedInAsync();
        var marker = "marker-" + Guid.NewGuid().ToString("N");
        var crash = app.Crash;
        crash.SetUserId("alice");
        crash.SetCustomKey("kestrova Location", "FirebaseService Init");
        crash.SetCustomKey("attempt", 2L);
        crash.Log(marker);

        crash.RecordException(new InvalidOperationException("outer " + marker, new TimeoutException("inner")));

        Assert.True(await crash.FlushAsync());
        var report = Assert.Single(cloud.Server.CrashReports(), r => r.Logs.Contains(marker));
        Assert.Equal("alice", report.UserId);
        Assert.Equal("FirebaseService Init", report.CustomKeys["kestrova Location"]);
        // The key was set as the long 2 and arrives as text.
        Assert.Equal("2", report.CustomKeys["attempt"]);
        // The outer exception comes first and its inner one after it.
        Assert.Equal(["System.InvalidOperationException", "System.TimeoutException"], report.Exceptions.Select(e => e.Type));
        Assert.Equal("outer " + marker, report.Exceptions[0].Message);
    }

    [Fact]
    public async Task Nothing_is_sent_while_collection_is_disabled()
    {
        using var app = await cloud.SignedInAsync();
        var marker = "disabled-" + Guid.NewGuid().ToString("N");
        app.Crash.IsCrashlyticsCollectionEnabled = false;
        app.Crash.Log(marker);

        app.Crash.RecordException(new InvalidOperationException(marker));

        // A flush with nothing to send still counts as success, so the proof is the marker's
        // absence from the server.
        Assert.True(await app.Crash.FlushAsync());
        Assert.DoesNotContain(cloud.Server.CrashReports(), r => r.Logs.Contains(marker));
    }

    [Fact]
    public async Task A_report_that_cannot_be_sent_never_reaches_the_caller()
    {
        using var app = cloud.NewApp();

        app.Crash.RecordException(new InvalidOperationException("nobody signed in"));
        // Null and empty input must be tolerated: an exception from any of these calls would fail
        // the test.
        app.Crash.RecordException(null);
        app.Crash.SetCustomKey("", "ignored");
        app.Crash.Log(null);

        // Without a user the flush reports false, yet FailedSends stays at zero: the unsent report
        // is not counted as a failed send.
        Assert.False(await app.Crash.FlushAsync());
        Assert.Equal(0, app.Crash.FailedSends);
    }
}
