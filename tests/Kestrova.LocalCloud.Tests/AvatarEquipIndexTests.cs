using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;
using static Kestrova.LocalCloud.Tests.Support.EquipOrders;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// avatar_equip finds the copies an order may touch through the equality index, and reads the whole collection when the
/// index cannot tell: one order gives the same answer either way.
/// </summary>
public sealed class AvatarEquipIndexTests
{
    private const string Unindexed = """
        { "indexes": [], "fieldOverrides": [ { "collectionGroup": "equips_collection", "fieldPath": "equipped_by_ref", "indexes": [] } ] }
        """;

    // Whether every copy names its wearer by a text the index keeps; which lookup the index cannot answer, and why.
    public static TheoryData<string, string> Ways => new()
    {
        { "every copy names its wearer", "no lookup missing" },
        { "every copy names its wearer", "worn-here lookup missing: the wearer field is not indexed" },
        { "a copy names no wearer", "no lookup missing" },
        { "a copy names no wearer", "unworn lookup missing: item ids too long for the index" },
        { "a copy names no wearer", "worn-here lookup missing: the wearer field is not indexed" },
        { "the wearer's id is too long for the index", "worn-here lookup missing: the avatar's name too long for the index" },
        { "the wearer's id is too long for the index", "both lookups missing: the avatar's name and item ids too long for the index" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public async Task An_order_puts_on_keeps_and_takes_off_the_same_copies_whichever_way_they_are_found(string wearers, string lookups)
    {
        var seed = lookups.Contains("not indexed", StringComparison.Ordinal) ? SeedFolder.Make(Unindexed) : null;
        var cloud = new TestCloud(null, seed: seed ?? "test");
        await cloud.InitializeAsync();
        try
        {
            var soul = wearers.StartsWith("the wearer's id", StringComparison.Ordinal) ? new string('s', 600) : "alice-soul";
            var (kept, put) = lookups.Contains("item ids", StringComparison.Ordinal) ? (new string('k', 600), new string('p', 600)) : ("hat1", "hat2");
            var writes = new List<JsonNode>
            {
                V.Delete(Copies + "copy-hat2"), V.Delete(Copies + "copy-shirt"),
                V.Update("souls/" + soul, ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false))),
                Copy("k-kept", kept, soul), Copy("m-off", "shirt-free", soul), Copy("p-put", put, null), Copy("q-other", put, "other-soul"),
            };
            foreach (var id in new[] { kept, put }.Where(i => i.Length > 100))
                writes.Add(V.Update("equips/" + id, ("rarity", V.Int(1)), ("current_price", V.Int(30)), ("is_active", V.Bool(true)),
                    ("is_deleted", V.Bool(false)), ("is_production", V.Bool(true))));
            if (wearers == "a copy names no wearer")
                writes.Add(V.Update(Copies + "n-no-wearer",
                    ("equip_id", V.Str("shirt-free")), ("equip_ref", V.Ref("equips/shirt-free")), ("is_deleted", V.Bool(false))));
            await cloud.AdminCommitAsync(writes.ToArray());
            var orders = new EquipOrders(cloud);
            var prices = kept == "hat1" ? (30, 50) : (30, 30);

            var result = await orders.CallAsync(await cloud.SignInAsync("alice"),
                orders.Order("op-index", 0, [Entry(kept, prices.Item1), Entry(put, prices.Item2)], soul: soul, body: "", head: ""));

            Assert.True(Status(result) == 1, result.ToJsonString());
            Assert.Equal(100, await cloud.StarsAsync("alice"));
            Assert.Equal((soul, "", soul, "other-soul"),
                (await orders.WearerOf("k-kept"), await orders.WearerOf("m-off"), await orders.WearerOf("p-put"), await orders.WearerOf("q-other")));
            if (wearers == "a copy names no wearer") Assert.Null(await orders.WearerOf("n-no-wearer"));
            Assert.Equal([V.Root + "/" + Copies + "k-kept", V.Root + "/" + Copies + "p-put"], Refs(await orders.DocAsync("orders/op-index"), "worn_copy_refs"));
            Assert.Equal(wearers == "a copy names no wearer" ? 5 : 4, (await orders.CopiesAsync()).Count);
        }
        finally
        {
            await cloud.DisposeAsync();
            if (seed is not null) Directory.Delete(seed, recursive: true);
        }
    }

    private static JsonObject Copy(string id, string equip, string? wearer) => V.Update(Copies + id,
        ("equip_id", V.Str(equip)), ("equip_ref", V.Ref("equips/" + equip)), ("is_deleted", V.Bool(false)),
        ("equipped_by_id", V.Str(wearer ?? "")), ("equipped_by_type", V.Str(wearer is null ? "" : "soul")),
        ("equipped_by_ref", wearer is null ? V.Null() : V.Ref("souls/" + wearer)));
}
