using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;
using Xunit.Abstractions;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// One local cloud as the store, three functions services in front of it as child processes, buyers spreading their
/// orders over the services, and services killed hard and started again while the orders run (at counts of completed
/// orders). Every order is retried by its buyer under its operation id until acknowledged. The store's books must show
/// each order recorded and charged exactly once, none lost, none half made.
/// </summary>
public sealed class KillAndRetryTests(ITestOutputHelper output)
{
    private const int OrdersPerBuyer = 8;
    private const long Price = 10;
    private static readonly (string Uid, string Password)[] Buyers =
        [("alice", TestCloud.Password), ("bob", TestCloud.Password), ("carol", "carol-own-password")];

    [Fact]
    public async Task Orders_retried_while_services_are_killed_are_each_charged_once_and_none_is_lost_or_half_made()
    {
        var documents = new List<(string, JsonObject)>
        {
            ("equips/kr-hat", V.Fields(("rarity", V.Int(1)), ("current_price", V.Int(Price)), ("is_active", V.Bool(true)),
                ("is_deleted", V.Bool(false)), ("is_production", V.Bool(true)))),
        };
        foreach (var (uid, _) in Buyers)
        {
            documents.Add(($"inventories/kr-inv-{uid}", V.Fields(("owner_id", V.Str(uid)), ("is_deleted", V.Bool(false)))));
            for (var k = 0; k < OrdersPerBuyer; k++)
                documents.Add(($"souls/kr-{uid}-{k}", V.Fields(("created_by", V.Ref("users/" + uid)), ("is_deleted", V.Bool(false)))));
        }
        var seed = SeedFolder.Make(null, documents.ToArray());
        await using var store = new TestCloud(null, seed: seed);
        await store.InitializeAsync();
        Directory.Delete(seed, recursive: true);
        var startStars = new Dictionary<string, long>();
        var buyers = new List<Buyer>();
        foreach (var (uid, password) in Buyers)
        {
            startStars[uid] = await store.Server.GrantStarsAsync(uid, 1000);
            buyers.Add(new Buyer(uid, await store.SignInAsync(uid, password), $"kr-inv-{uid}", k => $"kr-{uid}-{k}"));
        }
        var tokenFile = Path.Combine(store.DataDirectory, "service-token");
        File.WriteAllText(tokenFile, TestCloud.AdminToken);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tokenFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        using var fleet = await FunctionsFleet.StartAsync(3, store.Server.BaseUrl, tokenFile);
        var orders = new SpreadOrders(http, store.Server.ProjectId, fleet, _ => "equips/kr-hat", Price, "kill");

        await orders.RunAsync(buyers, 0, OrdersPerBuyer, killAfter: [4, 10, 16]);

        var books = await OrderBooks.ReadAsync(http, store.Server.BaseUrl, TestCloud.AdminToken, store.Server.ProjectId, buyers, startStars,
            orders.Acknowledged, Price, "kill");
        output.WriteLine($"{orders.Attempts} calls for {Buyers.Length * OrdersPerBuyer} orders, {orders.FailedAttempts} of them failed and tried again, "
            + $"{orders.KnownOnRetry} found recorded by a retry");
        Assert.Equal(3, fleet.Kills);
        Assert.Equal(Buyers.Length * OrdersPerBuyer, orders.Acknowledged.Count);
        Assert.Equal(new OrderBooks(Orders: Buyers.Length * OrdersPerBuyer, Lost: 0, DoubleCharges: 0, HalfOrders: 0), books);
    }
}
