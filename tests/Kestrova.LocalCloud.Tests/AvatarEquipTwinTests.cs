using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;
using static Kestrova.LocalCloud.Tests.Support.EquipOrders;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// A twin first saved where the user has none: the order makes the twin's soul in the world it names, once, with the
/// fields the dressing room and the host read, and later orders dress that soul.
/// </summary>
public class AvatarEquipTwinTests : EquipOrderTests
{
    private const string World = "w3";

    public AvatarEquipTwinTests() : this(PurchaseStoreKind.InProcess) { }

    /// <summary>The same cases against another implementation of the purchase's transactions.</summary>
    protected AvatarEquipTwinTests(PurchaseStoreKind store) : base(store) { }

    // Alice has her twin in w1 only.
    protected override Task ArrangeAsync() => cloud.AdminCommitAsync(V.Update("worlds/" + World, ("name", V.Str("Lighthouse Bay"))));

    private JsonObject NewTwinOrder(string operationId, long total, JsonObject[] entries, string world = World, string? head = null)
    {
        var order = orders.Order(operationId, total, entries, soul: "", twin: true, head: head);
        order["world_id"] = world;
        return order;
    }

    private async Task<List<JsonNode>> SoulsIn(string world)
    {
        var query = new JsonObject
        {
            ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "souls" }),
            ["where"] = V.FieldFilter("world_id", "EQUAL", V.Str(world)),
        };
        var r = await cloud.QueryAsync(TestCloud.AdminToken, query);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        return r.Json!.AsArray().Where(e => e!["document"] is not null).Select(e => e!["document"]!).ToList();
    }

    [Fact]
    public async Task The_first_save_of_a_twin_makes_its_soul_in_the_world_once_and_later_saves_dress_that_soul()
    {
        var order = NewTwinOrder("op-twin-new", 30, [Entry("hat1", 30, isBuy: true)]);

        Assert.Equal(Saved, Status(await orders.CallAsync(alice, order)));

        var twin = Assert.Single(await SoulsIn(World));
        Assert.Equal("Alice", Text(twin, "name"));
        Assert.True(Flag(twin, "is_twin"));
        Assert.False(Flag(twin, "is_deleted"));
        Assert.Equal(V.Root + "/users/alice", RefOf(twin, "created_by"));
        Assert.Equal(V.Root + "/worlds/" + World, RefOf(twin, "world_ref"));
        Assert.Equal("Lighthouse Bay", Text(twin, "location"));
        Assert.True(Flag(twin, "is_avatar_created"));
        Assert.Equal(orders.BodyPhoto("alice"), Text(twin, "avatar_photo_path"));
        Assert.True(Flag(twin, "is_avatar_photo_uploaded"));
        // A null where a reader expects a flag, a number or a time would make the record unreadable to the module.
        Assert.DoesNotContain(twin["fields"]!.AsObject(), f => f.Value is JsonObject v && v.ContainsKey("nullValue"));
        // The twin wears as the user, whose record keeps the photos as before.
        var hat = Assert.Single(await orders.CopiesAsync(), c => Text(c, "equip_id") == "hat1");
        Assert.Equal((V.Root + "/users/alice", "user"), (RefOf(hat, "equipped_by_ref"), Text(hat, "equipped_by_type")));
        Assert.Equal(orders.BodyPhoto("alice"), Text(await orders.DocAsync("users/alice"), "avatar_photo_path"));
        Assert.Equal(70, await cloud.StarsAsync("alice"));

        // The same order again is the order already made: charged once, one twin.
        Assert.Equal(KnownOrder, Status(await orders.CallAsync(alice, order)));
        Assert.Single(await SoulsIn(World));
        Assert.Equal(70, await cloud.StarsAsync("alice"));

        // A client that still knows no soul of the twin saves again: the same soul takes the new photo.
        var head = orders.PhotoUrl("souls/head_photo/alice202501020304050607.png");
        Assert.Equal(Saved, Status(await orders.CallAsync(alice, NewTwinOrder("op-twin-again", 0, [Entry("hat1", 30)], head: head))));
        var again = Assert.Single(await SoulsIn(World));
        Assert.Equal(Id(twin), Id(again));
        Assert.Equal(head, Text(again, "avatar_head_photo_path"));
        Assert.Equal(70, await cloud.StarsAsync("alice"));
        // Her twin in another world is another soul, untouched.
        Assert.Null(Text(await orders.DocAsync("souls/alice-twin"), "avatar_photo_path"));
    }

    [Theory]
    [InlineData("harbour", "", 1)]
    [InlineData("a/b", "The world id is not a valid document id.", 0)]
    [InlineData("__hidden__", "The world id is not a valid document id.", 0)]
    public async Task A_world_without_a_record_still_gets_the_twin_and_a_bad_world_id_is_refused_with_nothing_written(string world, string reason,
        int souls)
    {
        var result = await orders.CallAsync(alice, NewTwinOrder("op-twin-elsewhere", 30, [Entry("hat1", 30, isBuy: true)], world: world));

        Assert.Equal((souls == 1 ? Saved : Refused, souls == 1 ? null : reason), (Status(result), Reason(result)));
        var made = await SoulsIn(world);
        Assert.Equal(souls, made.Count);
        if (souls == 1) Assert.Equal(("", V.Root + "/worlds/" + world), (Text(made[0], "location"), RefOf(made[0], "world_ref")));
        Assert.Equal(100 - 30 * souls, await cloud.StarsAsync("alice"));
        Assert.Equal(souls == 1 ? HttpStatusCode.OK : HttpStatusCode.NotFound,
            (await cloud.GetDocAsync(TestCloud.AdminToken, "orders/op-twin-elsewhere")).Status);
    }

    [Fact]
    public async Task A_twin_that_names_its_soul_is_dressed_there_and_no_other_soul_is_made()
    {
        var order = orders.Order("op-twin-named", 0, [Entry("shirt-free", 0)], soul: "alice-twin", twin: true);
        order["world_id"] = World;

        Assert.Equal(Saved, Status(await orders.CallAsync(alice, order)));

        Assert.Empty(await SoulsIn(World));
        Assert.Equal(orders.BodyPhoto("alice"), Text(await orders.DocAsync("souls/alice-twin"), "avatar_photo_path"));
    }

    private const int Saved = 1, Refused = 2, KnownOrder = 4;
}
