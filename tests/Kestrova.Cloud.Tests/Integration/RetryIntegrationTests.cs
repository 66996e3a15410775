/*
 * Counts how often the client sends a request when a link in front of the local cloud refuses the
 * first few. Refusing sits in the app's handler chain, answers document requests itself until its
 * refusals are used up, and then lets them through to the server. SteppedClock records the waits
 * the client asks for, so a test can compare tries and waits without real delays. Most tests sign
 * in through the link first; those that write as the backend put an admin header behind it
 * instead.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Kestrova.Cloud.Documents;
using Kestrova.Testing;

namespace Kestrova.Cloud.Tests.Integration;

/// <summary>
/// The client sends a request again as the vendor's client libraries do: after a transient refusal, with
/// waits that double on the app's stepped clock, never a write that could apply twice; and with a renewed
/// ID token after a 401.
/// </summary>
public sealed class RetryIntegrationTests(LocalCloudFixture cloud) : IClassFixture<LocalCloudFixture>
{
    /// <summary>The real network to the local cloud, answering the next requests with a status of its own.</summary>
    private sealed class Refusing(int times, HttpStatusCode status, string code) : DelegatingHandler(new SocketsHttpHandler())
    {
        private int left = times;

        public int Sent;
        public int Reached;

        /// <summary>The <c>x-goog-api-client</c> header of each request sent, null for one without it.</summary>
        public readonly ConcurrentQueue<string?> ApiClient = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Sign-in and token renewal pass uncounted and unrefused. Otherwise a link that
            // refuses everything would stop the sign-in, and Sent would not be the number of
            // document tries.
            var sign = request.RequestUri!.AbsolutePath.Contains("identitytoolkit", StringComparison.Ordinal)
                || request.RequestUri.AbsolutePath.Contains("securetoken", StringComparison.Ordinal);
            if (!sign) Interlocked.Increment(ref Sent);
            if (!sign) ApiClient.Enqueue(request.Headers.TryGetValues("x-goog-api-client", out var named) ? string.Join(" ", named) : null);
            // The count goes down with each document request and refuses while the result is not
            // negative. With times 2 the results are 1, 0 and -1: two refusals, then through. With
            // times 0 the first request already passes.
            if (!sign && Interlocked.Decrement(ref left) >= 0)
                return new HttpResponseMessage(status)
                {
                    Content = new StringContent($$$"""{"error":{"code":{{{(int)status}}},"status":"{{{code}}}","message":"no"}}""", Encoding.UTF8, "application/json"),
                };
            // Counts only what goes on to the server, so Sent minus Reached is the number of
            // refusals.
            if (!sign) Interlocked.Increment(ref Reached);
            return await base.SendAsync(request, ct);
        }
    }

    /// <summary>
    /// Signs in through the same handler the test observes. The caller disposes both the app and
    /// the handler.
    /// </summary>
    private async Task<(CloudApp App, SteppedClock Clock)> SignedIn(HttpMessageHandler handler)
    {
        var clock = new SteppedClock();
        var app = CloudApp.Create(cloud.Settings, handler, clock);
        await app.Auth.SignInWithEmailAndPasswordAsync(LocalCloudFixture.AliceEmail, cloud.Password);
        return (app, clock);
    }

    /// <summary>
    /// Neither the status nor the code decides alone: a 500 is tried again as INTERNAL but not as
    /// DATA_LOSS, and RESOURCE_EXHAUSTED is tried again with 429 but not with 413.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, "UNAVAILABLE", 1, 2)]
    [InlineData(HttpStatusCode.TooManyRequests, "RESOURCE_EXHAUSTED", 3, 4)]
    [InlineData(HttpStatusCode.InternalServerError, "INTERNAL", 4, 5)]
    // Lost or damaged data stays so: another try cannot mend it.
    [InlineData(HttpStatusCode.InternalServerError, "DATA_LOSS", 1, 1)]
    [InlineData(HttpStatusCode.Conflict, "ABORTED", 2, 3)]
    [InlineData(HttpStatusCode.BadRequest, "INVALID_ARGUMENT", 1, 1)]
    [InlineData(HttpStatusCode.Forbidden, "PERMISSION_DENIED", 1, 1)]
    [InlineData(HttpStatusCode.RequestEntityTooLarge, "RESOURCE_EXHAUSTED", 1, 1)]
    public async Task A_read_is_sent_again_after_a_transient_refusal_only(HttpStatusCode status, string code, int refusals, int sent)
    {
        using var link = new Refusing(refusals, status, code);
        var (app, clock) = await SignedIn(link);
        // A deconstructed tuple cannot be declared with using, so the app is bound to the scope
        // here.
        using var _ = app;

        var read = app.Firestore.Document("users/alice").GetSnapshotAsync();
        var outcome = await Record.ExceptionAsync(() => read);

        Assert.Equal(sent, link.Sent);
        // More requests than refusals means the last one got through, so the read must succeed; 3
        // refusals and 4 sent is such a row, while 1 and 1 must end in the error.
        Assert.Equal(sent > refusals, outcome is null);
        if (outcome is not null) Assert.Equal(code, ((CloudException)outcome).ErrorCode);
        // One wait lies between two tries, so there is always one wait fewer than tries.
        Assert.Equal(sent - 1, clock.Waits.Count);
    }

    [Fact]
    public async Task Five_tries_in_all_with_waits_that_double_from_a_second_spread_by_half()
    {
        using var link = new Refusing(int.MaxValue, HttpStatusCode.ServiceUnavailable, "UNAVAILABLE");
        var (app, clock) = await SignedIn(link);
        using var _ = app;

        var e = await Assert.ThrowsAsync<CloudException>(() => app.Firestore.Collection("equips").GetSnapshotAsync());

        Assert.Equal(CloudErrorCodes.Unavailable, e.ErrorCode);
        Assert.Equal(5, link.Sent);
        Assert.Equal(4, clock.Waits.Count);
        // The middle of the range doubles as 1, 2, 4 and 8 seconds, and each wait may lie half of
        // that to either side: 0.5 to 1.5 for the first, 4 to 12 for the last.
        for (var i = 0; i < 4; i++) Assert.InRange(clock.Waits[i].TotalSeconds, 0.5 * (1 << i), 1.5 * (1 << i));
    }

    [Fact]
    public async Task A_wait_is_made_on_the_app_clock_and_the_try_after_it_waits_for_the_clock()
    {
        using var link = new Refusing(1, HttpStatusCode.ServiceUnavailable, "UNAVAILABLE");
        var (app, clock) = await SignedIn(link);
        using var _ = app;
        // Held only after the sign-in; from here a wait stays pending until the test steps the
        // clock.
        clock.Hold();

        var read = app.Firestore.Document("users/alice").GetSnapshotAsync();
        // The read runs on its own, so the test polls until its wait has reached the clock. The
        // thirty seconds are real time and only bound a failure.
        Assert.True(SpinWait.SpinUntil(() => clock.Pending == 1, TimeSpan.FromSeconds(30)), "no wait was asked of the clock");
        Assert.False(read.IsCompleted);
        Assert.Equal(1, link.Sent);

        // Steps by exactly the wait that was asked for, which is enough to release the second try.
        clock.Step(clock.Waits[0]);

        Assert.True((await read).Exists);
        Assert.Equal(2, link.Sent);
    }

    public static TheoryData<string, int> Writes => new()
    {
        // what is written, tries made against a link that refuses the first two with 503
        { "set (could apply twice)", 1 },
        { "create (a precondition)", 3 },
        { "update (a precondition)", 3 },
        { "delete under a precondition", 3 },
    };

    /// <summary>
    /// The first word of each row picks the operation in the switch below; the rest only explains
    /// the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_commit_is_sent_again_only_when_it_cannot_apply_twice(string write, int sent)
    {
        // Prepares the document through a separate app, so this write is neither refused nor
        // counted by the link under test.
        using var admin = cloud.AdminApp();
        var path = "notes/retry-" + Guid.NewGuid().ToString("N");
        // Update and delete need a document that exists, while create needs a free path; the
        // random path gives it one on a server shared by the tests.
        if (write.StartsWith("update", StringComparison.Ordinal) || write.StartsWith("delete", StringComparison.Ordinal))
            await admin.Firestore.Document(path).SetAsync(new Dictionary<string, object?> { ["n"] = 1L });
        // The initializer replaces the network handler that Refusing sets for itself. A request
        // meets the refusal first, then gets the admin token, then goes out.
        using var link = new Refusing(2, HttpStatusCode.ServiceUnavailable,
            "UNAVAILABLE") { InnerHandler = new LocalCloudFixture.AdminHeader(cloud.AdminToken) { InnerHandler = new SocketsHttpHandler() } };
        var clock = new SteppedClock();
        using var app = CloudApp.Create(cloud.Settings, link, clock);
        var doc = app.Firestore.Document(path);

        var outcome = await Record.ExceptionAsync(() => write.Split(' ')[0] switch
        {
            "set" => doc.SetAsync(new Dictionary<string, object?> { ["n"] = 2L }),
            "create" => doc.CreateAsync(new Dictionary<string, object?> { ["n"] = 2L }),
            "update" => doc.UpdateAsync(new Dictionary<string, object?> { ["n"] = 2L }),
            _ => doc.DeleteAsync(Precondition.MustExist),
        });

        Assert.Equal(sent, link.Sent);
        Assert.Equal(sent > 2, outcome is null);
        // A write that may be repeated reaches the server once, on its third try. The plain set
        // stops at the first refusal and never gets there.
        Assert.Equal(sent > 2 ? 1 : 0, link.Reached);
    }

    [Fact]
    public async Task Every_try_of_a_request_that_may_be_sent_again_names_the_request_and_the_try()
    {
        var path = "notes/named-" + Guid.NewGuid().ToString("N");
        using var link = new Refusing(2, HttpStatusCode.ServiceUnavailable, "UNAVAILABLE") { InnerHandler = new LocalCloudFixture.AdminHeader(cloud.AdminToken) { InnerHandler = new SocketsHttpHandler() } };
        using var app = CloudApp.Create(cloud.Settings, link, new SteppedClock());
        var doc = app.Firestore.Document(path);

        await doc.CreateAsync(new Dictionary<string, object?> { ["n"] = 1L }); // refused twice, then done
        await doc.GetSnapshotAsync();
        await doc.SetAsync(new Dictionary<string, object?> { ["n"] = 2L }); // could apply twice: sent once, unnamed

        var tries = link.ApiClient.ToList();
        // Three tries for the create, one for the read and one for the set.
        Assert.Equal(5, tries.Count);
        Assert.Null(tries[4]);
        var named = tries.Take(4).Select(t => Regex.Match(t ?? "", @"^gccl-invocation-id/([0-9a-f]{32}) gccl-attempt-count/(\d+)$")).ToList();
        Assert.All(named, m => Assert.True(m.Success, "a try without its name"));
        // The attempt count rises with each try of the create and starts again at 1 for the read.
        Assert.Equal(["1", "2", "3", "1"], named.Select(m => m.Groups[2].Value));
        // The three tries of the create share one invocation id, and the read after it has
        // another.
        Assert.Single(named.Take(3).Select(m => m.Groups[1].Value).Distinct());
        Assert.NotEqual(named[0].Groups[1].Value, named[3].Groups[1].Value);
    }

    [Fact]
    public async Task A_401_for_a_token_the_server_holds_expired_is_answered_by_a_renewed_token_and_one_more_try()
    {
        // Starts at the real time, so the token is fresh at sign-in. The test uses its own server
        // because moving the shared server's clock would age the tokens of other tests.
        var serverClock = new ManualClock(DateTimeOffset.UtcNow);
        var server = await cloud.StartServerAsync("renewal", serverClock);
        try
        {
            // With no refusals the link only counts; the status and code given here are never
            // sent.
            using var link = new Refusing(0, HttpStatusCode.OK, "");
            using var app = CloudApp.Create(LocalCloudFixture.SettingsOf(server), link, new SteppedClock());
            await app.Auth.SignInWithEmailAndPasswordAsync(LocalCloudFixture.AliceEmail, cloud.Password);
            // The client's clock still holds the token fresh; the server's has passed its hour.
            serverClock.Advance(TimeSpan.FromHours(2));

            var alice = await app.Firestore.Document("users/alice").GetSnapshotAsync();

            Assert.True(alice.Exists);
            // The first try meets the server's own 401 and the second carries the renewed token.
            // The renewal between them is not counted.
            Assert.Equal(2, link.Sent);
        }
        finally
        {
            // The fixture stops only its shared server, so this one is stopped here even when an
            // assertion fails.
            await server.StopAsync();
        }
    }

    [Fact]
    public async Task A_401_that_a_renewed_token_does_not_mend_is_the_one_outcome()
    {
        using var link = new Refusing(int.MaxValue, HttpStatusCode.Unauthorized, "UNAUTHENTICATED");
        var (app, clock) = await SignedIn(link);
        using var _ = app;

        var e = await Assert.ThrowsAsync<CloudException>(() => app.Firestore.Document("users/alice").GetSnapshotAsync());

        Assert.Equal(CloudErrorCodes.Unauthenticated, e.ErrorCode);
        // One renewal and one more try are all a 401 gets, even when the answer stays the same.
        Assert.Equal(2, link.Sent);
        // The try after a renewal follows at once, without asking the clock for a wait.
        Assert.Empty(clock.Waits);
    }
}
