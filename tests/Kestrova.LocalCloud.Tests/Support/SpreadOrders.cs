using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>One buyer: a signed-in user with an inventory and, for its k-th order, an avatar (a soul it made) to dress.</summary>
public sealed record Buyer(string Uid, string Token, string Inventory, Func<int, string> Soul);

/// <summary>
/// Buyers placing orders at once, spread over functions services, each order retried by its buyer under its operation
/// id until it is acknowledged (status 1, or 4 for an order already recorded), as the module does: a call that fails
/// (the service was killed, or answered 5xx or ABORTED) goes again at once to the next service. Each order buys one
/// item (<c>item(k)</c> for a buyer's k-th order) for a soul of its own, so each is charged once and leaves one new copy. Services may be killed and restarted
/// while the orders run, at points chosen by the count of completed orders: the service killed is one with a call in
/// flight at that moment, if any. So that the orders cannot outrun the kills, an order starts only once it is among the
/// next few after the coming kill point (two per buyer); once the service is dead, one more order per buyer may start
/// (the buyers whose turn is the dead service's meet it refusing them), and the rest wait for it to be back.
/// </summary>
/// <param name="run">the first part of every operation id of this run, which tells its orders from others'</param>
public sealed class SpreadOrders(HttpClient http, string projectId, FunctionsFleet fleet, Func<int, string> item, long price, string run)
{
    private readonly ConcurrentDictionary<string, string> acknowledged = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly int[] inFlight = new int[fleet.Count];
    private TaskCompletionSource changed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int attempts, failedAttempts, knownOnRetry;

    public string OperationId(string uid, int k) => $"{run}-{uid}-{k}";

    /// <summary>Operation id → buyer, of every order acknowledged.</summary>
    public IReadOnlyDictionary<string, string> Acknowledged => acknowledged;

    public int Attempts => Volatile.Read(ref attempts);

    /// <summary>Calls that failed and were tried again: those a kill broke among them.</summary>
    public int FailedAttempts => Volatile.Read(ref failedAttempts);

    /// <summary>Orders a retry found already recorded (status 4): their first call went through and its answer was lost.</summary>
    public int KnownOnRetry => Volatile.Read(ref knownOnRetry);

    /// <summary>
    /// Runs orders <paramref name="first"/> to first + count − 1 of every buyer; kills service j % n once the count of
    /// completed orders reaches killAfter[j].
    /// </summary>
    public async Task RunAsync(IReadOnlyList<Buyer> buyers, int first, int count, IReadOnlyList<int> killAfter, int maxAttempts = 40)
    {
        var total = buyers.Count * count;
        var pastKill = 2 * buyers.Count;
        var completed = new CountSignal();
        var admitted = new CountSignal();
        admitted.RaiseTo(killAfter.Count > 0 ? Math.Min(total, killAfter[0] + pastKill) : total);
        var tickets = 0;
        var killer = Task.Run(async () =>
        {
            try
            {
                for (var j = 0; j < killAfter.Count; j++)
                {
                    await completed.ReachedAsync(killAfter[j]);
                    var victim = await ServiceInFlightAsync(() => completed.Count >= admitted.Count, j % fleet.Count);
                    fleet.Kill(victim);
                    admitted.RaiseTo(Math.Min(total, killAfter[j] + pastKill + buyers.Count));
                    await fleet.RestartAsync(victim);
                    admitted.RaiseTo(j + 1 < killAfter.Count ? Math.Min(total, killAfter[j + 1] + pastKill) : total);
                }
            }
            catch
            {
                // A service that does not start again must not hold the buyers at the gate: they finish, and this failure is reported.
                admitted.RaiseTo(total);
                throw;
            }
        });
        var buying = buyers.Select((buyer, b) => Task.Run(async () =>
        {
            for (var k = first; k < first + count; k++)
            {
                await admitted.ReachedAsync(Interlocked.Increment(ref tickets));
                await OrderAsync(buyer, b, k, maxAttempts);
                completed.Increment();
                Changed();
            }
        })).ToList();
        // A buyer that fails lets the killer wait for a count never reached: the buyers' failure is the one to report.
        await Task.WhenAll(buying);
        await killer;
    }

    /// <summary>A service with a call in flight as soon as there is one; <paramref name="fallback"/> once no more can start.</summary>
    private async Task<int> ServiceInFlightAsync(Func<bool> noneCanStart, int fallback)
    {
        while (true)
        {
            Task next;
            lock (gate)
            {
                for (var i = 0; i < inFlight.Length; i++)
                    if (inFlight[i] > 0) return i;
                if (noneCanStart()) return fallback;
                next = changed.Task;
            }
            await next;
        }
    }

    private void Changed()
    {
        TaskCompletionSource was;
        lock (gate)
        {
            was = changed;
            changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        was.TrySetResult();
    }

    private async Task OrderAsync(Buyer buyer, int b, int k, int maxAttempts)
    {
        var id = OperationId(buyer.Uid, k);
        var order = new JsonObject
        {
            ["function_name"] = "avatar_equip", ["user_id"] = buyer.Uid, ["inventory_id"] = buyer.Inventory, ["ugc_soul_id"] = buyer.Soul(k),
            ["operation_id"] = id, ["total_star_cost"] = price, ["is_twin"] = false, ["avatar_photo_path"] = "", ["avatar_head_photo_path"] = "",
            ["equip_list"] = new JsonArray(new JsonObject { ["equip_path"] = item(k), ["is_buy"] = true, ["star_count"] = price }),
        };
        var body = new JsonObject { ["data"] = order }.ToJsonString();
        var last = "";
        for (var attempt = 0; attempt < maxAttempts; attempt++)
        {
            Interlocked.Increment(ref attempts);
            var service = (b + k + attempt) % fleet.Count;
            var url = $"{fleet.Url(service)}/{projectId}/us-central1/apiTransparentProxy";
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", buyer.Token);
            lock (gate) inFlight[service]++;
            Changed();
            try
            {
                using var response = await http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    var status = JsonNode.Parse(text)!["result"]!["status"]!.GetValue<int>();
                    if (status is not (1 or 4)) throw new InvalidOperationException($"Order {id} was refused with status {status}: {text}");
                    if (status == 4) Interlocked.Increment(ref knownOnRetry);
                    acknowledged[id] = buyer.Uid;
                    return;
                }
                // The order's own fault would be a 400 or 403, and a retry would not cure it.
                if ((int)response.StatusCode < 500 && response.StatusCode != HttpStatusCode.Conflict)
                    throw new InvalidOperationException($"Order {id} answered {(int)response.StatusCode}: {text}");
                last = $"{(int)response.StatusCode}: {text}";
            }
            catch (HttpRequestException e)
            {
                last = e.Message;
            }
            finally
            {
                lock (gate) inFlight[service]--;
            }
            Interlocked.Increment(ref failedAttempts);
        }
        throw new InvalidOperationException($"Order {id} was not acknowledged after {maxAttempts} tries; the last answer: {last}");
    }
}
