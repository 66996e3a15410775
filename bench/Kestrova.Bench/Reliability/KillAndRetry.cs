using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Kestrova.Bench.Reliability;

/// <summary>
/// Orders and document writes while the server is killed with SIGKILL, round after round; after each
/// restart every order of the round is retried under its own id until it is answered, as the client's
/// retry prompt does. At the end each order must have been charged once, and every write the server
/// acknowledged must be there.
/// </summary>
internal static class KillAndRetry
{
    /// <summary>
    /// Equals the current_price of equips/hat1 in the seed and is also the divisor that turns stars
    /// into a number of charges.
    /// </summary>
    private const long Price = 30;

    public static async Task<(int Orders, int DoubleCharges, int Unrecorded, int AckedWrites, int AckedLost)> RunAsync(int rounds,
        int ordersPerRound, Action<string> note)
    {
        var seed = BenchSeed.Write();
        var data = Path.Combine(Path.GetDirectoryName(seed)!, "data");
        var acked = new ConcurrentBag<string>();
        var ops = new List<string>();
        var unrecorded = 0;
        var random = new Random(7);
        for (var round = 0; round < rounds; round++)
        {
            var roundOps = Enumerable.Range(0, ordersPerRound).Select(i => $"kill-{round}-{i}").ToList();
            ops.AddRange(roundOps);
            using (var child = await ChildCloud.StartAsync(data, seed))
            using (var c = new CloudClient(child.BaseUrl))
            {
                var alice = await c.SignInAsync("alice");
                // Each order buys the hat for a soul of its own, so every order is charged exactly once.
                var souls = await c.SendAsync(HttpMethod.Post, c.DocsUrl() + ":commit", BenchSeed.AdminToken, new JsonObject
                {
                    ["writes"] = new JsonArray(roundOps.Select(op => (JsonNode?)BenchSeed.Update("souls/" + op,
                        ("created_by", BenchSeed.R("users/alice")), ("is_deleted", BenchSeed.B(false)))).ToArray()),
                });
                if (souls.Code != 200) throw new InvalidOperationException("seeding the round's souls failed: " + souls.Code);
                using var stop = new CancellationTokenSource();
                var writers = Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
                {
                    for (var i = 0; !stop.IsCancellationRequested; i++)
                    {
                        var path = $"writes/r{round}w{w}n{i}";
                        try
                        {
                            var r = await c.SendAsync(HttpMethod.Post, c.DocsUrl() + ":commit", BenchSeed.AdminToken,
                                new JsonObject { ["writes"] = new JsonArray(BenchSeed.Update(path, ("n", BenchSeed.I(i)))) });
                            if (r.Code == 200) acked.Add(path);
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; }
                    }
                })).ToArray();
                var orders = roundOps.Select(op => Task.Run(async () =>
                {
                    try { await c.OrderAsync(alice, Order(op)); }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                })).ToArray();
                await Task.Delay(random.Next(5, 120));
                child.KillHard();
                stop.Cancel();
                await Task.WhenAll(writers.Concat(orders));
            }
            using (var child = await ChildCloud.StartAsync(data, seed))
            using (var c = new CloudClient(child.BaseUrl))
            {
                var alice = await c.SignInAsync("alice");
                foreach (var op in roundOps)
                {
                    var status = await c.OrderAsync(alice, Order(op));
                    if (status is not (1 or 4)) { unrecorded++; note($"order {op} answered {status} on its retry"); }
                }
                child.KillHard();
            }
        }

        using var last = await ChildCloud.StartAsync(data, seed);
        using var check = new CloudClient(last.BaseUrl);
        var charged = BenchSeed.AliceStars - await check.StarsAsync("alice");
        var doubles = (int)((charged - Price * (ops.Count - unrecorded)) / Price);
        var lost = 0;
        foreach (var path in acked)
            if ((await check.SendAsync(HttpMethod.Get, check.DocsUrl(path), BenchSeed.AdminToken)).Code != 200) lost++;
        foreach (var op in ops)
            if ((await check.SendAsync(HttpMethod.Get, check.DocsUrl("orders/" + op), BenchSeed.AdminToken)).Code != 200) lost++;
        TryDelete(Path.GetDirectoryName(seed)!);
        return (ops.Count, doubles, unrecorded, acked.Count, lost);
    }

    /// <summary>
    /// The op names both the soul made for this order and the order itself. First try and retry
    /// build the same request from it, so the server can recognise the second.
    /// </summary>
    private static JsonObject Order(string op) => TamperedOrders.Order("alice", "inv-alice", op, op, Price, [TamperedOrders.Entry("hat1", Price)]);

    /// <summary>
    /// Clean-up is best effort: files that can't be deleted must not spoil a finished measurement.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
