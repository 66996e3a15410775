/*
 * Compares the index rows that ordinary writes leave with the rows that a full rebuild makes from
 * the same documents. InitializeAsync makes a seed folder with index definitions and one document,
 * and WriteHistoryAsync then runs commits that create, replace, delete and fail. The test reads
 * the rows, stops the server, alters the database so that the next start rebuilds it, and reads
 * them again. The servers run one after another on one data directory, so each must be stopped
 * before the next one starts.
 */
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// A write replaces exactly the index rows of the version it replaces, worked out from that version's
/// fields: after creates, updates, transforms and deletes of every kind of value, the index tables hold
/// what a rebuild from the documents makes. A database of the earlier layout gets that rebuild once.
/// </summary>
public sealed class IndexRowsTests : IAsyncLifetime
{
    /// <summary>
    /// Two composite indexes, one of them over the nested path m.k with a descending second field,
    /// and an override with an empty list that takes "note" out of indexing.
    /// </summary>
    private const string Indexes = """
        { "indexes": [
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "a", "order": "ASCENDING" }, { "fieldPath": "b", "order": "ASCENDING" } ] },
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "m.k", "order": "ASCENDING" }, { "fieldPath": "a", "order": "DESCENDING" } ] } ],
          "fieldOverrides": [ { "collectionGroup": "items", "fieldPath": "note", "indexes": [] } ] }
        """;

    private string seed = null!;
    private TestCloud cloud = null!;

    public async Task InitializeAsync()
    {
        // The folder must exist before the server is built, since the server takes its index
        // definitions and items/seeded from it.
        seed = SeedFolder.Make(Indexes, ("items/seeded", V.Fields(("a", V.Int(1)), ("b", V.Str("x")), ("note", V.Str("n")))));
        cloud = new TestCloud(null, seed: seed);
        await cloud.InitializeAsync();
    }

