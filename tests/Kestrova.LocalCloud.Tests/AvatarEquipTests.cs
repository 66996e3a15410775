/*
 * Sends avatar_equip orders through the apiTransparentProxy function of a local test cloud and
 * checks the reply together with the stars, copies, avatar and order documents left behind. Entry
 * and Order build a request that is consistent by default, and a test overrides the part it is
 * about. Call returns the reply's code and status, where status 1 is a saved order, 2 a refused
 * one, 3 too few stars and 4 an order already saved. Small helpers unpack the typed field values
 * of stored documents. InitializeAsync must have run first, since it starts the cloud and signs
 * alice in.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// avatar_equip, the server of the purchase. The test seed: alice has 100 stars and inventory inv-alice,
/// holding a copy of hat2 worn by her soul alice-soul and an unworn free shirt; hat1 costs 30, hat2 50.
/// </summary>
public class AvatarEquipTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to TestCloud.StartAsync, so that a derived class runs the inherited cases against its
    /// own kind of store.
    /// </summary>
    private readonly PurchaseStoreKind store;

    /// <summary>
    /// xUnit uses this public constructor; a derived class needs one of its own that passes its
    /// store kind to the protected one.
    /// </summary>
    public AvatarEquipTests() : this(PurchaseStoreKind.InProcess) { }

    /// <summary>The same cases against another implementation of the purchase's transactions.</summary>
    protected AvatarEquipTests(PurchaseStoreKind store) => this.store = store;

    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test; null! only quiets the compiler
    /// until then.
    /// </summary>
    private TestCloud cloud = null!;
    /// <summary>
    /// The token that alice's calls are made with, not her user id, which requests carry as the
    /// text "alice".
    /// </summary>
    private string alice = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case starts its own cloud and may change
    /// the seeded documents without regard to the others.
    /// </summary>
    public async Task InitializeAsync()
    {
        cloud = await TestCloud.StartAsync(store);
        alice = await cloud.SignInAsync("alice");
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    /// <summary>
    /// Builds one item of equip_list. A bare id such as hat1 becomes equips/hat1, while a text with
    /// a slash is taken as the full path, which lets refusal cases point outside the catalogue.
    /// is_free follows from the claimed price alone, so the free shirt sent with a price of 30 goes
    /// out with is_free false.
    /// </summary>
    private static JsonObject Entry(string equip, bool isBuy, long price, bool changeColour = false, string? top = null) => new()
    {
        ["equip_path"] = equip.Contains('/') ? equip : "equips/" + equip,
        ["equip_collection_id"] = "",
        ["star_count"] = price,
        ["is_not_change"] = false,
        ["is_buy"] = isBuy,
        ["is_free"] = price == 0,
        ["is_change_color"] = changeColour,
        ["color_top"] = top,
        ["color_mid"] = null,
        ["color_bottom"] = null,
        ["type"] = "single",
    };

    /// <summary>
    /// Escapes the object name as a single path segment, so its slashes become %2F:
    /// souls/body_photo/alice.png is sent as souls%2Fbody_photo%2Falice.png.
    /// </summary>
    private string PhotoUrl(string name) =>
        $"{cloud.Server.BaseUrl}/v0/b/{cloud.Server.Bucket}/o/{Uri.EscapeDataString(name)}?alt=media&token=t";

    /// <summary>
    /// The defaults fit together: photos are named after the soul, or after the user when the order
    /// is for a twin, and equipped_by_type follows is_twin. Only a null body or head gets a
    /// default, so an empty string is sent as it is. A JsonNode can have just one parent, so an
    /// entry object put into one order cannot be put into a second.
    /// </summary>
    private JsonObject Order(string operationId, long total, JsonObject[] entries, string user = "alice", string soul = "alice-soul",
        string inventory = "inv-alice", bool twin = false, bool transfer = false, string? body = null, string? head = null) => new()
    {
        ["function_name"] = "avatar_equip",
        ["user_id"] = user,
        ["inventory_id"] = inventory,
        ["ugc_soul_id"] = soul,
        ["operation_id"] = operationId,
        ["total_star_cost"] = total,
        ["avatar_photo_path"] = body ?? PhotoUrl($"souls/body_photo/{(twin ? user : soul)}.png"),
        ["avatar_head_photo_path"] = head ?? PhotoUrl($"souls/head_photo/{(twin ? user : soul)}202401020304050607.png"),
        ["equipped_by_type"] = twin ? "user" : "soul",
        ["is_twin"] = twin,
        ["transfer_equips"] = transfer,
        ["equip_list"] = new JsonArray(entries.Select(e => (JsonNode?)e).ToArray()),
    };

    /// <summary>
    /// Serves answers that arrive as HTTP 200, which includes refused orders: those are told by the
    /// status inside the result. Any other HTTP status fails the test and shows the reply's text.
    /// Tests that need the message or expect an HTTP error call the cloud directly.
    /// </summary>
    private async Task<(int Code, int Status)> Call(string token, JsonObject order)
    {
        var r = await cloud.CallAsync(token, "apiTransparentProxy", order);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        return (r.Result!["code"]!.GetValue<int>(), r.Result!["status"]!.GetValue<int>());
    }

    /// <summary>
    /// Lists an inventory's copies with the admin token and without a filter on is_deleted, so
    /// deleted copies count too.
    /// </summary>
    private async Task<List<JsonNode>> Copies(string inventory = "inv-alice")
    {
        var r = await cloud.QueryAsync(TestCloud.AdminToken,
            new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "equips_collection" }) }, "inventories/" + inventory);
        // A query answer can hold an entry without a document, for instance when nothing matched;
        // dropping it keeps the count to real copies.
        return r.Json!.AsArray().Where(e => e!["document"] is not null).Select(e => e!["document"]!).ToList();
    }

    /// <summary>
    /// Stored values come wrapped in their type, such as stringValue. A missing field or one of
    /// another type gives null, which an assertion can tell from an empty text.
    /// </summary>
    private static string? Text(JsonNode doc, string field) => doc["fields"]![field]?["stringValue"]?.GetValue<string>();
    /// <summary>
    /// Integers travel as strings in this JSON form, so the number has to be parsed; a missing
    /// field gives null.
    /// </summary>
    private static long? Integer(JsonNode doc, string field) => doc["fields"]![field]?["integerValue"] is JsonNode n ? long.Parse(n.GetValue<string>()) : null;
    private static bool? Flag(JsonNode doc, string field) => doc["fields"]![field]?["booleanValue"]?.GetValue<bool>();
    /// <summary>
    /// An empty array can come without a "values" member, which is read as an empty list. A field
    /// that is missing altogether throws instead.
    /// </summary>
    private static List<JsonNode> Items(JsonNode doc, string field) => doc["fields"]![field]!["arrayValue"]!["values"]?.AsArray().Select(v => v!)
        .ToList() ?? [];
    private async Task<JsonNode> Doc(string path) => (await cloud.GetDocAsync(TestCloud.AdminToken, path)).Json!;
    /// <summary>
    /// The result is the full document name, so expected values are written with V.Root in front of
    /// the path.
    /// </summary>
    private static string? RefOf(JsonNode doc, string field) => doc["fields"]![field]?["referenceValue"]?.GetValue<string>();

    /// <summary>
    /// The shirt is sent with a price of 30 but is free and not bought, so the right total is the
    /// hat's 30 alone and 100 stars become 70.
    /// </summary>
    [Fact]
    public async Task An_order_charges_the_stars_creates_the_bought_copy_dresses_the_avatar_and_stores_its_photos()
    {
        var order = Order("op-1", 30,
            [Entry("hat1", isBuy: true, 30, top: "A0522D"), Entry("shirt-free", isBuy: false, 30, changeColour: true, top: "#FF0000")]);

        Assert.Equal((1, 1), await Call(alice, order));

        Assert.Equal(70, await cloud.StarsAsync("alice"));
        var copies = await Copies();
        var soulRef = V.Root + "/souls/alice-soul";
        var hat1 = Assert.Single(copies, c => Text(c, "equip_id") == "hat1");
        Assert.Equal(soulRef, RefOf(hat1, "equipped_by_ref"));
        Assert.Equal("alice-soul", Text(hat1, "equipped_by_id"));
        Assert.Equal(V.Root + "/orders/op-1", RefOf(hat1, "created_order_ref"));
        Assert.Equal("soul", Text(hat1, "equipped_by_type"));
        Assert.False(Flag(hat1, "is_deleted"));
        // Colours are stored as sent: this one has no leading #, the shirt's below has one, and
        // both forms are accepted.
        Assert.Equal("A0522D", hat1["fields"]!["equip_selected_color"]!["mapValue"]!["fields"]!["color_top"]!["stringValue"]!.GetValue<string>());
        var shirt = Assert.Single(copies, c => Text(c, "equip_id") == "shirt-free");
        Assert.Equal(soulRef, RefOf(shirt, "equipped_by_ref"));
        Assert.Equal("#FF0000", shirt["fields"]!["equip_selected_color"]!["mapValue"]!["fields"]!["color_top"]!["stringValue"]!.GetValue<string>());
        // The soul wore hat2 until now and the order does not list it, so the copy is taken off
        // but stays in the inventory.
        var hat2 = Assert.Single(copies, c => Text(c, "equip_id") == "hat2");
        Assert.Equal("", Text(hat2, "equipped_by_id"));
        var soul = (await cloud.GetDocAsync(TestCloud.AdminToken, "souls/alice-soul")).Json!["fields"]!;
        Assert.Equal(PhotoUrl("souls/body_photo/alice-soul.png"), soul["avatar_photo_path"]!["stringValue"]!.GetValue<string>());
        Assert.True(soul["is_avatar_photo_uploaded"]!["booleanValue"]!.GetValue<bool>());
        // The seed's two copies plus the bought hat make 3; the shirt was already there and adds
        // nothing.
        Assert.Equal(3, Integer(await Doc("inventories/inv-alice"), "quantity"));
        // Read with alice's own token, so this also shows that a buyer may read her order.
        var record = (await cloud.GetDocAsync(alice, "orders/op-1")).Json!;
        Assert.Equal(30, Integer(record, "total_star_cost"));
        Assert.Equal((100, 70), (Integer(record, "stars_before"), Integer(record, "stars_after")));
        // Only the copy created by this order is listed here; the shirt was worn but not bought,
        // so it appears in equip_list alone.
        Assert.Equal([hat1["name"]!.GetValue<string>()], Items(record, "bought_copy_refs").Select(v => v["referenceValue"]!.GetValue<string>()));
        Assert.Equal(["equips/hat1", "equips/shirt-free"],
            Items(record, "equip_list").Select(v => v["mapValue"]!["fields"]!["equip_path"]!["stringValue"]!.GetValue<string>()));
        Assert.Equal(PhotoUrl("souls/body_photo/alice-soul.png"), Text(record, "avatar_photo_path"));
        Assert.Equal(PhotoUrl("souls/head_photo/alice-soul202401020304050607.png"), Text(record, "avatar_head_photo_path"));
    }

    /// <summary>
    /// The second order finds the copy bought by the first, so the 70 stars, the single hat1 and
    /// the quantity of 3 stay as they were. Its entry still carries the catalogue price of 30 while
    /// the total is 0, because the total counts what is bought, not what is worn.
    /// </summary>
    [Fact]
    public async Task Wearing_a_bought_item_again_in_a_later_order_charges_nothing()
    {
        Assert.Equal((1, 1), await Call(alice, Order("op-buy", 30, [Entry("hat1", true, 30)])));

        Assert.Equal((1, 1), await Call(alice, Order("op-again", 0, [Entry("hat1", false, 30)])));

        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Single(await Copies(), c => Text(c, "equip_id") == "hat1");
        Assert.Equal(3, Integer(await Doc("inventories/inv-alice"), "quantity"));
        Assert.Empty(Items(await Doc("orders/op-again"), "bought_copy_refs"));
    }

    /// <summary>
    /// The hat costs 30: a balance of 30 ends at 0 with status 1, while 29 gets status 3 and stays
    /// 29.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 0)]
    [InlineData(29, 3, 29)]
    public async Task An_order_may_spend_the_whole_balance_and_not_one_star_more(long balance, int status, long left)
    {
        await cloud.AdminCommitAsync(V.Update("users/alice", ("stars", V.Int(balance))));

        Assert.Equal((1, status), await Call(alice, Order("op-all", 30, [Entry("hat1", true, 30)])));

        Assert.Equal(left, await cloud.StarsAsync("alice"));
    }

    /// <summary>
    /// The coat's 20 and the hat's 30 make 50. With the flag at 1 both are bought, which leaves 50
    /// stars and a quantity of 2 + 2 = 4. With 0 the order is refused as a whole, including the hat
    /// that could be bought alone.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    public async Task Only_an_alpha_user_may_buy_an_item_that_is_not_released(long alphaFlag, int status)
    {
        await cloud.AdminCommitAsync(V.Update("users/alice", ("stars", V.Int(100)), ("is_alpha_user", V.Int(alphaFlag))));

        Assert.Equal((1, status), await Call(alice, Order("op-beta", 50, [Entry("coat-beta", true, 20), Entry("hat1", true, 30)])));

        Assert.Equal(status == 1 ? 50 : 100, await cloud.StarsAsync("alice"));
        Assert.Equal(status == 1 ? 4 : 2, Integer(await Doc("inventories/inv-alice"), "quantity"));
    }

    /// <summary>
    /// Status 4 would tell bob that his order had been saved, although the record under that id is
    /// alice's. A known id therefore counts as a retry only for its owner, and the refused order
    /// must not overwrite the record.
    /// </summary>
    [Fact]
    public async Task An_operation_id_of_another_users_order_is_refused_not_answered_as_known()
    {
        var bob = await cloud.SignInAsync("bob");
        Assert.Equal((1, 1), await Call(alice, Order("op-shared", 30, [Entry("hat1", true, 30)])));

        var reply = await Call(bob, Order("op-shared", 0, [], user: "bob", soul: "bob-soul", inventory: "inv-bob"));

        Assert.Equal((1, 2), reply);
        Assert.Equal("alice", Text(await Doc("orders/op-shared"), "user_id"));
    }

    [Fact]
    public async Task A_twin_order_without_transfer_equips_leaves_the_souls_items_and_marks_the_avatar_created()
    {
        // Adds a hat2 copy worn by the soul alice-twin, which the order does not list. Without
        // transfer_equips it must stay on that soul, while the listed shirt goes to the user
        // document, since a twin's items are worn by the user.
        await cloud.AdminCommitAsync(V.Update("inventories/inv-alice/equips_collection/copy-twin", ("equip_id", V.Str("hat2")),
            ("equipped_by_id", V.Str("alice-twin")), ("equipped_by_ref", V.Ref("souls/alice-twin")), ("equipped_by_type", V.Str("soul")),
                ("is_deleted", V.Bool(false))));
        // A twin's photo is named after the user alice, not after the soul alice-twin that the
        // order names.
        var head = PhotoUrl("souls/head_photo/alice202401020304050607.png");

        var reply = await Call(alice, Order("op-twin2", 0, [Entry("shirt-free", false, 0)], soul: "alice-twin", twin: true, head: head));

        Assert.Equal((1, 1), reply);
        Assert.Equal(V.Root + "/souls/alice-twin", RefOf(await Doc("inventories/inv-alice/equips_collection/copy-twin"), "equipped_by_ref"));
        Assert.Equal(V.Root + "/users/alice", RefOf(await Doc("inventories/inv-alice/equips_collection/copy-shirt"), "equipped_by_ref"));
        var twin = await Doc("souls/alice-twin");
        Assert.True(Flag(twin, "is_avatar_created"));
        // The same photo has to reach both the twin's soul and the user document.
        Assert.Equal(head, Text(twin, "avatar_head_photo_path"));
        Assert.Equal(head, Text(await Doc("users/alice"), "avatar_head_photo_path"));
    }

    /// <summary>
    /// Shared by the refusals that differ only in what is wrong with the photo location.
    /// </summary>
    private const string NotThisAvatarsPhoto = "A photo path is not this avatar's photo.";

    // Each refusal and the reason the caller is given.
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered total", "The total differs from the catalogue's: 30 stars." },
        { "foreign inventory", "The inventory is not the caller's." },
        { "foreign avatar", "The avatar is not the caller's." },
        { "deleted avatar", "The avatar is not the caller's." },
        { "another user's id", "The caller is not user_id." },
        { "unknown item", "\"equips/no-such-item\" is not in the catalogue." },
        { "retired item", "\"equips/retired\" is not on sale." },
        { "another avatar's photo", NotThisAvatarsPhoto },
        { "unreleased item", "\"equips/coat-beta\" is not on sale." },
        { "the same item twice", "\"equips/hat1\" is in the order twice." },
        { "another item price", "The price of \"equips/hat1\" differs from the catalogue's." },
        { "a free item's price that is neither", "The price of \"equips/shirt-free\" differs from the catalogue's." },
        { "a colour that is no colour code", "A colour is not a colour code." },
        { "a huge colour", "A colour is not a colour code." },
        { "a user path as item", "\"users/fake-item\" is not in the catalogue." },
        { "an order path as item", "\"orders/fake-item\" is not in the catalogue." },
        { "a full user name as item", $"\"{V.Root}/users/fake-item\" is not in the catalogue." },
        { "photo on another host", NotThisAvatarsPhoto },
        { "photo on another port", NotThisAvatarsPhoto },
        { "photo over https", NotThisAvatarsPhoto },
        { "photo as script", NotThisAvatarsPhoto },
        { "photo in another bucket", NotThisAvatarsPhoto },
        { "equipped_by_type of a twin on a soul", "equipped_by_type does not match is_twin." },
    };

    /// <summary>
    /// The reason is compared along with the status, because status 2 alone would also pass if the
    /// order were refused on other grounds than the case is about.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_order_answers_status_2_and_changes_nothing(string refusal, string reason)
    {
        // Documents outside the catalogue that look like items on sale, so that only the path tells them apart.
        JsonObject OnSale(string path) =>
            V.Update(path, ("is_active", V.Bool(true)), ("is_production", V.Bool(true)), ("rarity", V.Int(0)), ("current_price", V.Int(0)));
        await cloud.AdminCommitAsync(OnSale("users/fake-item"), OnSale("orders/fake-item"));
        // Many arms below use this one array, which works because only the chosen arm runs and so
        // the entry gets a single parent.
        var buyHat = new[] { Entry("hat1", true, 30) };
        // An arm spoils what its case is about and keeps the rest consistent. For "another item
        // price" the entry claims 1 but the total stays at the correct 30, so the item's price and
        // not the total must be the reason. A new name in Refusals needs its own arm, since an
        // unmatched one lands in the last.
        var order = refusal switch
        {
            "tampered total" => Order("op-r", 29, buyHat),
            "foreign inventory" => Order("op-r", 30, buyHat, inventory: "inv-bob"),
            "foreign avatar" => Order("op-r", 30, buyHat, soul: "bob-soul", body: "", head: ""),
            "deleted avatar" => Order("op-r", 30, buyHat, soul: "alice-gone"),
            "another user's id" => Order("op-r", 30, buyHat, user: "bob", soul: "bob-soul", inventory: "inv-bob"),
            "unknown item" => Order("op-r", 0, [Entry("no-such-item", true, 0)]),
            "retired item" => Order("op-r", 5, [Entry("retired", true, 5)]),
            "another avatar's photo" => Order("op-r", 30, buyHat, body: PhotoUrl("souls/body_photo/bob-soul.png")),
            "unreleased item" => Order("op-r", 20, [Entry("coat-beta", true, 20)]),
            "the same item twice" => Order("op-r", 60, [Entry("hat1", true, 30), Entry("hat1", true, 30)]),
            "another item price" => Order("op-r", 30, [Entry("hat1", true, 1)]),
            "a free item's price that is neither" => Order("op-r", 30, [Entry("hat1", true, 30), Entry("shirt-free", false, 7)]),
            "a colour that is no colour code" => Order("op-r", 30, [Entry("hat1", true, 30, top: "red")]),
            "a huge colour" => Order("op-r", 30, [Entry("hat1", true, 30, top: new string('A', 100_000))]),
            "a user path as item" => Order("op-r", 0, [Entry("users/fake-item", true, 0)]),
            "an order path as item" => Order("op-r", 0, [Entry("orders/fake-item", true, 0)]),
            "a full user name as item" => Order("op-r", 0, [Entry(V.Root + "/users/fake-item", true, 0)]),
            "photo on another host" => Order("op-r", 30, buyHat, body: $"http://evil.test/v0/b/{cloud.Server.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"),
            "photo on another port" =>
                Order("op-r", 30, buyHat, body: $"http://127.0.0.1:{cloud.Server.Port + 1}/v0/b/{cloud.Server.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"),
            "photo over https" => Order("op-r", 30, buyHat, body: PhotoUrl("souls/body_photo/alice-soul.png").Replace("http:", "https:")),
            "photo as script" => Order("op-r", 30, buyHat, body: $"javascript:alert(1)//v0/b/{cloud.Server.Bucket}/o/souls%2Fbody_photo%2Falice-soul.png"),
            "photo in another bucket" => Order("op-r", 30, buyHat, body: "gs://other-bucket/souls/body_photo/alice-soul.png"),
            _ => Order("op-r", 30, buyHat).Also(o => o["equipped_by_type"] = "user"),
        };

        // Sent without Call, because that helper drops the message compared below.
        var reply = await cloud.CallAsync(alice, "apiTransparentProxy", order);

        var result = reply.Result!;
        Assert.Equal((1, 2, reason), (result["code"]!.GetValue<int>(), result["status"]!.GetValue<int>(), result["message"]?.GetValue<string>()));
        Assert.Equal(100, await cloud.StarsAsync("alice"));
        // The arms share the id op-r, so this one lookup shows that no order was recorded.
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.GetDocAsync(TestCloud.AdminToken, "orders/op-r")).Status);
        Assert.Equal(2, (await Copies()).Count);
    }

    /// <summary>
    /// The shirt is claimed at 30 and marked as bought, yet the right total is 0. A claimed total
    /// of 30 gets status 2, not the 3 that bob's 10 stars might suggest; with 0 he receives the
    /// copy and keeps his 10 stars.
    /// </summary>
    [Theory]
    [InlineData(30, 2)]
    [InlineData(0, 1)]
    public async Task A_free_item_costs_nothing_whatever_its_current_price(long claimedTotal, int status)
    {
        var bob = await cloud.SignInAsync("bob");

        var reply = await Call(bob, Order("op-free", claimedTotal, [Entry("shirt-free", true, 30)], user: "bob", soul: "bob-soul", inventory: "inv-bob"));

        Assert.Equal((1, status), reply);
        Assert.Equal(10, await cloud.StarsAsync("bob"));
        Assert.Equal(status == 1 ? 1 : 0, (await Copies("inv-bob")).Count);
    }

    /// <summary>
    /// Bob has 10 stars and the hat costs 30. The total is right and the item is on sale, so only
    /// the balance stands in the way, and that has a status apart from the refusals.
    /// </summary>
    [Fact]
    public async Task Too_few_stars_answers_status_3()
    {
        var bob = await cloud.SignInAsync("bob");

        var reply = await Call(bob, Order("op-bob", 30, [Entry("hat1", true, 30)], user: "bob", soul: "bob-soul", inventory: "inv-bob"));

        Assert.Equal((1, 3), reply);
        Assert.Equal(10, await cloud.StarsAsync("bob"));
        Assert.Empty(await Copies("inv-bob"));
    }

    /// <summary>
    /// The operation id makes an order repeatable: a client that lost the first answer can send it
    /// again, gets status 4 and has paid 30 stars, not 60.
    /// </summary>
    [Fact]
    public async Task A_retried_order_answers_status_4_and_is_charged_once()
    {
        var order = Order("op-retry", 30, [Entry("hat1", true, 30)]);

        Assert.Equal((1, 1), await Call(alice, order));
        Assert.Equal((1, 4), await Call(alice, order));

        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Single(await Copies(), c => Text(c, "equip_id") == "hat1");
    }

    [Fact]
    public async Task Concurrent_retries_of_one_order_charge_it_exactly_once()
    {
        var order = Order("op-race", 30, [Entry("hat1", true, 30)]);

        // The 16 calls carry the same operation id, so looking it up and charging must act as one
        // step; if two calls both found the id unused, the hat would be paid for twice. Which call
        // wins is left open, so the replies are counted and not compared by position.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Call(alice, order)));

        Assert.Single(replies, r => r == (1, 1));
        Assert.Equal(15, replies.Count(r => r == (1, 4)));
        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Single(await Copies(), c => Text(c, "equip_id") == "hat1");
    }

    [Fact]
    public async Task Concurrent_orders_of_one_user_never_take_the_stars_below_zero()
    {
        // Gives alice ten more avatars, so that the orders dress different souls but share her
        // stars and inventory. created_by and is_deleted are what let these souls pass as her own.
        var souls = Enumerable.Range(0, 10)
            .Select(i => V.Update($"souls/extra-{i}", ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false)))).ToArray();
        await cloud.AdminCommitAsync(souls);

        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Call(alice, Order($"op-many-{i}", 30, [Entry("hat1", true, 30)], soul: $"extra-{i}"))));

        // 100 stars pay for three orders of 30 and leave 10, so the other seven get status 3 in
        // whatever sequence they run.
        Assert.Equal(3, replies.Count(r => r == (1, 1)));
        Assert.Equal(7, replies.Count(r => r == (1, 3)));
        Assert.Equal(10, await cloud.StarsAsync("alice"));
        Assert.Equal(3, (await Copies()).Count(c => Text(c, "equip_id") == "hat1"));
    }

    [Fact]
    public async Task A_twin_takes_over_the_items_of_its_soul_with_transfer_equips_and_keeps_its_photos_on_the_user()
    {
        // Now there are two hat2 copies: the seed's on alice-soul and this one on alice-twin. The
        // order must move this one to the user and leave the other avatar's hat where it is.
        await cloud.AdminCommitAsync(V.Update("inventories/inv-alice/equips_collection/copy-twin", ("equip_id", V.Str("hat2")),
            ("equipped_by_id", V.Str("alice-twin")), ("equipped_by_ref", V.Ref("souls/alice-twin")), ("equipped_by_type", V.Str("soul")),
                ("is_deleted", V.Bool(false))));
        // A gs path for the body photo, which has to be stored on the user unchanged and not
        // turned into a download URL.
        var gs = $"gs://{cloud.Server.Bucket}/souls/body_photo/alice.png";

        var reply = await Call(alice, Order("op-twin", 0, [Entry("hat2", false, 50)], soul: "alice-twin", twin: true, transfer: true, body: gs));

        Assert.Equal((1, 1), reply);
        var copy = (await cloud.GetDocAsync(TestCloud.AdminToken, "inventories/inv-alice/equips_collection/copy-twin")).Json!;
        Assert.Equal(V.Root + "/users/alice", RefOf(copy, "equipped_by_ref"));
        Assert.Equal("user", Text(copy, "equipped_by_type"));
        var other = (await cloud.GetDocAsync(TestCloud.AdminToken, "inventories/inv-alice/equips_collection/copy-hat2")).Json!;
        Assert.Equal(V.Root + "/souls/alice-soul", RefOf(other, "equipped_by_ref"));
        var user = (await cloud.GetDocAsync(alice, "users/alice")).Json!["fields"]!;
        Assert.Equal(gs, user["avatar_photo_path"]!["stringValue"]!.GetValue<string>());
        Assert.Equal(100, await cloud.StarsAsync("alice"));
    }

    /// <summary>
    /// In turn: missing fields, a total that is text, an unknown field, an item path that is a
    /// number, and an unknown function. These fail as calls with an HTTP error, unlike a
    /// well-formed order that breaks a rule, which is answered with status 2.
    /// </summary>
    [Theory]
    [InlineData("""{"function_name":"avatar_equip"}""")]
    [InlineData("""{"function_name":"avatar_equip","user_id":"alice","inventory_id":"inv-alice","operation_id":"x","total_star_cost":"lots","is_twin":false,"equip_list":[]}""")]
    [InlineData("""{"function_name":"avatar_equip","user_id":"alice","inventory_id":"inv-alice","operation_id":"x","total_star_cost":0,"is_twin":false,"equip_list":[],"discount":1}""")]
    [InlineData("""{"function_name":"avatar_equip","user_id":"alice","inventory_id":"inv-alice","operation_id":"x","total_star_cost":0,"is_twin":false,"equip_list":[{"equip_path":7}]}""")]
    [InlineData("""{"function_name":"no_such_function"}""")]
    public async Task A_malformed_call_gets_a_callable_error(string data)
    {
        var r = await cloud.CallAsync(alice, "apiTransparentProxy", JsonNode.Parse(data));

        Assert.True(r.Status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, r.Text);
        // Callable clients read the kind of failure from error.status, so the HTTP code alone is
        // not enough.
        Assert.NotNull(r.Json!["error"]!["status"]);
        Assert.Equal(100, await cloud.StarsAsync("alice"));
    }

    /// <summary>
    /// Prepares the write of one copy into alice's inventory. With byRefOnly the item is named by
    /// equip_ref alone and equip_id is left out; an empty wearer array leaves the copy without
    /// equipped_by fields.
    /// </summary>
    private static JsonObject CopyOf(string id, string equipId, (string Key, JsonNode Value)[] wearer, bool deleted = false, bool byRefOnly = false)
    {
        var fields = new List<(string, JsonNode)> { ("equip_ref", V.Ref("equips/" + equipId)), ("is_deleted", V.Bool(deleted)) };
        if (!byRefOnly) fields.Add(("equip_id", V.Str(equipId)));
        fields.AddRange(wearer);
        return V.Update("inventories/inv-alice/equips_collection/" + id, fields.ToArray());
    }

    /// <summary>
    /// The optional id replaces equipped_by_id only, while the reference keeps naming the soul.
    /// That allows a 600-letter wearer id next to a short reference.
    /// </summary>
    private static (string, JsonNode)[] WornBy(string soul, string? id = null) =>
        [("equipped_by_id", V.Str(id ?? soul)), ("equipped_by_ref", V.Ref("souls/" + soul)), ("equipped_by_type", V.Str("soul"))];

    /// <summary>
    /// Gives null when the copy has no equipped_by_id and an empty text when the field names
    /// nobody; copies that were taken off are expected to have the empty text.
    /// </summary>
    private async Task<string?> WearerOf(string copy) => Text(await Doc("inventories/inv-alice/equips_collection/" + copy), "equipped_by_id");

    /// <summary>
    /// Followed by name, a-worn-00 to a-worn-39 are worn and c-deleted is deleted, so e-unworn is
    /// picked. With the two extra copies, b-long-wearer is passed over as worn, and
    /// d-no-wearer-field sorts before e-unworn and is picked instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Among_many_copies_worn_elsewhere_an_order_puts_on_the_first_unworn_copy_and_takes_off_the_rest(bool someCopiesWrittenOtherwise)
    {
        // Name order decides among the copies: the worn and the deleted ones come before the one to pick. Copies
        // not written by the server may name no wearer at all (unworn), or one by an id too long for the index (worn).
        var writes = Enumerable.Range(0, 40).Select(i => CopyOf($"a-worn-{i:D2}", "hat1", WornBy($"other-{i}"))).ToList();
        writes.Add(CopyOf("c-deleted", "hat1", [("equipped_by_id", V.Str(""))], deleted: true));
        writes.Add(CopyOf("e-unworn", "hat1", [("equipped_by_id", V.Str(""))]));
        // Unworn, but of another item, so it must not be taken for a hat1.
        writes.Add(CopyOf("f-unworn-other-item", "hat2", [("equipped_by_id", V.Str(""))]));
        if (someCopiesWrittenOtherwise)
        {
            writes.Add(CopyOf("b-long-wearer", "hat1", WornBy("long", new string('w', 600))));
            writes.Add(CopyOf("d-no-wearer-field", "hat1", [], byRefOnly: true));
        }
        await cloud.AdminCommitAsync(writes.ToArray());

        // The entry is not a purchase and the total is 0, so the order can succeed only with a
        // copy that is already in the inventory.
        Assert.Equal((1, 1), await Call(alice, Order("op-many", 0, [Entry("hat1", false, 30)])));

        Assert.Equal(100, await cloud.StarsAsync("alice"));
        var picked = someCopiesWrittenOtherwise ? "d-no-wearer-field" : "e-unworn";
        Assert.Equal("alice-soul", await WearerOf(picked));
        if (someCopiesWrittenOtherwise)
        {
            // Both this copy and the picked one were free to wear, and only the first of them may
            // be put on.
            Assert.Equal("", await WearerOf("e-unworn"));
            Assert.Equal(new string('w', 600), await WearerOf("b-long-wearer"));
        }
        Assert.Equal("", await WearerOf("c-deleted"));
        Assert.Equal("", await WearerOf("f-unworn-other-item"));
        // One of the forty as a sample: a copy worn by another avatar keeps its wearer.
        Assert.Equal("other-7", await WearerOf("a-worn-07"));
        // The seed's hat2 was worn by alice-soul and is not in the order, so it is taken off.
        Assert.Equal("", await WearerOf("copy-hat2"));
        // The seed's two copies and those written here make 45, or 47 with the extra two, so the
        // order created none.
        Assert.Equal(writes.Count + 2, (await Copies()).Count);
    }

    [Fact]
    public async Task A_copy_written_without_a_wearer_after_earlier_orders_is_still_put_on_instead_of_bought()
    {
        // The first order finds every copy naming its wearer by a text; the write after it adds one that does not.
        Assert.Equal((1, 1), await Call(alice, Order("op-first", 30, [Entry("hat1", true, 30)])));
        // The second order is for another avatar because alice-soul already wears the bought hat.
        // That copy is taken, which leaves the one without a wearer field as the only hat1 that
        // alice-other can put on.
        await cloud.AdminCommitAsync(CopyOf("d-no-wearer-field", "hat1", [], byRefOnly: true),
            V.Update("souls/alice-other", ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false))));

        Assert.Equal((1, 1), await Call(alice, Order("op-second", 0, [Entry("hat1", false, 30)], soul: "alice-other",
            body: PhotoUrl("souls/body_photo/alice-other.png"), head: PhotoUrl("souls/head_photo/alice-other202401020304050607.png"))));

        // The balance is still the 70 left by the first order, so no second hat was paid for.
        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Equal("alice-other", await WearerOf("d-no-wearer-field"));
    }

    [Fact]
    public async Task An_item_whose_id_is_too_long_for_the_index_is_still_found_among_the_copies()
    {
        // The 600-letter id is used both as the name of the catalogue document and as the copy's
        // equip_id, so finding the item on sale and finding its copy both have to cope with it.
        var id = new string('h', 600);
        await cloud.AdminCommitAsync(
            V.Update("equips/" + id, ("rarity", V.Int(1)), ("current_price", V.Int(30)), ("is_active", V.Bool(true)), ("is_deleted", V.Bool(false)),
                ("is_production", V.Bool(true))),
            CopyOf("z-long", id, [("equipped_by_id", V.Str(""))]));

        Assert.Equal((1, 1), await Call(alice, Order("op-long", 0, [Entry(id, false, 30)])));

        Assert.Equal(100, await cloud.StarsAsync("alice"));
        Assert.Equal("alice-soul", await WearerOf("z-long"));
        // The seed's two copies and z-long, so no new copy was created in its place.
        Assert.Equal(3, (await Copies()).Count);
        // The whole id has to come back in the document's name, not a shortened form.
        Assert.Equal(V.Root + "/equips/" + id, (await Doc("equips/" + id))["name"]!.GetValue<string>());
    }

    /// <summary>
    /// judge_text answers code 1 for an ordinary name and 0 for one made of blanks, while time_out
    /// answers 1 even though its data is null.
    /// </summary>
    [Fact]
    public async Task The_other_functions_answer_as_the_module_reads_them()
    {
        var now = await cloud.CallAsync(alice, "getServerTimestamp", new JsonObject());
        var judged = await cloud.CallAsync(alice, "apiTransparentProxy",
            new JsonObject { ["function_name"] = "judge_text", ["data"] = new JsonObject { ["uid"] = "alice", ["text"] = "Pip", ["type"] = "name" } });
        var blank = await cloud.CallAsync(alice, "apiTransparentProxy",
            new JsonObject { ["function_name"] = "judge_text", ["data"] = new JsonObject { ["uid"] = "alice", ["text"] = "  ", ["type"] = "name" } });
        var probe = await cloud.CallAsync(alice, "apiTransparentProxy", new JsonObject { ["function_name"] = "time_out", ["data"] = null });

        Assert.Equal(1, now.Result!["code"]!.GetValue<int>());
        // The time is in Unix milliseconds; a minute either way leaves room for the calls made in
        // between.
        Assert.InRange(now.Result!["now"]!.GetValue<long>(), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(),
            DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds());
        Assert.Equal(1, judged.Result!["code"]!.GetValue<int>());
        Assert.Equal(0, blank.Result!["code"]!.GetValue<int>());
        Assert.Equal(1, probe.Result!["code"]!.GetValue<int>());
    }
}

/// <summary>
/// Holds one helper for changing a JsonObject in the middle of an expression.
/// </summary>
internal static class JsonObjectExtensions
{
    /// <summary>
    /// Changes the object in place and returns that same instance, not a copy, so a switch arm can
    /// build an order and overwrite one of its fields in a single expression.
    /// </summary>
    public static JsonObject Also(this JsonObject o, Action<JsonObject> change)
    {
        change(o);
        return o;
    }
}
