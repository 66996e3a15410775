/*
 * Checks the stand-alone server as a real child process: what survives on disk when it is killed
 * in mid-write, and how its command line answers. In the kill test four workers commit documents
 * and place orders in a loop, noting a number or operation id only once the server has
 * acknowledged it. The process is then killed, an in-process TestCloud opens the same data folder,
 * and its contents are compared with those notes. The stored data may hold more than was noted but
 * not less, and orders, item copies and stars must agree with one another.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The stand-alone server killed with SIGKILL while it writes, then reopened.</summary>
public sealed class CrashSafetyTests
{
    [Fact]
    public async Task A_server_killed_during_writes_loses_no_acknowledged_write_and_leaves_no_half_order()
    {
        // The folder outlives the child process, because the reopened cloud below reads it.
        var data = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));
        var committed = new ConcurrentBag<int>();
        var ordered = new ConcurrentBag<string>();
        using (var child = await ChildServer.StartAsync(data, TestCloud.SeedDirectory))
        {
            using var http = new HttpClient { BaseAddress = new Uri(child.BaseUrl) };
            // Answers null for any status but 200, so callers treat a null as "not acknowledged".
            async Task<JsonNode?> Post(string url, string? token, JsonNode body)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post,
                    url) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
                if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await http.SendAsync(request);
                return response.StatusCode == HttpStatusCode.OK ? JsonNode.Parse(await response.Content.ReadAsStringAsync()) : null;
            }
            var alice = (await Post("/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", null,
                new JsonObject { ["email"] = "alice@example.test", ["password"] = TestCloud.Password }))!["idToken"]!.GetValue<string>();
            // At 30 stars an order, a million stars pays for over 33,000 orders, so the balance
            // does not run out while the workers race to 40.
            await Post("/admin/v1/grantStars", TestCloud.AdminToken, new JsonObject { ["userId"] = "alice", ["stars"] = 1_000_000 });

            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Gives each worker its own range of numbers: worker 2 at step 5 uses 200005.
                    // The ranges stay apart as long as a worker makes fewer than 100,000 rounds.
                    var n = w * 100_000 + i;
                    // Once the server is dead a pending or new request throws; the worker then
                    // ends quietly, so Task.WhenAll below does not fail.
                    try
                    {
                        // Two documents in one commit: a numbered one to look for later, and the
                        // soul k{n} that the order below names.
                        var commit = new JsonObject { ["writes"] = new JsonArray(V.Update($"crash/{n}", ("n", V.Int(n))),
                            V.Update($"souls/k{n}", ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false)))) };
                        if (await Post("/v1/" + V.Root + ":commit", TestCloud.AdminToken, commit) is null) continue;
                        // Reached only after the reply has arrived. A commit that was stored but
                        // whose reply was lost is not noted, and the checks below allow for that.
                        committed.Add(n);
                        var order = new JsonObject
                        {
                            ["function_name"] = "avatar_equip", ["user_id"] = "alice", ["inventory_id"] = "inv-alice", ["ugc_soul_id"] = $"k{n}",
                            ["operation_id"] = $"op{n}", ["total_star_cost"] = 30, ["is_twin"] = false,
                            ["equip_list"] = new JsonArray(new JsonObject { ["equip_path"] = "equips/hat1", ["is_buy"] = true, ["star_count"] = 30 }),
                        };
                        var reply = await Post("/kestrova-demo/us-central1/apiTransparentProxy", alice, new JsonObject { ["data"] = order });
                        // An order can be turned down inside a 200 reply, so the status in the
                        // result decides whether it counts.
                        if (reply?["result"]?["status"]?.GetValue<int>() == 1) ordered.Add($"op{n}");
                    }
                    catch (HttpRequestException) { return; }
                    catch (TaskCanceledException) { return; }
                }
            })).ToArray();

            while (ordered.Count < 40) await Task.Delay(10);
            // The kill comes before the stop signal so that the workers are still writing when the
            // process dies; the other order could let them finish first and test nothing.
            child.KillHard();
            stop.Cancel();
            await Task.WhenAll(workers);
        }

        await using var reopened = new TestCloud(null, data);
        await reopened.InitializeAsync();
        foreach (var n in committed)
            Assert.Equal(HttpStatusCode.OK, (await reopened.GetDocAsync(TestCloud.AdminToken, $"crash/{n}")).Status);
        var orders = await reopened.QueryIdsAsync(TestCloud.AdminToken,
            new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "orders" }) });
        // Each acknowledged order must be stored; further ones may be, when the kill fell between
        // the write and its reply.
        Assert.Superset(ordered.ToHashSet(), orders.ToHashSet());
        var copies = await reopened.QueryIdsAsync(TestCloud.AdminToken, new JsonObject
        {
            ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "equips_collection" }),
            ["where"] = V.FieldFilter("equip_id", "EQUAL", V.Str("hat1")),
        }, "inventories/inv-alice");
        // An order without its hat copy, or a copy without its order, would make these counts
        // differ.
        Assert.Equal(orders.Count, copies.Count);
        // Alice's 100 seeded stars plus the grant, less 30 for each stored order: with 40 orders,
        // 1,000,100 - 1,200 = 998,900.
        Assert.Equal(100 + 1_000_000 - 30L * orders.Count, await reopened.StarsAsync("alice"));
    }

    [Fact]
    public async Task The_command_line_explains_itself_and_refuses_unknown_arguments()
    {
        var nowhere = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));
        var help = await ChildServer.RunAsync(nowhere, "--help");
        // The port is a known flag, so the exit code 2 and the message must come from --colour.
        var bad = await ChildServer.RunAsync(nowhere, "--port", "1", "--colour", "red");
        var noDemo = await ChildServer.RunAsync(Path.Combine(nowhere, "no-demo-seed"), "--port", "0", "--data", nowhere, "--seed", "demo");

        Assert.Equal(0, help.Exit);
        foreach (var flag in new[] { "--port", "--data", "--seed", "--project", "--bucket", "KESTROVA_DEMO_SEED", "grantStars" })
            Assert.Contains(flag, help.Out);
        Assert.Equal(2, bad.Exit);
        Assert.Contains("--colour", bad.Err);
        Assert.Contains("demo seed not found", noDemo.Err);
    }
}
