using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;
using static Kestrova.LocalCloud.Tests.Support.EquipOrders;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Which copies an avatar_equip order puts on, makes, moves and takes off, and what it writes on them.</summary>
public class AvatarEquipCopyTests : EquipOrderTests
{
    public AvatarEquipCopyTests() : this(PurchaseStoreKind.InProcess) { }

    /// <summary>The same cases against another implementation of the purchase's transactions.</summary>
    protected AvatarEquipCopyTests(PurchaseStoreKind store) : base(store) { }

    protected override Task ArrangeAsync() =>
        cloud.AdminCommitAsync(V.Update("souls/other-soul", ("created_by", V.Ref("users/bob")), ("is_deleted", V.Bool(false))));

    private static JsonObject CopyOf(string id, string equipId, string wearer) => V.Update(Copies + id,
        ("equip_id", V.Str(equipId)), ("equip_ref", V.Ref("equips/" + equipId)), ("is_deleted", V.Bool(false)),
        ("equipped_by_id", V.Str(wearer == "nobody" ? "" : wearer)), ("equipped_by_type", V.Str(wearer == "nobody" ? "" : "soul")),
        ("equipped_by_ref", wearer == "nobody" ? V.Null() : V.Ref("souls/" + wearer)));

    // Copies of hat1 before the order, each "id:wearer" (alice-soul wears the order's avatar), and the copy it puts on
    // ("new" when it buys one).
    public static TheoryData<string, string, string> CopyChoices => new()
    {
        { "no copy", "", "new" },
        { "a copy worn by another avatar only", "a-other:other-soul", "new" },
        { "an unworn copy", "a-free:nobody", "a-free" },
        { "an unworn copy before one worn here", "a-free:nobody b-here:alice-soul", "b-here" },
        { "a copy worn here before an unworn one", "a-here:alice-soul b-free:nobody", "a-here" },
        { "a copy worn by another avatar before an unworn one", "a-other:other-soul b-free:nobody", "b-free" },
    };

    [Theory]
    [MemberData(nameof(CopyChoices))]
    public async Task An_order_wears_a_copy_worn_here_before_an_unworn_one_and_buys_one_only_when_neither_exists(string what, string before, string picked)
    {
        var copies = before.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (Id: c.Split(':')[0], Wearer: c.Split(':')[1])).ToList();
        if (copies.Count > 0) await cloud.AdminCommitAsync(copies.Select(c => (JsonNode)CopyOf(c.Id, "hat1", c.Wearer)).ToArray());
        var charged = picked == "new" ? 30 : 0;

        var result = await orders.CallAsync(alice, orders.Order("op-pick", charged, [Entry("hat1", 30, isBuy: picked == "new")]));

