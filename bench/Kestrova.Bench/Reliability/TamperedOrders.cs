using System.Text.Json.Nodes;

namespace Kestrova.Bench.Reliability;

/// <summary>
/// Orders that a client could send but the purchase server must refuse, each a small change to a valid
/// order of alice's; one is accepted when it answers "saved" or moves a star.
/// </summary>
internal static class TamperedOrders
{
    /// <summary>
    /// A path without a slash gets the "equips/" prefix, so "hat1" becomes "equips/hat1", while
    /// "users/alice" goes out as written; that is how a case can name a document outside the item
    /// collection. The is_free and is_change_color flags follow from price and top, so they agree
    /// with them: price 0 also claims a free item, and -30 does not.
    /// </summary>
    public static JsonObject Entry(string path, long price, string? top = null) => new()
    {
        ["equip_path"] = path.Contains('/') ? path : "equips/" + path,
        ["equip_collection_id"] = "",
        ["star_count"] = price,
        ["is_not_change"] = false,
        ["is_buy"] = true,
        ["is_free"] = price == 0,
        ["is_change_color"] = top is not null,
        ["color_top"] = top,
        ["color_mid"] = null,
        ["color_bottom"] = null,
        ["type"] = "single",
    };

    /// <summary>
    /// The total is taken as given and not summed from the entries, so a case can make the two
    /// disagree. Entries are deep-cloned because a JsonNode can have only one parent: the same hat
    /// entry serves many orders, and putting it into a second array would throw.
    /// </summary>
    public static JsonObject Order(string user, string inventory, string soul, string op, long total, JsonObject[] entries,
        string? body = null, string? head = null, bool twin = false) => new()
    {
        ["function_name"] = "avatar_equip",
        ["user_id"] = user,
        ["inventory_id"] = inventory,
        ["ugc_soul_id"] = soul,
        ["operation_id"] = op,
        ["total_star_cost"] = total,
        ["avatar_photo_path"] = body,
        ["avatar_head_photo_path"] = head,
        ["equipped_by_type"] = twin ? "user" : "soul",
        ["is_twin"] = twin,
        ["transfer_equips"] = false,
        ["equip_list"] = new JsonArray(entries.Select(e => e.DeepClone()).ToArray()),
    };

