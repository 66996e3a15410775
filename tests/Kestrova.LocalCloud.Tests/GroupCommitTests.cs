using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// Writes that arrive together share one transaction: each still applies all or nothing and exactly
/// once, sees the writes queued before it, and a refused one leaves its neighbours alone.
/// </summary>
public sealed class GroupCommitTests : IAsyncLifetime
{
    /// <summary>
    /// Must stay even and above three: one test expects Clients / 2 good orders from the even
    /// indexes, and another expects three buyers to succeed and the rest to run out of stars.
    /// </summary>
    private const int Clients = 16;
    private TestCloud cloud = null!;
    private string alice = null!;

    public async Task InitializeAsync()
    {
        cloud = await TestCloud.StartAsync();
        alice = await cloud.SignInAsync("alice");
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    /// <summary>
    /// Builds a new object per call, since a JsonNode can have just one parent. The list holds one
    /// hat at 30 stars, so a total of 30 is honest and 29 is refused.
    /// </summary>
    private static JsonObject Order(string operationId, string soul, long total) => new()
    {
        ["function_name"] = "avatar_equip", ["user_id"] = "alice", ["inventory_id"] = "inv-alice", ["ugc_soul_id"] = soul,
        ["operation_id"] = operationId, ["total_star_cost"] = total, ["is_twin"] = false,
        ["equip_list"] = new JsonArray(new JsonObject { ["equip_path"] = "equips/hat1", ["is_buy"] = true, ["star_count"] = 30 }),
    };

    /// <summary>
    /// A refused order still answers HTTP 200 and carries its refusal in result.status, so a
    /// different HTTP code fails here with the reply text as the message.
    /// </summary>
    private async Task<int> Status(JsonObject order)
    {
        var r = await cloud.CallAsync(alice, "apiTransparentProxy", order);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        return r.Result!["status"]!.GetValue<int>();
    }

    /// <summary>
    /// Creates g0 to g(n-1) in one commit, with alice as their creator; orders name them by the
    /// same index, so n must cover the highest index used.
    /// </summary>
    private async Task MakeSouls(int n) => await cloud.AdminCommitAsync(Enumerable.Range(0, n)
        .Select(i => (JsonNode)V.Update($"souls/g{i}", ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false)))).ToArray());

    private async Task<List<string>> Orders() =>
        await cloud.QueryIdsAsync(TestCloud.AdminToken, new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "orders" }) });

    [Fact]
    public async Task The_same_order_sent_by_many_clients_at_once_is_recorded_and_charged_once()
    {
        await MakeSouls(1);

        // The operation id is the same in all sixteen requests, and any of them may win, so the
        // replies are counted and not matched by position.
        var statuses = await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Status(Order("op-same", "g0", 30))));

        Assert.Equal(1, statuses.Count(s => s == 1));
        Assert.All(statuses.Where(s => s != 1), s => Assert.Equal(4, s));
        // 100 - 30 = 70; a second charge would leave 40.
        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Equal(["op-same"], await Orders());
    }

    [Fact]
    public async Task Refused_orders_among_concurrent_ones_change_nothing_and_their_neighbours_commit()
    {
        await MakeSouls(Clients);
        // Raises the balance to 1100, far above the 240 that eight good orders cost, so too few
        // stars cannot be the cause of a refusal here.
        await cloud.Server.GrantStarsAsync("alice", 1000);

        // Every other order claims a wrong total and is refused inside the batch it shares with good ones.
        var statuses = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Status(Order($"op{i}", $"g{i}", i % 2 == 0 ? 30 : 29))));

        // Task.WhenAll returns results in the order of its tasks, whatever order they finish in,
        // so statuses[i] belongs to op{i}.
        for (var i = 0; i < Clients; i++) Assert.Equal(i % 2 == 0 ? 1 : 2, statuses[i]);
        // Sorted ordinally because the query answers in name order: op0, op10, op12, op14, op2,
        // op4, op6, op8.
        var good = Enumerable.Range(0, Clients).Where(i => i % 2 == 0).Select(i => $"op{i}").Order(StringComparer.Ordinal);
        Assert.Equal(good, await Orders());
        Assert.Equal(1100 - 30 * (Clients / 2), await cloud.StarsAsync("alice"));
        // The hats are read from the inventory as well, so a refused order that left an item
        // behind without a charge would still be found.
        var hats = await cloud.QueryIdsAsync(TestCloud.AdminToken, new JsonObject
        {
            ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "equips_collection" }),
            ["where"] = V.FieldFilter("equip_id", "EQUAL", V.Str("hat1")),
        }, "inventories/inv-alice");
        Assert.Equal(Clients / 2, hats.Count);
    }

    [Fact]
    public async Task Concurrent_orders_each_see_the_stars_their_predecessors_left()
    {
        await MakeSouls(Clients);

        // 100 stars pay for three hats at 30; whichever three come first, the rest find too few stars.
        var statuses = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Status(Order($"op{i}", $"g{i}", 30))));

        // The balance goes 100, 70, 40, 10, and 10 cannot pay for a fourth hat. Orders that all
        // read the starting 100 would let more than three through.
        Assert.Equal(3, statuses.Count(s => s == 1));
        Assert.Equal(Clients - 3, statuses.Count(s => s == 3));
        Assert.Equal(10, await cloud.StarsAsync("alice"));
        Assert.Equal(3, (await Orders()).Count);
    }

    [Fact]
    public async Task Concurrent_creates_of_one_document_let_exactly_one_win_and_the_others_fail_alone()
    {
        // Puts sixteen creates of one document first and sixteen writes to separate documents
        // after them; the Take and Skip below rely on that order.
        var replies = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => cloud.CommitAsync(TestCloud.AdminToken,
        [
            new JsonObject
            {
                ["update"] = new JsonObject { ["name"] = V.Root + "/claims/one", ["fields"] = V.Fields(("by", V.Int(i))) },
                ["currentDocument"] = new JsonObject { ["exists"] = false },
            },
        ])).Concat(Enumerable.Range(0, Clients).Select(i => cloud.CommitAsync(TestCloud.AdminToken, [V.Update($"claims/own{i}", ("by", V.Int(i)))]))));

        var creates = replies.Take(Clients).ToList();
        Assert.Single(creates, r => r.Status == HttpStatusCode.OK);
        Assert.All(creates.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal("ALREADY_EXISTS", r.ErrorStatus));
        Assert.All(replies.Skip(Clients), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // The position of the winning create is also the number it wrote to "by", so the stored
        // value shows whose write was kept. Integers travel as strings in this JSON, hence
        // ToString.
        var winner = creates.FindIndex(r => r.Status == HttpStatusCode.OK);
        var stored = await cloud.GetDocAsync(TestCloud.AdminToken, "claims/one");
        Assert.Equal(winner.ToString(), stored.Json!["fields"]!["by"]!["integerValue"]!.GetValue<string>());
        var own = await cloud.QueryIdsAsync(TestCloud.AdminToken, new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "claims" }) });
        Assert.Equal(Clients + 1, own.Count);
    }

    [Fact]
    public async Task No_acknowledged_purchase_of_sixteen_concurrent_buyers_is_lost_when_the_server_is_killed()
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));
        var acknowledged = new ConcurrentBag<string>();
        const int souls = 200;
        using (var child = await ChildServer.StartAsync(data, TestCloud.SeedDirectory))
        {
            using var http = new HttpClient { BaseAddress = new Uri(child.BaseUrl) };
            var remote = new Remote(http);
            var token = await remote.SignIn("alice");
            Assert.Equal(HttpStatusCode.OK,
                (await remote.Post("/admin/v1/grantStars", TestCloud.AdminToken, new JsonObject { ["userId"] = "alice", ["stars"] = 1_000_000 })).Status);
            Assert.Equal(HttpStatusCode.OK, (await remote.Post("/v1/" + V.Root + ":commit", TestCloud.AdminToken, new JsonObject
            {
                ["writes"] = new JsonArray(Enumerable.Range(0, souls)
                    .Select(i => (JsonNode)V.Update($"souls/g{i}", ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false)))).ToArray()),
            })).Status);

            // The buyer whose reply brings the 48th acknowledgement kills the server at once, while the others'
            // orders are on the way. Orders past the first sent ones go out only after the kill, so the server
            // dies with orders still to come however the machine schedules the buyers; should the first ones not
            // bring 48 acknowledgements, the last of their replies kills it instead (and the count below says so).
            const int sentBeforeKill = 96;
            var next = -1;
            var answered = 0;
            var killed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            void Kill()
            {
                if (killed.Task.IsCompleted) return;
                lock (killed)
                {
                    if (killed.Task.IsCompleted) return;
                    child.KillHard();
                    killed.SetResult();
                }
            }
            var buyers = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < souls;)
                {
                    if (i >= sentBeforeKill) await killed.Task;
                    try
                    {
                        var reply = await remote.Post("/kestrova-demo/us-central1/apiTransparentProxy", token,
                            new JsonObject { ["data"] = Order($"op{i}", $"g{i}", 30) });
                        if (reply.Json?["result"]?["status"]?.GetValue<int>() == 1) acknowledged.Add($"op{i}");
                    }
                    catch (HttpRequestException) { return; }
                    catch (TaskCanceledException) { return; }
                    finally
                    {
                        if (acknowledged.Count >= 48 || (i < sentBeforeKill && Interlocked.Increment(ref answered) == sentBeforeKill)) Kill();
                    }
                }
            })).ToArray();

            await Task.WhenAll(buyers);
            Assert.True(killed.Task.IsCompleted, "the server was not killed");
            Assert.True(acknowledged.Count >= 48, $"only {acknowledged.Count} orders were acknowledged before the kill");
        }

        await using var reopened = new TestCloud(null, data);
        await reopened.InitializeAsync();
        var orders = await reopened.QueryIdsAsync(TestCloud.AdminToken,
            new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "orders" }) });
        Assert.Superset(acknowledged.ToHashSet(), orders.ToHashSet());
        Assert.True(orders.Count < souls, "the server was killed before every order arrived");
        Assert.Equal(100 + 1_000_000 - 30L * orders.Count, await reopened.StarsAsync("alice"));
    }

    private sealed class Remote(HttpClient http)
    {
        public async Task<Reply> Post(string url, string? token, JsonNode body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post,
                url) { Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json") };
            if (token is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            return new Reply(response.StatusCode,
                bytes.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json" ? JsonNode.Parse(bytes) : null, bytes);
        }

        public async Task<string> SignIn(string uid) =>
            (await Post("/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", null,
                new JsonObject { ["email"] = uid + "@example.test", ["password"] = TestCloud.Password })).Json!["idToken"]!.GetValue<string>();
    }
}