    /// <summary>
    /// The server is shut down before the seed folder it was given is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await cloud.DisposeAsync();
        Directory.Delete(seed, recursive: true);
    }

    /// <summary>
    /// Covers edge values as well as kinds: NaN, negative zero, the largest long, a 600-character
    /// text, an empty array, and a list holding both 1 and 1.0. The nodes are new on each call,
    /// because a JsonNode can have just one parent and the history uses this set three times.
    /// </summary>
    private static (string, JsonNode)[] EveryKind() =>
    [
        ("a", V.Int(2)), ("b", V.Str("text")), ("d", V.Dbl(2.0)), ("nan", V.Dbl(double.NaN)), ("negzero", V.Dbl(-0.0)),
        ("inf", V.Dbl(double.NegativeInfinity)), ("big", V.Int(long.MaxValue)), ("frac", V.Dbl(0.1)),
        ("t", new JsonObject { ["timestampValue"] = "2026-03-04T05:06:07.123456789Z" }), ("bytes", new JsonObject { ["bytesValue"] = "AAEC/w==" }),
        ("geo", new JsonObject { ["geoPointValue"] = new JsonObject { ["latitude"] = 51.5, ["longitude"] = -0.1275 } }),
        ("r", V.Ref("users/u1")), ("n", V.Null()), ("flag", V.Bool(true)), ("long", V.Str(new string('x', 600))),
        ("m", V.Map(("k", V.Str("inner")), ("deep", V.Map(("z", V.Int(5)))))),
        ("list", V.Arr(V.Int(1), V.Dbl(1.0), V.Str("e"), V.Map(("q", V.Int(1))), V.Null())), ("empty", V.Arr()), ("note", V.Str("exempt")),
    ];

    private async Task WriteHistoryAsync()
    {
        await cloud.AdminCommitAsync(V.Update("items/all", EveryKind()), V.Update("items/two", ("a", V.Int(1)), ("b", V.Str("x"))),
            V.Update("others/o1", EveryKind()));
        // Writes over existing documents: items/all gets new values, items/two repeats a and b
        // while gaining fields, and the last delete names a document that was never written.
        await cloud.AdminCommitAsync(
            V.Update("items/all", ("a", V.Dbl(1.0)), ("b", V.Str("x")), ("m", V.Map(("k", V.Str("changed")))), ("list", V.Arr(V.Str("e"), V.Str("f")))),
            V.Update("items/two", ("a", V.Int(1)), ("b", V.Str("x")), ("m", V.Map(("k", V.Str("k")))), ("note", V.Str("n2"))),
            V.Delete("items/seeded"),
            V.Delete("items/never-was"));
        // Deletes and writes others/o1 again within one commit, brings items/seeded back with
        // other fields, and puts an "items" collection below another document.
        await cloud.AdminCommitAsync(V.Delete("others/o1"), V.Update("others/o1", ("a", V.Int(3))),
            V.Update("items/seeded", ("b", V.Str("back"))), V.Update("groups/g/items/nested", EveryKind()));
        // A write that fails in the middle of a commit leaves no index rows of its own.
        var refused = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":commit", TestCloud.AdminToken, new JsonObject
        {
            ["writes"] = new JsonArray(V.Update("items/refused", ("a", V.Int(9))),
                new JsonObject { ["update"] = new JsonObject { ["name"] = V.Root + "/items/all", ["fields"] = V.Fields(("a", V.Int(9))) },
                    ["currentDocument"] = new JsonObject { ["exists"] = false } }),
        });
        // The second write requires that items/all does not exist, which is false by now, so the
        // first write has to be undone with it.
        Assert.NotEqual(200, (int)refused.Status);
    }

    [Fact]
    public async Task Index_rows_after_writes_of_every_kind_are_those_a_rebuild_makes()
    {
        await WriteHistoryAsync();
        var written = IndexRows.Read(cloud.DataDirectory);
        // Shows that the reader found real rows; without it, two empty lists would pass the
        // comparison below.
        Assert.Contains(written, r => r.StartsWith("idx | items | a | 21 | items/all", StringComparison.Ordinal));
        Assert.DoesNotContain(written, r => r.Contains("items/refused", StringComparison.Ordinal));
        // Several documents above carry "note", so a row for it would mean that the override was
        // ignored.
        Assert.DoesNotContain(written, r => r.Contains(" | items | note |", StringComparison.Ordinal));

        // Made to look like the earlier layout, with a row no document gives.
        await cloud.Server.StopAsync();
        // Runs while no server has the database open. The added row names a document that does not
        // exist, so rows merely kept or topped up would differ from the list read before.
        IndexRows.Exec(cloud.DataDirectory, "CREATE INDEX idx_path ON idx(path); INSERT INTO idx VALUES('items', 'a', '27', 'items/gone');");
        var again = new TestCloud(null, cloud.DataDirectory, seed);
        await again.InitializeAsync();
        try
        {
            Assert.Equal(written, IndexRows.Read(again.DataDirectory));
            Assert.Contains(again.LogLines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^index: rows of \d+ documents made again for this version$"));
            var ids = await again.QueryIdsAsync(TestCloud.AdminToken, new JsonObject
            {
                ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "items" }),
                ["where"] = V.And(V.FieldFilter("a", "EQUAL", V.Int(1)), V.FieldFilter("b", "EQUAL", V.Str("x"))),
            });
            // items/all stores a as the double 1.0 and still matches the integer 1. items/seeded
            // came back without a, and the nested document lies under another parent.
            Assert.Equal(["all", "two"], ids);
        }
        finally
        {
            await again.Server.StopAsync();
        }

        // Started again, the database is of this layout and is left as it is.
        var third = new TestCloud(null, cloud.DataDirectory, seed);
        await third.InitializeAsync();
        await third.Server.StopAsync();
        // Had the second start left the database looking like the earlier layout, this start would
        // log the rebuild again.
        Assert.DoesNotContain(third.LogLines, l => l.Contains("made again", StringComparison.Ordinal));
    }
}
