/*
 * Sends avatar_equip orders to a local test cloud and checks which ids and photo locations a
 * request may carry, and what orders leave in the store and the log. The base class supplies the
 * signed-in caller, the cloud and the order helper; a test changes one part of an order, sends it
 * and reads the documents back. Theory rows hold short case names, which IdOf and Location turn
 * into real values when the test runs. A refusal is checked by its answer and by the documents it
 * must leave untouched.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;
using static Kestrova.LocalCloud.Tests.Support.EquipOrders;

namespace Kestrova.LocalCloud.Tests;

/// <summary>What avatar_equip takes from a request before it touches the store: ids, photo locations, and what a saved order leaves.</summary>
public class AvatarEquipRequestTests : EquipOrderTests
{
    /// <summary>
    /// xUnit creates the class through this public constructor; a derived class picks another store
    /// through the protected one and inherits the same tests.
    /// </summary>
    public AvatarEquipRequestTests() : this(PurchaseStoreKind.InProcess) { }

    /// <summary>The same cases against another implementation of the purchase's transactions.</summary>
    protected AvatarEquipRequestTests(PurchaseStoreKind store) : base(store) { }

    /// <summary>
    /// The limit counts UTF-8 bytes, not letters: é takes two, so 751 of them make 1502 and are
    /// refused, while 750 make exactly 1500 and pass. An unknown kind throws, so a misspelt row
    /// fails.
    /// </summary>
    private static string IdOf(string kind) => kind switch
    {
        "empty" => "",
        "1501 bytes" => new string('i', 1501),
        "1502 bytes in 751 letters" => new string('é', 751),
        "1500 bytes" => new string('i', 1500),
        "1500 bytes in 750 letters" => new string('é', 750),
        "a slash" => "op/1",
        "a dot" => ".",
        "two dots" => "..",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Crosses three fields with six kinds and leaves out one pair, which gives 17 rows.
    /// </summary>
    public static TheoryData<string, string> BadIds()
    {
        var data = new TheoryData<string, string>();
        foreach (var field in new[] { "operation_id", "inventory_id", "ugc_soul_id" })
            foreach (var kind in new[] { "empty", "1501 bytes", "1502 bytes in 751 letters", "a slash", "a dot", "two dots" })
                // No soul id is a twin's order: only a soul id that is given is a document id.
                if (!(field == "ugc_soul_id" && kind == "empty")) data.Add(field, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadIds))]
    public async Task An_id_that_is_no_document_id_is_refused_alone_while_the_others_are_valid(string field, string kind)
    {
        // The order starts with valid ids, so the refusal can only come from the one field
        // replaced next.
        var order = orders.Order("op-id", 30, [Entry("hat1", 30, isBuy: true)], body: "", head: "");
        order[field] = IdOf(kind);

        var result = await orders.CallAsync(alice, order);

        Assert.Equal((2, "An id of the request is not a valid document id."), (Status(result), Reason(result)));
        // The seed's 100 stars and two copies must still be there, so nothing was charged or
        // created.
        Assert.Equal(100, await cloud.StarsAsync("alice"));
        Assert.Equal(2, (await orders.CopiesAsync()).Count);
        // Queries the whole collection, because an empty id or "op/1" names no order document that
        // could be fetched by its path.
        var everyOrder = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "orders" }) };
        var recorded = await cloud.QueryIdsAsync(TestCloud.AdminToken, everyOrder);
        Assert.Empty(recorded);
    }

    /// <summary>
    /// The id is also the document's name, so reading the order back shows that it was stored under
    /// the full 1500 bytes.
    /// </summary>
    [Theory]
    [InlineData("1500 bytes")]
    [InlineData("1500 bytes in 750 letters")]
    public async Task An_operation_id_of_exactly_1500_bytes_is_an_order(string kind)
    {
        var result = await orders.CallAsync(alice, orders.Order(IdOf(kind), 30, [Entry("hat1", 30, isBuy: true)]));

        Assert.Equal(1, Status(result));
        Assert.Equal(70, await cloud.StarsAsync("alice"));
        Assert.Equal(30, Integer(await orders.DocAsync("orders/" + IdOf(kind)), "total_star_cost"));
    }

    /// <summary>
    /// The columns are the photo that gets the location, the kind of location, and whether the
    /// order must be accepted.
    /// </summary>
    public static TheoryData<string, string, bool> PhotoLocations => new()
    {
        { "body", "own download URL", true },
        { "head", "own download URL", true },
        { "body", "own download URL without a query", true },
        { "body", "gs path of this bucket", true },
        { "head", "gs path of this bucket", true },
        { "body", "own download URL with user info", false },
        { "head", "own download URL with user info", false },
        { "body", "own download URL with a fragment", false },
        { "head", "own download URL with a fragment", false },
        { "body", "gs path with user info", false },
        { "body", "gs path with a fragment", false },
        { "body", "gs path with a query", false },
        { "body", "own download URL with the name's slashes unescaped", false },
        { "body", "own download URL with a further slash after the prefix", false },
        { "head", "own download URL with a further slash after the prefix", false },
        { "body", "gs path with a further slash after the prefix", false },
    };

    /// <summary>
    /// A rejected kind differs from an accepted one in a single respect, so a failing row points to
    /// the rule concerned.
    /// </summary>
    private string Location(string photo, string how)
    {
        var name = photo == "body" ? "souls/body_photo/alice-soul.png" : $"souls/head_photo/alice-soul{HeadTime}.png";
        // Gives souls/body_photo/x/alice-soul.png for the body: the prefix and the file name still
        // match, and only the extra folder makes it another object.
        var nested = name.Replace("alice-soul", "x/alice-soul", StringComparison.Ordinal);
        var server = cloud.Server;
        // Leaves host and port without the scheme, for the URL put together by hand below.
        var host = server.BaseUrl["http://".Length..];
        var gs = $"gs://{server.Bucket}/";
        return how switch
        {
            "own download URL" => orders.PhotoUrl(name),
            "own download URL without a query" => $"{server.BaseUrl}/v0/b/{server.Bucket}/o/{Uri.EscapeDataString(name)}",
            "gs path of this bucket" => gs + name,
            "own download URL with user info" => orders.PhotoUrl(name).Replace("http://", "http://u:p@", StringComparison.Ordinal),
            "own download URL with a fragment" => orders.PhotoUrl(name) + "#top",
            "gs path with user info" => $"gs://u@{server.Bucket}/{name}",
            "gs path with a fragment" => gs + name + "#top",
            "gs path with a query" => gs + name + "?alt=media",
            "own download URL with the name's slashes unescaped" => $"http://{host}/v0/b/{server.Bucket}/o/{name}",
            "own download URL with a further slash after the prefix" => orders.PhotoUrl(nested),
            "gs path with a further slash after the prefix" => gs + nested,
            _ => throw new ArgumentOutOfRangeException(nameof(how)),
        };
    }

    /// <summary>
    /// The photo that is not under test gets a valid location, so the answer depends on the other
    /// one alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(PhotoLocations))]
    public async Task A_photo_location_is_taken_only_as_this_buckets_object_of_this_avatar(string photo, string how, bool accepted)
    {
        var location = Location(photo, how);
        var order = orders.Order("op-photo", 0, [Entry("shirt-free", 0)],
            body: photo == "body" ? location : orders.BodyPhoto("alice-soul"), head: photo == "head" ? location : orders.HeadPhoto("alice-soul"));

        var result = await orders.CallAsync(alice, order);

        var field = photo == "body" ? "avatar_photo_path" : "avatar_head_photo_path";
        var soul = await orders.DocAsync("souls/alice-soul");
        if (accepted)
        {
            Assert.Equal(1, Status(result));
            // An accepted location is stored exactly as sent, be it a download URL or a gs path.
            Assert.Equal(location, Text(soul, field));
        }
        else
        {
            Assert.Equal((2, "A photo path is not this avatar's photo."), (Status(result), Reason(result)));
            // The seeded soul has no photo path, so null means that the refused order wrote none.
            Assert.Null(Text(soul, field));
            Assert.Equal(HttpStatusCode.NotFound, (await cloud.GetDocAsync(TestCloud.AdminToken, "orders/op-photo")).Status);
        }
    }

    [Fact]
    public async Task An_order_that_buys_nothing_leaves_the_inventory_as_it_was_and_a_saved_order_is_logged_once()
    {
        // The updateTime taken here reveals even a write that leaves the quantity the same.
        var before = await orders.DocAsync("inventories/inv-alice");
        var wear = orders.Order("op-wear", 0, [Entry("shirt-free", 0)]);

        // Runs through the four statuses: 1 for the saved order, 4 for its repetition, 2 for a
        // total of 29 against a price of 30, and 3 for bob, who has too few stars.
        Assert.Equal(1, Status(await orders.CallAsync(alice, wear)));
        Assert.Equal(4, Status(await orders.CallAsync(alice, wear)));
        Assert.Equal(2, Status(await orders.CallAsync(alice, orders.Order("op-refused", 29, [Entry("hat1", 30, isBuy: true)]))));
        var bobs = orders.Order("op-short", 30, [Entry("hat1", 30, isBuy: true)], soul: "bob-soul", inventory: "inv-bob", body: "", head: "");
        bobs["user_id"] = "bob";
        Assert.Equal(3, Status(await orders.CallAsync(await cloud.SignInAsync("bob"), bobs)));

        var after = await orders.DocAsync("inventories/inv-alice");
        Assert.Equal(before["updateTime"]!.GetValue<string>(), after["updateTime"]!.GetValue<string>());
        Assert.Equal(2, Integer(after, "quantity"));
        Assert.Empty(Refs(await orders.DocAsync("orders/op-wear"), "bought_copy_refs"));
        // Four calls were made, but only the first may log a line with this prefix.
        Assert.Equal(["avatar_equip: order op-wear of user alice saved"], cloud.LogLines.Where(l => l.StartsWith("avatar_equip:", StringComparison.Ordinal)));
    }
}
