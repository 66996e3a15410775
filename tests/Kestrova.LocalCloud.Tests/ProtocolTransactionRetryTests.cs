using System.Net;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// The purchase's transactions over the documents protocol: a commit the store aborts, because another writer
/// changed what the transaction read, runs the work again from the start after a backoff on the stepped clock.
/// </summary>
public sealed class ProtocolTransactionRetryTests : IAsyncLifetime
{
    private TestCloud cloud = null!;
    private readonly HttpClient http = new();
    private readonly SteppedClock clock = new(new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero));

    public async Task InitializeAsync() => cloud = await TestCloud.StartAsync();

    public async Task DisposeAsync()
    {
        http.Dispose();
        await cloud.DisposeAsync();
    }

    private ProtocolPurchases Store() => new(new DocumentsProtocolClient(http, cloud.Server.BaseUrl, TestCloud.AdminToken,
        new ValueJson(new DocumentNames(cloud.Server.ProjectId))), clock);

    /// <summary>
    /// Takes 10 of alice's stars; on each of its first <paramref name="raced"/> attempts another writer sets her stars
    /// between the read and the commit.
    /// </summary>
    private Task<int> ChargeAsync(ProtocolPurchases store, int raced, List<long> seen)
    {
        var attempts = 0;
        return store.RunAsync(async tx =>
        {
            attempts++;
            var user = (await tx.GetAsync("users/alice"))!;
            seen.Add(user.Integer("stars")!.Value);
            if (attempts <= raced) await cloud.AdminCommitAsync(V.Update("users/alice", ("stars", V.Int(200 + attempts))));
            var fields = FieldMaps.Copy(user.Fields);
            fields["stars"] = new IntegerValue(user.Integer("stars")!.Value - 10);
            tx.Set("users/alice", fields);
            return attempts;
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public async Task An_aborted_commit_runs_again_on_fresh_reads_after_a_stepped_backoff(int raced)
    {
        var seen = new List<long>();
        var run = ChargeAsync(Store(), raced, seen);
        for (var retry = 1; retry <= raced; retry++)
        {
            await clock.NextTimerAsync();
            Assert.False(run.IsCompleted);
            clock.Advance(ProtocolPurchases.MaxBackoff);
        }
        Assert.Equal(raced + 1, await run);
        Assert.Equal(raced, clock.TimersArmed);
        // Each attempt read what the last writer left; only the last attempt's charge was stored, once.
        Assert.Equal(new long[] { 100 }.Concat(Enumerable.Range(1, raced).Select(a => 200L + a)), seen);
        Assert.Equal((raced == 0 ? 100 : 200 + raced) - 10, await cloud.StarsAsync("alice"));
    }

    [Fact]
    public async Task A_transaction_aborted_every_time_gives_up_with_aborted_and_stores_nothing_of_its_own()
    {
        var run = ChargeAsync(Store(), int.MaxValue, []);
        for (var retry = 1; retry < ProtocolPurchases.MaxAttempts; retry++)
        {
            await clock.NextTimerAsync();
            clock.Advance(ProtocolPurchases.MaxBackoff);
        }
        var e = await Assert.ThrowsAsync<ApiException>(() => run);
        Assert.Equal("ABORTED", e.Status);
        Assert.Equal(200 + ProtocolPurchases.MaxAttempts, await cloud.StarsAsync("alice"));
    }

    [Theory]
    [InlineData(2, 50, 100)]
    [InlineData(3, 100, 200)]
    [InlineData(12, 2500, 5000)]
    public void The_backoff_doubles_with_jitter_up_to_its_cap(int attempt, int leastMs, int mostMs)
    {
        Assert.Equal(TimeSpan.FromMilliseconds(leastMs), ProtocolPurchases.Backoff(attempt, 0));
        Assert.Equal(TimeSpan.FromMilliseconds(mostMs), ProtocolPurchases.Backoff(attempt, 1));
    }

    [Fact]
    public async Task A_store_that_refuses_the_service_token_is_unavailable_not_the_callers_fault()
    {
        var store = new ProtocolPurchases(new DocumentsProtocolClient(http, cloud.Server.BaseUrl, "not-the-admin-token",
            new ValueJson(new DocumentNames(cloud.Server.ProjectId))), clock);
        var e = await Assert.ThrowsAsync<ApiException>(() => store.RunAsync(async tx => (await tx.GetAsync("users/alice"))?.Path));
        Assert.Equal((int)HttpStatusCode.ServiceUnavailable, e.HttpStatus);
        Assert.Equal(100, await cloud.StarsAsync("alice"));
    }
}