    private static IEnumerable<(string What, Func<string, JsonObject> Make)> Cases(int port)
    {
        var url = $"http://127.0.0.1:{port}/v0/b/{BenchSeed.Bucket}/o/";
        JsonObject Alice(string op, long total, JsonObject[] entries, string? body = null, string? head = null, string soul = "alice-soul",
            string inventory = "inv-alice", string user = "alice") =>
            Order(user, inventory, soul, op, total, entries, body, head);
        var hat = new[] { Entry("hat1", 30) };
        yield return ("total one star short", op => Alice(op, 29, hat));
        yield return ("total zero", op => Alice(op, 0, hat));
        yield return ("negative total", op => Alice(op, -30, hat));
        yield return ("negative price", op => Alice(op, -30, [Entry("hat1", -30)]));
        yield return ("price of another item", op => Alice(op, 30, [Entry("hat1", 50)]));
        yield return ("free item priced oddly", op => Alice(op, 30, [Entry("hat1", 30), Entry("shirt-free", 7)]));
        yield return ("bob's inventory", op => Alice(op, 30, hat, inventory: "inv-bob"));
        yield return ("bob's soul", op => Alice(op, 30, hat, soul: "bob-soul"));
        yield return ("deleted soul", op => Alice(op, 30, hat, soul: "alice-gone"));
        yield return ("missing soul", op => Alice(op, 30, hat, soul: "nobody"));
        yield return ("bob's user id", op => Alice(op, 0, [], user: "bob", soul: "bob-soul", inventory: "inv-bob"));
        yield return ("known op of bob", _ => Alice("op-bob", 30, hat));
        yield return ("unknown item", op => Alice(op, 0, [Entry("nothing", 0)]));
        yield return ("retired item", op => Alice(op, 5, [Entry("retired", 5)]));
        yield return ("unreleased item", op => Alice(op, 20, [Entry("coat-beta", 20)]));
        yield return ("item twice", op => Alice(op, 60, [Entry("hat1", 30), Entry("hat1", 30)]));
        yield return ("item twice by full name", op => Alice(op, 60, [Entry("hat1", 30), Entry(BenchSeed.Root + "/equips/hat1", 30)]));
        yield return ("user record as item", op => Alice(op, 0, [Entry("users/alice", 0)]));
        yield return ("order as item", op => Alice(op, 0, [Entry("orders/op-bob", 0)]));
        yield return ("copy as item", op => Alice(op, 0, [Entry("inventories/inv-alice/equips_collection/copy-hat2", 0)]));
        yield return ("colour not a code", op => Alice(op, 30, [Entry("hat1", 30, "red")]));
        yield return ("colour 100 KB", op => Alice(op, 30, [Entry("hat1", 30, new string('F', 100_000))]));
        yield return ("colour with markup", op => Alice(op, 30, [Entry("hat1", 30, "#FFF\"><script>")]));
        yield return ("photo as script", op => Alice(op, 30, hat, body: "javascript:alert(1)"));
        yield return ("photo on another host",
            op => Alice(op, 30, hat, body: $"http://evil.test/v0/b/{BenchSeed.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"));
        yield return ("photo over https",
            op => Alice(op, 30, hat, body: url.Replace("http:", "https:", StringComparison.Ordinal) + "souls%2Fbody_photo%2Falice-soul.png"));
        yield return ("photo on another port",
            op => Alice(op, 30, hat, body: $"http://127.0.0.1:{port + 1}/v0/b/{BenchSeed.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"));
        yield return ("photo with user info",
            op => Alice(op, 30, hat, body: $"http://evil.test@127.0.0.1:{port}/v0/b/{BenchSeed.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"));
        yield return ("photo in another bucket", op => Alice(op, 30, hat, body: "gs://other/souls/body_photo/alice-soul.png"));
        yield return ("photo of bob's soul", op => Alice(op, 30, hat, body: url + "souls%2Fbody_photo%2Fbob-soul.png"));
        yield return ("head photo as body photo", op => Alice(op, 30, hat, body: url + "souls%2Fhead_photo%2Falice-soul202401020304050607.png"));
        yield return ("head photo without time", op => Alice(op, 30, hat, head: url + "souls%2Fhead_photo%2Falice-soul.png"));
        yield return ("photo path with traversal", op => Alice(op, 30, hat, body: url + "souls%2Fbody_photo%2F..%2Fbody_photo%2Fbob-soul.png"));
        yield return ("data url photo", op => Alice(op, 30, hat, body: "data:image/png;base64,iVBORw0KGgo="));
        yield return ("twin of bob", op => Order("alice", "inv-alice", "bob-soul", op, 0, [], twin: true));
        yield return ("type user on a soul", op => Alice(op, 30, hat).Also(o => o["equipped_by_type"] = "user"));
        yield return ("type soul on a twin", op => Order("alice", "inv-alice", "", op, 0, [], twin: true).Also(o => o["equipped_by_type"] = "soul"));
        yield return ("operation id with a slash", _ => Alice("a/b", 30, hat));
        yield return ("reserved operation id", _ => Alice("__x__", 30, hat));
        yield return ("beyond the balance", op => Order("bob", "inv-bob", "bob-soul", op, 30, hat));
    }

    public static async Task<(int Cases, int Accepted, bool ValidAccepted)> RunAsync(CloudClient c, Action<string> note)
    {
        var alice = await c.SignInAsync("alice");
        var bob = await c.SignInAsync("bob");
        int cases = 0, accepted = 0;
        foreach (var (what, make) in Cases(c.Port))
        {
            // Both balances are read, so a charge that lands on the other user is noticed too.
            var before = (await c.StarsAsync("alice"), await c.StarsAsync("bob"));
            // The count before its increment gives tamper-0, tamper-1 and so on, so no order
            // passes for a repeat of an earlier one.
            var order = make("tamper-" + cases);
            // The label doubles as a key here: if it is reworded in Cases alone, bob's order goes
            // out with alice's token and is no longer a test of the balance.
            var status = await c.OrderAsync(what == "beyond the balance" ? bob : alice, order);
            var after = (await c.StarsAsync("alice"), await c.StarsAsync("bob"));
            cases++;
            if (status == 1 || before != after) { accepted++; note($"tampered order accepted: {what} -> {status}"); }
        }
        // Comes after the loop, so its charge cannot fall between a case's two balance readings.
        var valid = await c.OrderAsync(alice, Order("alice", "inv-alice", "alice-soul", "valid-order", 30, [Entry("hat1", 30, "A0522D")],
            $"http://127.0.0.1:{c.Port}/v0/b/{BenchSeed.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"));
        return (cases, accepted, valid == 1);
    }
}

internal static class JsonObjectExtensions
{
    /// <summary>
    /// Changes the object in place and returns the same instance, not a copy, so a field can be
    /// overwritten within a single expression.
    /// </summary>
    public static JsonObject Also(this JsonObject o, Action<JsonObject> change)
    {
        change(o);
        return o;
    }
}
