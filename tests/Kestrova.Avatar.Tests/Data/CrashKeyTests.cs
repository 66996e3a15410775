/*
 * Checks how crash report keys get their prefix and that a reported failure arrives at the local
 * server with its context. The key cases are pure string work, while the report test sends,
 * flushes and then reads back what the server received.
 */
namespace Kestrova.Avatar.Tests.Data;

public class CrashKeyTests : DataTest, IClassFixture<DataCloudFixture>
{
    private readonly DataCloudFixture cloud;

    public CrashKeyTests(DataCloudFixture cloud) => this.cloud = cloud;

    /// <summary>
    /// The prefix check is case-sensitive, so a lower-case start still gets the prefix. An empty
    /// key becomes the prefix with its trailing space, and a second pass leaves it unchanged.
    /// </summary>
    [Theory]
    [InlineData("Location", "Kestrova Location")]
    [InlineData("Kestrova Location", "Kestrova Location")]
    [InlineData("kestrova Location", "Kestrova kestrova Location")]
    [InlineData("", "Kestrova ")]
    public void The_prefix_is_added_once(string key, string expected)
    {
        Assert.Equal(expected, FirebaseCrashlyticsService.HandleKey(key));
        Assert.Equal(expected, FirebaseCrashlyticsService.HandleKey(FirebaseCrashlyticsService.HandleKey(key)));
    }

    [Fact]
    public void A_failure_reaches_the_crash_reports_with_the_user_id_the_key_and_the_log_line()
    {
        var app = cloud.App("erin");
        UseApp(app);
        TransferDataManager.GetInstance().userID = "erin";

        FirebaseCrashlyticsService.SendCustomCrashlytics("Probe", "first step", "the probe's log line");
        FirebaseCrashlyticsService.SendCustomCrashlytics("Probe", "second step", new InvalidOperationException("probe failure"));

        // Reports must be flushed before the server's list is read. The second call overwrote the
        // value under the same key, while the first call's log line stays in the report.
        Assert.True(Await(app.Crash.FlushAsync()));
        var report = Assert.Single(cloud.Server.CrashReports(), r => r.Exceptions.Any(e => e.Message == "probe failure"));
        Assert.Equal("erin", report.UserId);
        Assert.Equal("second step", report.CustomKeys["Kestrova Probe"]);
        Assert.Contains("the probe's log line", report.Logs);
    }
}
