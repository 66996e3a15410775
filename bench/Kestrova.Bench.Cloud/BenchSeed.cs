using System.Text.Json.Nodes;
using Kestrova.Content.Seed;

namespace Kestrova.Bench.Cloud;

/// <summary>
/// Writes a seed folder: a 100,000-document collection with a composite index on its two queried fields,
/// and buyers with stars, inventories and souls, indexed as the demo seed indexes them. Beside the one hat that every
/// early order buys, items of their own for the orders from <c>firstOwnItem</c> on (<see cref="Item"/>), as a user buys
/// one item once: an inventory holding many copies of one item makes a purchase of it read each of them.
/// </summary>
internal static class BenchSeed
{
    public const int Documents = 100_000;
    public const string Root = "projects/kestrova-demo/databases/(default)/documents";

    /// <summary>
    /// 100 and 37 share no factor, so a pair of groups comes back after 3,700 items: items 0 and
    /// 3700 are both (0, "g0"). Among 100,000 items a pair therefore has 27 or 28 matches.
    /// </summary>
    public static int GroupA(int i) => i % 100;
    public static string GroupB(int i) => "g" + (i % 37);

    /// <summary>The item a buyer's k-th order buys.</summary>
    public static string Item(int k, int firstOwnItem) => k < firstOwnItem ? "equips/hat" : $"equips/item{k}";

    public static void Write(string folder, int buyers, int ordersPerBuyer, int firstOwnItem, string password, string adminToken)
    {
        Directory.CreateDirectory(Path.Combine(folder, "documents"));
        var accounts = string.Join(",\n", Enumerable.Range(0, buyers).Select(b => $$"""    { "uid": "buyer{{b}}", "email": "buyer{{b}}@bench.test" }"""));
        File.WriteAllText(Path.Combine(folder, "seed.json"), $$"""
            { "accounts": [
            {{accounts}}
            ], "defaultPassword": "{{password}}", "adminToken": "{{adminToken}}" }
            """);

        var indexes = SeedIndexes.Json();
        indexes["indexes"]!.AsArray().Add(JsonNode.Parse("""
            { "collectionGroup": "bench_items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "a", "order": "ASCENDING" }, { "fieldPath": "b", "order": "ASCENDING" } ] }
            """));
        File.WriteAllText(Path.Combine(folder, SeedIndexes.FileName), indexes.ToJsonString());
        var items = new JsonArray();
        for (var i = 0; i < Documents; i++)
            items.Add(Doc($"bench_items/item{i:D6}", ("a", Int(GroupA(i))), ("b", Str(GroupB(i))), ("c", Int(i)), ("title", Str($"Item number {i}"))));
        File.WriteAllText(Path.Combine(folder, "documents", "items.json"), items.ToJsonString());

        var people = new JsonArray
        {
            Doc("equips/hat", ("rarity", Int(1)), ("current_price", Int(30)), ("is_active", Bool(true)), ("is_deleted", Bool(false)),
                ("is_production", Bool(true))),
        };
        for (var k = firstOwnItem; k < ordersPerBuyer; k++)
            people.Add(Doc($"equips/item{k}", ("rarity", Int(1)), ("current_price", Int(30)), ("is_active", Bool(true)), ("is_deleted", Bool(false)),
                ("is_production", Bool(true))));
        for (var b = 0; b < buyers; b++)
        {
            people.Add(Doc($"users/buyer{b}", ("stars", Int(1_000_000_000))));
            people.Add(Doc($"inventories/inv{b}", ("owner_id", Str($"buyer{b}")), ("is_deleted", Bool(false))));
            for (var k = 0; k < ordersPerBuyer; k++)
                people.Add(Doc($"souls/s{b}-{k}", ("created_by", new JsonObject { ["referenceValue"] = $"{Root}/users/buyer{b}" }),
                    ("is_deleted", Bool(false))));
        }
        File.WriteAllText(Path.Combine(folder, "documents", "buyers.json"), people.ToJsonString());
    }

    private static JsonObject Doc(string path, params (string Name, JsonObject Value)[] fields)
    {
        var f = new JsonObject();
        // A repeated name overwrites the earlier value. Each value must be a fresh node, since a
        // JsonNode can have only one parent.
        foreach (var (n, v) in fields) f[n] = v;
        return new JsonObject { ["path"] = path, ["fields"] = f };
    }

    /// <summary>
    /// Integers travel as text in this JSON form, so 30 becomes "30".
    /// </summary>
    private static JsonObject Int(long n) => new() { ["integerValue"] = n.ToString() };
    private static JsonObject Str(string s) => new() { ["stringValue"] = s };
    private static JsonObject Bool(bool b) => new() { ["booleanValue"] = b };
}
