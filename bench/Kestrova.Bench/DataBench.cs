/*
 * Measure seeds a temporary folder, starts a local cloud server on it, signs in and then times two
 * forms of the same load in turn: the store's own preparation and BareClient's hand-written
 * requests. Both must come back with the number of unworn copies that WriteSeed's pattern implies,
 * or the run throws, so a load that misses copies cannot pass for a fast one. WriteSeed, Measure
 * and BareClient share ids, field names and that pattern, which have to change together. The
 * store's side needs a booted engine, because its work advances as frames are stepped.
 */
using System.Collections;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud;
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Settings;
using Kestrova.Engine;
using Kestrova.LocalCloud;

namespace Kestrova.Bench;

/// <summary>
/// The data store's preparation against the local cloud, on a small pack and on one of 10,000 items and
/// 50,000 owned copies, beside the same requests made by a bare HttpClient that only parses the replies.
/// The ratio is the cost of the module's layers: records, converters, repositories, named queries.
/// </summary>
public sealed class DataBench : IBenchGroup
{
    private const string Group = "data";
    /// <summary>
    /// Serves as the account's uid, the id of the users document, the owner_id of the inventory and
    /// the first half of the sign-in address, so the seed and the queries agree through this one
    /// value.
    /// </summary>
    private const string User = "bench";
    private const string Soul = "bench-s1";
    /// <summary>
    /// The bare client goes straight to this id for the copies instead of taking it from the
    /// inventories reply, so it must match the document WriteSeed makes.
    /// </summary>
    private const string Inventory = "inv-bench";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        // Switched off before the first measurement so that console output does not count towards
        // the times.
        Log.ConsoleEnabled = false;
        var small = Measure(items: 60, copies: 200, iterations: 15);
        report.Figure(Group, "prepare_small_ms", small.Module, "ms");
        report.Figure(Group, "bare_small_ms", small.Bare, "ms");
        var large = Measure(items: 10_000, copies: 50_000, iterations: 5);
        report.Figure(Group, "prepare_large_ms", large.Module, "ms");
        report.Figure(Group, "bare_large_ms", large.Bare, "ms");
        // Taken from the large pack, where the work per record outweighs the fixed cost of a
        // request: 300 ms against 200 ms would report 1.5.
        report.Figure(Group, "prepare_ratio_vs_bare", large.Module / large.Bare, "x");
    }

    /// <summary>
    /// Builds a fresh server and data folder for one pack size and returns the median time of both
    /// clients in milliseconds. Blocks on the asynchronous calls, as the group's Run is
    /// synchronous.
    /// </summary>
    private static (double Module, double Bare) Measure(int items, int copies, int iterations)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrova-data-bench-" + Guid.NewGuid().ToString("N"));
        // Made anew for each call and passed both to the seed and to the sign-in below; the two
        // must receive the same value.
        var password = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        try
        {
            WriteSeed(Path.Combine(root, "seed"), password, items, copies);
            // No port is fixed here, so the address has to be read back from server.BaseUrl once
            // the server has started.
            var server = LocalCloudServer.StartAsync(new LocalCloudOptions
            {
                Port = 0,
                DataDirectory = Path.Combine(root, "data"),
                SeedDirectory = Path.Combine(root, "seed"),
            }).GetAwaiter().GetResult();
            // Five minutes, the same limit as BareClient's HttpClient, so neither side gives up on
            // a large reply before the other.
            var settings = CloudSettings.ForLocalCloud(server.BaseUrl, server.ProjectId, server.Bucket, server.ApiKey)
                with { Timeout = TimeSpan.FromMinutes(5) };
            using var app = CloudApp.Create(settings);
            app.Auth.SignInWithEmailAndPasswordAsync(User + "@example.test", password).GetAwaiter().GetResult();
            // The store is reached through a static Instance and is handed no app by this code, so
            // the signed-in app is made the default before the store is first used.
            CloudApp.SetDefaultInstance(app);
            using var bare = new BareClient(app, server.BaseUrl);
            EngineRuntime.Boot();
            try
            {
                // WriteSeed marks copies 0, 1000, 2000 and so on as worn, which is copies / 1000
                // rounded up. For 200 copies that is 1 worn and 199 expected; for 50,000 it is 50
                // worn and 49,950 expected.
                var expected = copies - (copies + 999) / 1000;
                var module = new List<double>();
                var direct = new List<double>();
                // Alternated, after one warm-up of each, so both see the same server state and caches.
                for (var i = -1; i < iterations; i++)
                {
                    var m = Time(() => PrepareOnce(expected));
                    var b = Time(() => bare.PrepareOnce(expected));
                    // The round with i = -1 is the warm-up: both sides run and are checked, but
                    // their times are dropped, which leaves exactly `iterations` samples in each
                    // list.
                    if (i < 0) continue;
                    module.Add(m);
                    direct.Add(b);
                }
                return (Median(module), Median(direct));
            }
            finally
            {
                // Runs even when a check throws, and before the outer finally, so the server is
                // stopped by the time its data folder is deleted.
                EngineRuntime.Shutdown();
                server.StopAsync().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open only leaves a temp folder behind.
            }
        }
    }

    /// <summary>
    /// One timed run of the store. Clearing it first means that the count checked at the end comes
    /// from this load and not from the round before.
    /// </summary>
    private static void PrepareOnce(int expectedUnworn)
    {
        var store = FirestoreDataManager.Instance;
        store.CleanFirestoreData();
        var task = store.PrepareFirestoreData(User, Soul, false);
        // The catalogue query waits for the user on the frame loop, so frames are stepped meanwhile.
        while (!task.IsCompleted) EngineRuntime.Step();
        // The loop above has ended, so Result does not block here; a task that failed rethrows its
        // error from it. The count check catches a load that reports success with the wrong number
        // of copies.
        if (!task.Result || store.AllUnusedEquipsCols.Count != expectedUnworn)
            throw new InvalidOperationException($"The preparation failed or read {store.AllUnusedEquipsCols.Count} unworn copies.");
    }

    private static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the middle entry: index 7 of 15, index 2 of 5.
    /// With an even count it would be the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The preparation's requests over a plain HttpClient: same queries, same order, replies parsed and counted.</summary>
    private sealed class BareClient : IDisposable
    {
        /// <summary>
        /// One client for all rounds, so connections can be reused and their set-up falls mostly
        /// into the warm-up.
        /// </summary>
        private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(5) };
        private readonly CloudApp app;
        private readonly string documentsUrl;
        private readonly string functionsUrl;

        public BareClient(CloudApp app, string baseUrl)
        {
            this.app = app;
            documentsUrl = $"{baseUrl}/v1/{app.Firestore.RootPath}";
            // Ends in a slash because CallAsync appends the bare function name, while documentsUrl
            // has none because RunAsync adds either ":runQuery" or "/parent:runQuery".
            functionsUrl = $"{baseUrl}/{app.Settings.ProjectId}/{app.Settings.FunctionsRegion}/";
        }

        public void Dispose() => http.Dispose();

        public void PrepareOnce(int expectedUnworn)
        {
            // Off the engine's main-thread context, which only runs continuations while frames are stepped.
            var unworn = Task.Run(PrepareAsync).GetAwaiter().GetResult();
            if (unworn != expectedUnworn) throw new InvalidOperationException($"The bare client read {unworn} unworn copies.");
        }

        private async Task<int> PrepareAsync()
        {
            // Fetched once per round, inside the timed part, and shared by all the requests that
            // follow.
            var token = await app.Auth.GetIdTokenAsync().ConfigureAwait(false);
            var db = app.Firestore;
            // Carries the alpha flag from Inventory to Catalogue. Asynchronous continuations keep
            // SetResult from running Catalogue's next step on Inventory's own stack, which would
            // delay the copies query.
            var userKnown = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

            // The sequential chain: user, soul, inventory, then the two copies queries, one after
            // another. Its result is the count of unworn copies, which PrepareOnce checks.
            async Task<int> Inventory()
            {
                try
                {
                    var (_, user) = await RunAsync(token, "", db.Collection("users").Where(FieldPath.DocumentId, FilterOperator.EqualTo, User));
                    await RunAsync(token, "", db.Collection("souls").Where(FieldPath.DocumentId, FilterOperator.EqualTo, Soul));
                    await RunAsync(token, "", db.Collection("inventories").WhereEqualTo("owner_id", User).WhereEqualTo("is_deleted", false));
                    // Released after the third query, so the catalogue request starts about when
                    // the first copies query does and overlaps with it.
                    userKnown.SetResult(user);
                    var copies = db.Collection($"inventories/{DataBench.Inventory}/equips_collection");
                    var (unworn, _) = await RunAsync(token, "inventories/" + DataBench.Inventory,
                        copies.WhereEqualTo("equipped_by_id", "").WhereEqualTo("is_deleted", false));
                    // The worn copies are fetched and parsed for their cost; their count is not
                    // used.
                    await RunAsync(token, "inventories/" + DataBench.Inventory, copies.WhereEqualTo("equipped_by_ref", db.Document("souls/" + Soul))
                        .WhereEqualTo("is_deleted", false).WhereEqualTo("equipped_by_type", "soul"));
                    return unworn;
                }
                finally
                {
                    // Does nothing after a normal run, as the result is already set. If one of the
                    // first three queries throws, it releases Catalogue, which would otherwise
                    // wait forever and keep WhenAll from ever reporting the error.
                    userKnown.TrySetResult(false);
                }
            }

            async Task Catalogue()
            {
                var alpha = await userKnown.Task.ConfigureAwait(false);
                var query = db.Collection("equips").WhereEqualTo("is_active", true).WhereEqualTo("is_deleted", false);
                // The seeded user has is_alpha_user 0, so this filter is added. All seeded items
                // have is_production true, so it changes the query but not the number of items
                // returned.
                if (!alpha) query = query.WhereEqualTo("is_production", true);
                await RunAsync(token, "", query);
            }

            var settings = db.Collection("system_settings");
            // Kept in a variable because WhenAll over mixed tasks gives no results; the count is
            // read from this task at the end, when it has already finished.
            var inventory = Inventory();
            await Task.WhenAll(
                inventory,
                Catalogue(),
                RunAsync(token, "", settings.WhereEqualTo("name", "equips_colors").WhereEqualTo("enable", true)),
                RunAsync(token, "", settings.WhereEqualTo("name", "equip_superscripts").WhereEqualTo("enable", true)),
                CallAsync(token, "getServerTimestamp")).ConfigureAwait(false);
            return await inventory.ConfigureAwait(false);
        }

        /// <summary>Runs one query; answers the number of documents and whether the first one is an alpha user's.</summary>
        private async Task<(int Count, bool Alpha)> RunAsync(string token, string parent, Query query)
        {
            // An empty parent queries the root collections; otherwise the parent is the document
            // that holds the subcollection, such as inventories/inv-bench for equips_collection.
            var url = parent.Length == 0 ? documentsUrl + ":runQuery" : $"{documentsUrl}/{parent}:runQuery";
            var body = new JsonObject { ["structuredQuery"] = query.ToStructuredQuery() };
            using var doc = await PostAsync(url, body, token).ConfigureAwait(false);
            var count = 0;
            var alpha = false;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                // A reply entry may carry no document, as when a query matches nothing, and must
                // not be counted.
                if (!item.TryGetProperty("document", out var d)) continue;
                // The increment comes first in the condition, so it happens for each document
                // whatever its fields are, while the flag is read from the first one alone.
                // Integers arrive as JSON strings, hence the comparison with "1".
                if (count++ == 0 && d.TryGetProperty("fields", out var f) && f.TryGetProperty("is_alpha_user", out var a))
                    alpha = a.TryGetProperty("integerValue", out var v) && v.GetString() == "1";
            }
            return (count, alpha);
        }

        private async Task CallAsync(string token, string function)
        {
            // The reply is parsed like the others, then released unread.
            using var _ = await PostAsync(functionsUrl + function, new JsonObject { ["data"] = new JsonObject() }, token).ConfigureAwait(false);
        }

        /// <summary>
        /// Sends one authorised JSON request and parses the whole reply. An error status throws,
        /// which fails the round. The caller owns the returned document and must dispose it.
        /// </summary>
        private async Task<JsonDocument> PostAsync(string url, JsonNode body, string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            return await JsonDocument.ParseAsync(stream).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Writes the account file and one file with all documents. The contents depend on the sizes
    /// and the password alone, so packs of equal size hold the same documents.
    /// </summary>
    private static void WriteSeed(string folder, string password, int items, int copies)
    {
        // Also creates the seed folder and the temporary root above it, which do not exist yet.
        Directory.CreateDirectory(Path.Combine(folder, "documents"));
        File.WriteAllText(Path.Combine(folder, "seed.json"), new JsonObject
        {
            ["accounts"] = new JsonArray(new JsonObject { ["uid"] = User, ["email"] = User + "@example.test" }),
            ["defaultPassword"] = password,
        }.ToJsonString());
        var t0 = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        string[] types = ["Hair", "Eyes", "Mouth", "Hat", "TShirt", "Coat", "Trousers", "Shoes"];
        var docs = new JsonArray
        {
            Document("users/" + User, new() { ["display_name"] = "Bench", ["stars"] = 1000L, ["is_alpha_user"] = 0L, ["is_avatar_created"] = true }),
            Document("souls/" + Soul, new() { ["name"] = "Bench soul", ["created_by"] = new Reference("users/" + User), ["is_deleted"] = false }),
            Document("inventories/" + Inventory, new() { ["owner_id"] = User, ["owner_ref"] = new Reference("users/" + User), ["is_deleted"] = false }),
            Document("system_settings/colors", new()
            {
                ["name"] = "equips_colors", ["enable"] = true,
                ["extra"] = new Dictionary<string, object?>
                {
                    ["equips_colors"] = new List<object?>
                    {
                        new Dictionary<string, object?> { ["color_setting_code"] = "HairColor", ["color_settings"] = new List<object?>() },
                    },
                },
            }),
            Document("system_settings/badges", new()
            {
                ["name"] = "equip_superscripts", ["enable"] = true,
                ["extra"] = new Dictionary<string, object?>
                {
                    ["equip_superscripts"] =
                        new List<object?> { new Dictionary<string, object?> { ["name"] = "new", ["item_code"] = "SS_new", ["type"] = "Routine" } },
                },
            }),
        };
        for (var i = 0; i < items; i++)
        {
            // The id pads to five digits, so item 7 is equips/e00007; the copies below build their
            // equip_id with the same format and must keep to it.
            docs.Add(Document($"equips/e{i:D5}", new()
            {
                ["item_code"] = $"IT{i:D5}", ["display_name"] = $"Item {i}", ["type"] = types[i % types.Length], ["sequence"] = (long)i,
                ["rarity"] = 1L, ["current_price"] = 10L + i % 50, ["original_price"] = 60L, ["is_active"] = true, ["is_deleted"] = false,
                ["is_production"] = true, ["can_custom_color"] = i % 3 == 0, ["created_at"] = t0.AddMinutes(i),
                ["routine_superscript_id"] = i % 7 == 0 ? "SS_new" : null, ["routine_started_at"] = t0, ["routine_ended_at"] = t0.AddDays(30),
                ["equips_property"] = new Dictionary<string, object?> { ["heel_height"] = (long)(i % 4) },
            }));
        }
        for (var i = 0; i < copies; i++)
        {
            // One copy in a thousand, starting with copy 0. The expected count in Measure is
            // worked out from this rule, so a change here needs one there.
            var worn = i % 1000 == 0;
            // Copies go round the catalogue in turn: with 10,000 items, copy 10,003 belongs to
            // e00003 and each item gets five. With 200 copies over 60 items, the first 20 items
            // get four and the rest three.
            var equip = $"e{i % items:D5}";
            // The three equipped_by fields move together, because the unworn query filters on an
            // empty equipped_by_id and the worn one on the reference and type.
            docs.Add(Document($"inventories/{Inventory}/equips_collection/c{i:D6}", new()
            {
                ["equip_id"] = equip, ["equip_ref"] = new Reference("equips/" + equip), ["equipped_by_id"] = worn ? Soul : "",
                ["equipped_by_ref"] = worn ? new Reference("souls/" + Soul) : null, ["equipped_by_type"] = worn ? "soul" : "",
                ["is_deleted"] = false, ["created_at"] = t0.AddSeconds(i),
                ["equip_selected_color"] = new Dictionary<string, object?> { ["color_top"] = "#AA3300" },
            }));
        }
        File.WriteAllText(Path.Combine(folder, "documents", "bench.json"), docs.ToJsonString());
    }

    /// <summary>
    /// Marks a path as a document reference; as a plain string, Value would encode it as text.
    /// </summary>
    private sealed record Reference(string Path);

    private static JsonObject Document(string path, Dictionary<string, object?> fields) => new() { ["path"] = path, ["fields"] = Fields(fields) };

    /// <summary>
    /// Works with Value by recursion, so nested maps get the same treatment as the top level. Keys
    /// must be strings, or the cast throws.
    /// </summary>
    private static JsonObject Fields(IDictionary fields)
    {
        var result = new JsonObject();
        foreach (DictionaryEntry e in fields) result[(string)e.Key] = Value(e.Value);
        return result;
    }

    /// <summary>
    /// The order of the cases matters: a dictionary is enumerable too, so maps are tested before
    /// lists, and strings are kept out of the list case so they are not split into characters.
    /// Scalars and null fall through to the module's own codec.
    /// </summary>
    private static JsonObject Value(object? value) => value switch
    {
        Reference r => new JsonObject { ["referenceValue"] = "projects/kestrova-demo/databases/(default)/documents/" + r.Path },
        IDictionary map => new JsonObject { ["mapValue"] = new JsonObject { ["fields"] = Fields(map) } },
        IEnumerable list and not string => new JsonObject
        {
            ["arrayValue"] = new JsonObject { ["values"] = new JsonArray(list.Cast<object?>().Select(v => (JsonNode)Value(v)).ToArray()) },
        },
        _ => ValueCodec.Encode(value),
    };
}