        Assert.True(Status(result) == 1, $"{what}: {result.ToJsonString()}");
        Assert.Equal(100 - charged, await cloud.StarsAsync("alice"));
        var hats = (await orders.CopiesAsync()).Where(c => Text(c, "equip_id") == "hat1").ToList();
        var worn = Assert.Single(hats, c => Text(c, "equipped_by_id") == "alice-soul");
        foreach (var (id, wearer) in copies.Where(c => c.Id != picked))
            Assert.True((wearer == "nobody" ? "" : wearer) == Text(hats.Single(h => Id(h) == id), "equipped_by_id"), $"{what}: {id} changed wearer");
        var record = await orders.DocAsync("orders/op-pick");
        Assert.Equal([worn["name"]!.GetValue<string>()], Refs(record, "worn_copy_refs"));
        if (picked != "new")
        {
            Assert.Equal(picked, Id(worn));
            Assert.Equal(copies.Count, hats.Count);
            Assert.Empty(Refs(record, "bought_copy_refs"));
            return;
        }
        // A copy made from the catalogue: the item it is, the order that made it, when, and not deleted.
        Assert.Equal(copies.Count + 1, hats.Count);
        Assert.DoesNotContain(Id(worn), copies.Select(c => c.Id));
        Assert.Equal(V.Root + "/equips/hat1", RefOf(worn, "equip_ref"));
        Assert.Equal(V.Root + "/orders/op-pick", RefOf(worn, "created_order_ref"));
        Assert.Equal(V.Root + "/orders/op-pick", RefOf(worn, "updated_order_ref"));
        static string? Time(JsonNode doc) => doc["fields"]!["created_at"]?["timestampValue"]?.GetValue<string>();
        Assert.Equal(Time(record), Time(worn));
        Assert.False(Flag(worn, "is_deleted"));
        Assert.Equal([worn["name"]!.GetValue<string>()], Refs(record, "bought_copy_refs"));
        Assert.Equal(3, Integer(await orders.DocAsync("inventories/inv-alice"), "quantity"));
    }

    [Fact]
    public async Task After_an_order_the_avatar_wears_exactly_the_copies_of_its_items()
    {
        // copy-hat2 is worn here already, copy-shirt is unworn, hat1 is bought.
        var result = await orders.CallAsync(alice, orders.Order("op-all", 30,
            [Entry("hat1", 30, isBuy: true), Entry("shirt-free", 0), Entry("hat2", 50)]));

        Assert.Equal(1, Status(result));
        var copies = await orders.CopiesAsync();
        var hat1 = Assert.Single(copies, c => Text(c, "equip_id") == "hat1")["name"]!.GetValue<string>();
        var worn = copies.Where(c => RefOf(c, "equipped_by_ref") == V.Root + "/souls/alice-soul").Select(c => c["name"]!.GetValue<string>());
        string[] expected = [hat1, V.Root + "/" + Copies + "copy-shirt", V.Root + "/" + Copies + "copy-hat2"];
        Assert.Equal(expected.Order(StringComparer.Ordinal), worn.Order(StringComparer.Ordinal));
        Assert.Equal(expected, Refs(await orders.DocAsync("orders/op-all"), "worn_copy_refs"));
        Assert.All(copies, c => Assert.Equal("alice-soul", Text(c, "equipped_by_id")));
    }

    [Fact]
    public async Task A_twin_taking_over_its_soul_moves_only_the_copies_that_soul_wears()
    {
        static JsonObject Worn(string id, string equip, string refPath, string type) => V.Update(Copies + id,
            ("equip_id", V.Str(equip)), ("equip_ref", V.Ref("equips/" + equip)), ("is_deleted", V.Bool(false)),
            ("equipped_by_id", V.Str(refPath.Split('/')[1])), ("equipped_by_ref", V.Ref(refPath)), ("equipped_by_type", V.Str(type)));
        await cloud.AdminCommitAsync(
            Worn("t-twin-hat2", "hat2", "souls/alice-twin", "soul"),
            Worn("t-twin-hat1", "hat1", "souls/alice-twin", "soul"),
            Worn("u-soul-hat1", "hat1", "souls/alice-soul", "soul"),
            // A copy that names the twin's soul but as a user's wear is no copy that soul wears.
            Worn("v-mistyped", "shirt-free", "souls/alice-twin", "user"));

        var result = await orders.CallAsync(alice, orders.Order("op-move", 0, [Entry("hat2", 50)], soul: "alice-twin", twin: true, transfer: true));

        Assert.Equal(1, Status(result));
        var twinHat = await orders.DocAsync(Copies + "t-twin-hat2");
        Assert.Equal((V.Root + "/users/alice", "user", "alice"),
            (RefOf(twinHat, "equipped_by_ref"), Text(twinHat, "equipped_by_type"), Text(twinHat, "equipped_by_id")));
        Assert.Equal("", await orders.WearerOf("t-twin-hat1"));
        Assert.Equal("alice-soul", await orders.WearerOf("u-soul-hat1"));
        Assert.Equal("alice-soul", await orders.WearerOf("copy-hat2"));
        var mistyped = await orders.DocAsync(Copies + "v-mistyped");
        Assert.Equal((V.Root + "/souls/alice-twin", "user"), (RefOf(mistyped, "equipped_by_ref"), Text(mistyped, "equipped_by_type")));
        Assert.Equal("", await orders.WearerOf("copy-shirt"));
    }

    public static TheoryData<string?, string?, string?> Colours => new()
    {
        { "A0522D", null, null },
        { null, "112233", null },
        { null, null, "445566" },
        { "A0522D", "112233", "445566" },
        { null, null, null },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public async Task Each_colour_of_an_item_is_written_exactly_when_given(string? top, string? mid, string? bottom)
    {
        var expected = new Dictionary<string, string?> { ["color_top"] = top, ["color_mid"] = mid, ["color_bottom"] = bottom }
            .Where(c => c.Value is not null).ToDictionary(c => c.Key, c => c.Value!);

        var result = await orders.CallAsync(alice, orders.Order("op-colour", 30, [
            Entry("hat1", 30, isBuy: true, top: top, mid: mid, bottom: bottom),
            Entry("shirt-free", 0, changeColour: true, top: top, mid: mid, bottom: bottom),
            Entry("hat2", 50, top: "FFFFFF", mid: "FFFFFF", bottom: "FFFFFF")]));

        Assert.Equal(1, Status(result));
        var copies = await orders.CopiesAsync();
        Assert.Equal(expected, TextsOf(copies.Single(c => Text(c, "equip_id") == "hat1")["fields"]!["equip_selected_color"]));
        Assert.Equal(expected, TextsOf(copies.Single(c => Id(c) == "copy-shirt")["fields"]!["equip_selected_color"]));
        // A worn copy whose colours the order does not change keeps its own.
        var seeded = copies.Single(c => Id(c) == "copy-hat2");
        Assert.Equal(new Dictionary<string, string> { ["color_top"] = "#112233" }, TextsOf(seeded["fields"]!["equip_selected_color"]));
        var list = (await orders.DocAsync("orders/op-colour"))["fields"]!["equip_list"]!["arrayValue"]!["values"]!.AsArray();
        Assert.Equal(expected, TextsOf(list[0]!["mapValue"]!["fields"]!["equip_selected_color"]));
        Assert.Equal(expected, TextsOf(list[1]!["mapValue"]!["fields"]!["equip_selected_color"]));
    }

    [Theory]
    [InlineData("avatar_photo_path")]
    [InlineData("avatar_head_photo_path")]
    public async Task A_photo_sent_as_null_is_recorded_as_null_and_the_avatar_keeps_the_photo_it_had(string field)
    {
        Assert.Equal(1, Status(await orders.CallAsync(alice, orders.Order("op-photos", 0, [Entry("shirt-free", 0)]))));
        var kept = Text(await orders.DocAsync("souls/alice-soul"), field);
        var order = orders.Order("op-no-photo", 0, [Entry("shirt-free", 0)]);
        order[field] = null;

        Assert.Equal(1, Status(await orders.CallAsync(alice, order)));

        var record = await orders.DocAsync("orders/op-no-photo");
        Assert.True(IsNull(record, field), record.ToJsonString());
        var other = field == "avatar_photo_path" ? "avatar_head_photo_path" : "avatar_photo_path";
        Assert.Equal(order[other]!.GetValue<string>(), Text(record, other));
        Assert.NotNull(kept);
        Assert.Equal(kept, Text(await orders.DocAsync("souls/alice-soul"), field));
    }
}
