/*
 * Runs the benchmark as one script in a temporary folder: it writes the seed, starts the server on
 * it, opens the raw database and the floor endpoint beside it, signs the buyers in, and then
 * measures queries, purchases and functions services in that order. The local functions capture
 * the server, the tokens and the raw database, so they can run only after those exist. Order
 * numbers climb from phase to phase, which gives each order sent to the server a soul and an
 * operation id of its own. A wrong answer in the query or direct purchase phases throws, so no
 * figure of that phase is printed from it.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kestrova.Bench.Cloud;
using Kestrova.LocalCloud;
using Kestrova.LocalCloud.Tests.Support;

// The local cloud beside raw SQLite in one run: a two-equality query on a 100,000-document collection
// (also beside a bare HTTP endpoint doing the same SQL and writing the same bytes), and avatar_equip from
// 16 concurrent clients, and then through functions services in front of the local cloud: one, three, and three
// killed and started again while the orders run. Figures are printed as "figure <name> <value> <unit>".
const int Buyers = 16;
// Purchases are measured in rounds, the two sides taking turns (and turns at going first), and the
// figure is the median of the rounds' ratios: the machine's load moves both sides of a round alike.
const int PurchaseRounds = 7;
const int OrdersPerRound = 30;
// Each functions round spends two spans of OrdersPerFunctionsRound, one through the service and
// one in-process, which is why both this count and FunctionsOrders are doubled in OrdersPerBuyer.
const int FunctionsRounds = 3;
const int OrdersPerFunctionsRound = 10;
const int FunctionsOrders = 30;
const int FunctionsKills = 4;
// Comes to 7 * 30 = 210. It is also the first order with an item of its own: orders 0 to 209 buy
// the shared hat, later ones buy equips/item210 and up.
const int FirstFunctionsOrder = PurchaseRounds * OrdersPerRound;
// Comes to 210 + 2 * 3 * 10 + 2 * 30 = 330 orders per buyer. The seed makes this many souls for
// each buyer, so a new phase must be added here too or its orders name souls that do not exist.
const int OrdersPerBuyer = FirstFunctionsOrder + 2 * FunctionsRounds * OrdersPerFunctionsRound + 2 * FunctionsOrders;
const int QueryRuns = 400;

var work = Path.Combine(Path.GetTempPath(), "kestrova-bench-cloud-" + Guid.NewGuid().ToString("N"));
// Hex digits need no escaping, which matters because BenchSeed puts both values into the JSON text
// of seed.json as they are.
var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
var adminToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
try
{
    // The seed must be complete on disk before the server starts, as the server is pointed at this
    // folder.
    BenchSeed.Write(Path.Combine(work, "seed"), Buyers, OrdersPerBuyer, FirstFunctionsOrder, password, adminToken);
    // The clock starts after the files are written, so the printed time covers the server's start
    // with its seeding, not the making of the seed.
    var seedClock = Stopwatch.StartNew();
    // Only the server's errors are printed: a log line per request would be part of what is measured.
    await using var server = await LocalCloudServer.StartAsync(new LocalCloudOptions
    {
        DataDirectory = Path.Combine(work, "data"),
        SeedDirectory = Path.Combine(work, "seed"),
        Log = line => { if (line.StartsWith("error", StringComparison.Ordinal)) Console.Error.WriteLine("local cloud: " + line); },
    });
    Console.WriteLine($"seeded {BenchSeed.Documents} documents in {seedClock.Elapsed.TotalSeconds:0.0} s");
    using var raw = new RawSqlite(Path.Combine(work, "raw.db"), Buyers);
    // Needs the running server's database: StartAsync looks up the id of the bench_items composite
    // index in it before it listens.
    await using var floor = await FloorServer.StartAsync(Path.Combine(work, "data", "cloud.db"));
    using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

    // Task.WhenAll keeps the order of its tasks, so tokens[b] belongs to buyer b whichever sign-in
    // finishes first.
    var tokens = await Task.WhenAll(Enumerable.Range(0, Buyers).Select(async b =>
    {
        var r = await http.PostAsync($"/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key={server.ApiKey}",
            Json(new JsonObject { ["email"] = $"buyer{b}@bench.test", ["password"] = password }));
        var reply = await r.Content.ReadAsStringAsync();
        // A refused sign-in has no idToken, and the exception then carries the status and the
        // reply text.
        return JsonNode.Parse(reply)?["idToken"]?.GetValue<string>()
            ?? throw new InvalidOperationException($"Signing in buyer{b} answered {(int)r.StatusCode}: {reply}");
    }));

    // Query: a == x AND b == y, about 27 matches among 100,000 documents.
    JsonObject QueryBody(int a, string b) => new()
    {
        ["structuredQuery"] = new JsonObject
        {
            ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "bench_items" }),
            ["where"] = new JsonObject { ["compositeFilter"] = new JsonObject { ["op"] = "AND", ["filters"] = new JsonArray(
                Eq("a", new JsonObject { ["integerValue"] = a.ToString() }), Eq("b", new JsonObject { ["stringValue"] = b })) } },
        },
    };
    var cloudTimes = new List<double>();
    var rawTimes = new List<double>();
    var floorTimes = new List<double>();
    var url = $"/v1/projects/{server.ProjectId}/databases/(default)/documents:runQuery";
    // The 20 runs below zero warm up all three sides: their answers are checked, but their times
    // are dropped at the end of the loop.
    for (var i = -20; i < QueryRuns; i++)
    {
        // The offset keeps the index positive, since % would give negative groups for i below
        // zero. Run -20 uses 980, so a = 80 and b = "g18". The pair repeats only after 3,700
        // indexes (100 * 37), so no query of this loop is asked twice.
        var (a, b) = (BenchSeed.GroupA(i + 1000), BenchSeed.GroupB(i + 1000));
        var sw = Stopwatch.StartNew();
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = Json(QueryBody(a, b)) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminToken);
        using var response = await http.SendAsync(request);
        var reply = await response.Content.ReadAsByteArrayAsync();
        // Taken once the whole body has arrived and before it is parsed, so the benchmark's own
        // JSON work stays out of the time.
        var cloudMs = sw.Elapsed.TotalMilliseconds;
        // Only elements with a document are matches; a runQuery answer can also hold elements
        // without one.
        var count = JsonNode.Parse(reply)!.AsArray().Count(e => e!["document"] is not null);
        // Has to come before the floor request, because the endpoint looks the reply up by (a, b)
        // and fails when there is none.
        floor.Answer(a, b, reply);
        sw.Restart();
        // The absolute address overrides the client's BaseAddress, so the same client sends the
        // same body and token to the floor endpoint.
        using var floorRequest = new HttpRequestMessage(HttpMethod.Post, $"{floor.BaseUrl}/floor?a={a}&b={b}") { Content = Json(QueryBody(a, b)) };
        floorRequest.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminToken);
        using var floorResponse = await http.SendAsync(floorRequest);
        var floorReply = await floorResponse.Content.ReadAsByteArrayAsync();
        var floorMs = sw.Elapsed.TotalMilliseconds;
        if (!floorReply.AsSpan().SequenceEqual(reply)) throw new InvalidOperationException("The floor endpoint answered other bytes.");
        sw.Restart();
        var rawCount = raw.Query(a, b);
        var rawMs = sw.Elapsed.TotalMilliseconds;
        // Times are comparable only if both sides found the same number of documents, so a
        // difference ends the run.
        if (count != rawCount) throw new InvalidOperationException($"The cloud found {count} documents, SQLite {rawCount}.");
        if (i >= 0) { cloudTimes.Add(cloudMs); rawTimes.Add(rawMs); floorTimes.Add(floorMs); }
    }
    var p50 = Percentile(cloudTimes, 0.50);
    Console.WriteLine($"figure cloud.query_p50_ms {p50:0.###} ms");
    Console.WriteLine($"figure cloud.query_p99_ms {Percentile(cloudTimes, 0.99):0.###} ms");
    Console.WriteLine($"figure cloud.sqlite_query_p50_ms {Percentile(rawTimes, 0.50):0.###} ms");
    // A ratio of two medians, unlike the purchase figure further down, which is the median of
    // per-round ratios.
    Console.WriteLine($"figure cloud.query_ratio_vs_sqlite {p50 / Percentile(rawTimes, 0.50):0.##} x");
    Console.WriteLine($"figure cloud.floor_query_p50_ms {Percentile(floorTimes, 0.50):0.###} ms");
    Console.WriteLine($"figure cloud.query_ratio_vs_floor {p50 / Percentile(floorTimes, 0.50):0.##} x");

    // Purchases: 16 clients, each buying one item for each of its souls.
    Task<double> CloudRound(int round) => CloudOrders(round * OrdersPerRound, OrdersPerRound);

    // Sends orders first to first + count - 1 for each buyer and returns orders per second over
    // all buyers. A buyer's orders go one after another, so at most 16 are in flight; 480 orders
    // in 4 s give 120.
    async Task<double> CloudOrders(int first, int count)
    {
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Buyers).Select(async b =>
        {
            for (var k = first; k < first + count; k++)
            {
                // Soul and operation id are built from buyer and order number, so a number used
                // before would repeat an earlier purchase instead of making a new one.
                var order = new JsonObject
                {
                    ["function_name"] = "avatar_equip", ["user_id"] = $"buyer{b}", ["inventory_id"] = $"inv{b}", ["ugc_soul_id"] = $"s{b}-{k}",
                    ["operation_id"] = $"op{b}-{k}", ["total_star_cost"] = 30, ["is_twin"] = false, ["avatar_photo_path"] = "", ["avatar_head_photo_path"] = "",
                    ["equip_list"] = new JsonArray(new JsonObject
                    {
                        ["equip_path"] = BenchSeed.Item(k, FirstFunctionsOrder), ["is_buy"] = true, ["star_count"] = 30,
                    }),
                };
                using var request = new HttpRequestMessage(HttpMethod.Post,
                    $"/{server.ProjectId}/us-central1/apiTransparentProxy") { Content = Json(new JsonObject { ["data"] = order }) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[b]);
                using var response = await http.SendAsync(request);
                var status = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["result"]?["status"]?.GetValue<int>();
                // A reply without a result or status gives null, which also differs from 1 and
                // therefore throws.
                if (status != 1) throw new InvalidOperationException($"An order answered status {status}.");
            }
        }));
        return Buyers * count / clock.Elapsed.TotalSeconds;
    }

    // Purchase is synchronous, so Task.Run is what lets the buyers overlap; without it they would
    // run one after another on the calling thread.
    async Task<double> RawRound(int round)
    {
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Buyers).Select(b => Task.Run(() =>
        {
            for (var k = round * OrdersPerRound; k < (round + 1) * OrdersPerRound; k++)
                if (!raw.Purchase($"op{b}-{k}", $"buyer{b}", $"inv{b}", $"s{b}-{k}")) throw new InvalidOperationException("A raw purchase failed.");
        })));
        return Buyers * OrdersPerRound / clock.Elapsed.TotalSeconds;
    }

    // The raw side gets its souls here, before any purchase clock starts.
    for (var b = 0; b < Buyers; b++)
        for (var k = 0; k < OrdersPerBuyer; k++) raw.AddSoul($"s{b}-{k}", $"buyer{b}");
    var cloudRates = new List<double>();
    var rawRates = new List<double>();
    var ratios = new List<double>();
    for (var round = 0; round < PurchaseRounds; round++)
    {
        double cloudRate, rawRate;
        // Even rounds measure the cloud first and odd rounds SQLite first. Both use the same order
        // numbers, but on separate databases.
        if (round % 2 == 0) { cloudRate = await CloudRound(round); rawRate = await RawRound(round); }
        else { rawRate = await RawRound(round); cloudRate = await CloudRound(round); }
        Console.WriteLine($"purchase round {round + 1}: local cloud {cloudRate:0} /s, raw SQLite {rawRate:0} /s, {cloudRate / rawRate:0.00} x");
        cloudRates.Add(cloudRate);
        rawRates.Add(rawRate);
        ratios.Add(cloudRate / rawRate);
    }
    Console.WriteLine($"figure cloud.equip_per_s {Percentile(cloudRates, 0.5):0.#} /s");
    Console.WriteLine($"figure cloud.sqlite_equip_per_s {Percentile(rawRates, 0.5):0.#} /s");
    // The median of the seven ratios, which need not equal the quotient of the two medians printed
    // above it.
    Console.WriteLine($"figure cloud.equip_ratio_vs_sqlite {Percentile(ratios, 0.5):0.###} x");

    // Through functions services (child processes, as an operator runs them), the same 16 buyers and orders.
    var tokenFile = Path.Combine(work, "service-token");
    // The services take the admin token from this file, whose path is passed to each fleet;
    // outside Windows its mode is then narrowed to the owner.
    File.WriteAllText(tokenFile, adminToken);
    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tokenFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    using var fleetHttp = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
    var buyers = Enumerable.Range(0, Buyers).Select(b => new Buyer($"buyer{b}", tokens[b], $"inv{b}", k => $"s{b}-{k}")).ToList();
    // Runs one span of orders through a fleet and returns the rate with the SpreadOrders object,
    // whose counters the killed run reads afterwards. Order totals listed in killAfter say when to
    // kill a service; the rate runs pass none.
    async Task<(double Rate, SpreadOrders Orders)> FunctionsOrdersAsync(FunctionsFleet fleet, string run, int first, int count, int[] killAfter)
    {
        var orders = new SpreadOrders(fleetHttp, server.ProjectId, fleet, k => BenchSeed.Item(k, FirstFunctionsOrder), 30, run);
        var clock = Stopwatch.StartNew();
        await orders.RunAsync(buyers, first, count, killAfter);
        return (Buyers * count / clock.Elapsed.TotalSeconds, orders);
    }
    // The next unused order number: 210 here, 270 after the three rounds, 300 after the run on
    // three services, and the killed run takes 300 to 329.
    var next = FirstFunctionsOrder;
    var oneRates = new List<double>();
    var besideRatios = new List<double>();
    // The block disposes the single service before the fleet of three is started, so the two
    // fleets do not share the machine.
    using (var one = await FunctionsFleet.StartAsync(1, server.BaseUrl, tokenFile))
    {
        for (var round = 0; round < FunctionsRounds; round++)
        {
            double service, inProcess;
            // Whichever side goes first takes the lower span of ten and the other the ten after
            // it, so neither buys what the other has bought.
            if (round % 2 == 0)
            {
                service = (await FunctionsOrdersAsync(one, $"one{round}", next, OrdersPerFunctionsRound, [])).Rate;
                inProcess = await CloudOrders(next + OrdersPerFunctionsRound, OrdersPerFunctionsRound);
            }
            else
            {
                inProcess = await CloudOrders(next, OrdersPerFunctionsRound);
                service = (await FunctionsOrdersAsync(one, $"one{round}", next + OrdersPerFunctionsRound, OrdersPerFunctionsRound, [])).Rate;
            }
            next += 2 * OrdersPerFunctionsRound;
            Console.WriteLine($"functions round {round + 1}: one service {service:0} /s, in-process {inProcess:0} /s, {service / inProcess:0.00} x");
            oneRates.Add(service);
            besideRatios.Add(service / inProcess);
        }
    }
    using var three = await FunctionsFleet.StartAsync(3, server.BaseUrl, tokenFile);
    var (threeRate, _) = await FunctionsOrdersAsync(three, "three", next, FunctionsOrders, []);
    next += FunctionsOrders;
    // Spreads the kills evenly inside the run: of 480 orders they fall at 96, 192, 288 and 384.
    // Multiplying before the integer division keeps the points exact.
    var killAt = Enumerable.Range(1, FunctionsKills).Select(j => j * Buyers * FunctionsOrders / (FunctionsKills + 1)).ToArray();
    // Filled only after the run on three services has ended, so that its charges are not counted
    // against the killed run.
    var startStars = new Dictionary<string, long>();
    // The grant of one star answers the balance the killed run starts from.
    foreach (var b in buyers) startStars[b.Uid] = await server.GrantStarsAsync(b.Uid, 1);
    var (_, killed) = await FunctionsOrdersAsync(three, "killed", next, FunctionsOrders, killAt);
    var books = await OrderBooks.ReadAsync(fleetHttp, server.BaseUrl, adminToken, server.ProjectId, buyers, startStars, killed.Acknowledged, 30, "killed");
    Console.WriteLine($"killed run: {three.Kills} kills, {killed.Attempts} calls for {Buyers * FunctionsOrders} orders, {killed.FailedAttempts} failed "
        + $"and tried again, {killed.KnownOnRetry} found recorded by a retry; {books}");
    Console.WriteLine($"figure cloud.functions_equip_per_s_1 {Percentile(oneRates, 0.5):0.#} /s");
    Console.WriteLine($"figure cloud.functions_equip_per_s_3 {threeRate:0.#} /s");
    Console.WriteLine($"figure cloud.functions_vs_inprocess {Percentile(besideRatios, 0.5):0.###} x");
    Console.WriteLine($"figure cloud.functions_double_charges {books.DoubleCharges} orders");
    // Adds the orders never acknowledged to those the books report as lost: with 478 of 480
    // acknowledged, 2 are added.
    Console.WriteLine($"figure cloud.functions_lost_orders {books.Lost + (Buyers * FunctionsOrders - killed.Acknowledged.Count)} orders");
    Console.WriteLine($"figure cloud.functions_half_orders {books.HalfOrders} orders");
    Console.WriteLine($"figure cloud.functions_broken_calls {killed.FailedAttempts} calls");
    return 0;
}
finally
{
    // The server, databases and fleets are scoped to the try block and so are disposed before
    // this. A folder that is still held, or was never created, raises an IOException, which must
    // not hide the run's own result.
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}

// The value becomes a child of the new filter, and a JsonNode can have only one parent, so callers
// pass a fresh node each time.
static JsonObject Eq(string field, JsonObject value) => new()
{
    ["fieldFilter"] = new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = field }, ["op"] = "EQUAL", ["value"] = value },
};

static StringContent Json(JsonNode body) => new(body.ToJsonString(), Encoding.UTF8, "application/json");

// Nearest-rank percentile on a sorted copy: for 7 values and p = 0.5, ceil(3.5) - 1 = 3 picks the
// fourth smallest. It needs a non-empty list and p above 0, as the index would otherwise be -1.
static double Percentile(List<double> values, double p)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
}
