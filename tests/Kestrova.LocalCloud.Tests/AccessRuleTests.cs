/*
 * Checks who may read, write and upload what, by sending real HTTP requests to a cloud shared by
 * the tests of the class. Requests maps a readable name to a builder, and the theory data refer to
 * those names, so a renamed entry must change in both places. The matrix test sends a request
 * three times, with no token, bob's and alice's, and compares the three status codes with its row.
 * A second theory repeats refused reads with the admin token, and a last test confirms that a
 * refused write left the data alone. State written by one test stays for the next, so both
 * theories first commit the documents of Below again.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The access-rule matrix: each request without a token, with another user's token, and with the owner's.</summary>
public sealed class AccessRuleTests(TestCloud cloud) : IClassFixture<TestCloud>
{
    /// <summary>
    /// Used in the storage URLs. Object names are escaped there, with %2F for a slash, so that a
    /// whole name stays a single path segment.
    /// </summary>
    private const string Bucket = "kestrova-demo.appspot.com";

    /// <summary>
    /// Builds only the body of a query; the parent document comes from the URL. Query("notes")
    /// posted to the URL of equips/hat1 looks below that entry, not at the top level. Without a
    /// filter the "where" field is left out altogether, so the query asks for the whole collection.
    /// </summary>
    private static JsonObject Query(string collection, JsonObject? where = null)
    {
        var q = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = collection }) };
        if (where is not null) q["where"] = where;
        return new JsonObject { ["structuredQuery"] = q };
    }

    /// <summary>
    /// The values are functions because an HttpRequestMessage can be sent only once and a JsonNode
    /// can have only one parent, so each send needs a freshly built message. The indexer throws on
    /// a name that is missing here, which fails the test case that uses it. Paths are written from
    /// alice's side: "own" means hers, whichever token is later attached, so the same request is a
    /// foreign one when bob sends it.
    /// </summary>
    private static readonly Dictionary<string, Func<TestCloud, HttpRequestMessage>> Requests = new()
    {
        ["get own user record"] = c => Get(c.DocsUrl("users/alice")), // another user gets its public fields (UserRecordViewTests)
        ["get inventory"] = c => Get(c.DocsUrl("inventories/inv-alice")),
        ["get item copy"] = c => Get(c.DocsUrl("inventories/inv-alice/equips_collection/copy-hat2")),
        ["get catalogue entry"] = c => Get(c.DocsUrl("equips/hat1")),
        ["get settings"] = c => Get(c.DocsUrl("system_settings/colors")),
        ["get soul"] = c => Get(c.DocsUrl("souls/alice-soul")),
        ["get deleted soul"] = c => Get(c.DocsUrl("souls/alice-gone")),
        ["query inventories by owner"] = c => Post(c.DocsUrl() + ":runQuery", Query("inventories", V.FieldFilter("owner_id", "EQUAL", V.Str("alice")))),
        ["query item copies"] = c => Post(c.DocsUrl("inventories/inv-alice") + ":runQuery", Query("equips_collection")),
        ["query catalogue"] = c => Post(c.DocsUrl() + ":runQuery", Query("equips")),
        ["commit to own user record"] = c =>
            Post(c.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(V.Update("users/alice", ("stars", V.Int(999999)))) }),
        ["commit to catalogue"] = c => Post(c.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(V.Delete("equips/hat1")) }),
        ["verify own user record"] = c => Verify(c, "users/alice", new JsonObject { ["exists"] = true }),
        ["verify own inventory's update time"] = c => Verify(c, "inventories/inv-alice", new JsonObject { ["updateTime"] = "2001-01-01T00:00:00Z" }),
        ["verify a missing inventory"] = c => Verify(c, "inventories/inv-nobody", new JsonObject { ["exists"] = false }),
        ["get own order"] = c => Get(c.DocsUrl("orders/op-alice")),
        ["query orders of a user"] = c => Post(c.DocsUrl() + ":runQuery", Query("orders", V.FieldFilter("user_id", "EQUAL", V.Str("alice")))),
        ["get a document no rule names"] = c => Get(c.DocsUrl("misc/alice")),
        ["get below an item copy"] = c => Get(c.DocsUrl("inventories/inv-alice/equips_collection/copy-hat2/notes/n1")),
        ["get below own user record"] = c => Get(c.DocsUrl("users/alice/notes/n1")),
        ["get a world"] = c => Get(c.DocsUrl("worlds/w1")),
        ["get below a catalogue entry"] = c => Get(c.DocsUrl("equips/hat1/notes/n1")),
        ["get below settings"] = c => Get(c.DocsUrl("system_settings/colors/notes/n1")),
        ["get below a world"] = c => Get(c.DocsUrl("worlds/w1/notes/n1")),
        ["query below a catalogue entry"] = c => Post(c.DocsUrl("equips/hat1") + ":runQuery", Query("notes")),
        ["query below a world"] = c => Post(c.DocsUrl("worlds/w1") + ":runQuery", Query("notes")),
        ["upload body photo of own soul"] = c => Upload("souls/body_photo/alice-soul.png"),
        ["upload a photo that is not .png"] = c => Upload("souls/body_photo/alice-soul.jpg"),
        ["upload a head photo whose time is not digits"] = c => Upload("souls/head_photo/alice2024010203040506x7.png"),
        ["upload head photo of own avatar"] = c => Upload("souls/head_photo/alice202401020304050607.png"),
        ["upload outside the photo paths"] = c => Upload("catalog/catalog.json"),
        ["upload a photo without its time stamp"] = c => Upload("souls/head_photo/alice.png"),
        ["upload a head photo of the time's digits alone"] = c => Upload("souls/head_photo/202401020304050607.png"),
        ["upload a body photo of an empty id"] = c => Upload("souls/body_photo/.png"),
        ["upload a body photo of the id ."] = c => Upload("souls/body_photo/..png"),
        ["upload a body photo of the id .."] = c => Upload("souls/body_photo/...png"),
        ["upload a head photo of the id .."] = c => Upload("souls/head_photo/..202401020304050607.png"),
        ["upload a body photo of an id with a slash"] = c => Upload("souls/body_photo/alice-soul/notes/n1.png"),
        ["read object metadata"] = c => Get($"/v0/b/{Bucket}/o/catalog%2Fcatalog.json"),
        ["download object without its token"] = c => Get($"/v0/b/{Bucket}/o/catalog%2Fcatalog.json?alt=media"),
        ["call getServerTimestamp"] = c => Post($"/kestrova-demo/us-central1/getServerTimestamp", new JsonObject { ["data"] = new JsonObject() }),
        ["send a crash report"] = c =>
            Post("/crash/v1/projects/kestrova-demo/reports", new JsonObject { ["userId"] = "alice", ["logs"] = new JsonArray("line") }),
        ["grant stars"] = c => Post("/admin/v1/grantStars", new JsonObject { ["userId"] = "alice", ["stars"] = 1 }),
        ["get own favourites"] = c => Get(c.DocsUrl("favourites/alice")),
        ["query favourites"] = c => Post(c.DocsUrl() + ":runQuery", Query("favourites")),
        ["set own favourites"] = c => Favourites(c, Favourite("alice")),
        ["set favourites kept by another user"] = c => Favourites(c, Favourite("bob")),
        ["set favourites naming what is no catalogue entry"] = c => Favourites(c, Favourite("alice", V.Ref("users/bob"))),
        ["set favourites of 501 items"] = c =>
            Favourites(c, Favourite("alice", Enumerable.Range(0, 501).Select(_ => (JsonNode)V.Ref("equips/hat1")).ToArray())),
        ["set favourites with a field more"] = c => Favourites(c, Favourite("alice", extra: true)),
        ["set favourites without their time"] = c =>
            Favourites(c, V.Update("favourites/alice", ("created_by", V.Ref("users/alice")), ("equips", V.Arr(V.Ref("equips/hat1"))))),
        ["set favourites under another user's id"] = c => Favourites(c, V.Update("favourites/bob", ("created_by", V.Ref("users/alice")), ("equips", V.Arr()),
            ("updated_at", new JsonObject { ["timestampValue"] = "2026-01-01T00:00:00Z" }))),
    };

    /// <summary>A whole favourites document of alice's, kept by <paramref name="keeper"/>, naming <paramref name="equips"/> (one catalogue entry by
    /// default).</summary>
    private static JsonObject Favourite(string keeper, params JsonNode[] equips) => Favourite(keeper, false, equips);

    /// <summary>
    /// The write goes to favourites/alice whoever the keeper is; only created_by follows the
    /// argument, which is how the case of a foreign keeper arises. An empty equips list is replaced
    /// by one reference to equips/hat1, so this helper cannot make a document with no items. A case
    /// that needs an empty list, another path or a missing field calls V.Update directly.
    /// </summary>
    private static JsonObject Favourite(string keeper, bool extra, params JsonNode[] equips)
    {
        var fields = new List<(string, JsonNode)>
        {
            ("created_by", V.Ref("users/" + keeper)),
            ("equips", V.Arr(equips.Length == 0 ? [V.Ref("equips/hat1")] : equips)),
            ("updated_at", new JsonObject { ["timestampValue"] = "2026-01-01T00:00:00Z" }),
        };
        // The document is otherwise valid, so this fourth field is the one thing that can get it
        // refused.
        if (extra) fields.Add(("stars", V.Int(5)));
        return V.Update("favourites/alice", [.. fields]);
    }

    /// <summary>
    /// Wraps one write in a commit, so the status of the reply is the verdict on that write alone.
    /// </summary>
    private static HttpRequestMessage Favourites(TestCloud c, JsonObject write) =>
        Post(c.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(write) });

    // Expected status: no token, another user's token (bob), the owner's token (alice).
    public static TheoryData<string, int, int, int> Matrix => new()
    {
        { "get own user record", 401, 200, 200 },
        { "get inventory", 401, 403, 200 },
        { "get item copy", 401, 403, 200 },
        { "get catalogue entry", 401, 200, 200 },
        { "get settings", 401, 200, 200 },
        { "get soul", 401, 200, 200 },
        { "get deleted soul", 401, 403, 200 },
        { "query inventories by owner", 401, 403, 200 },
        { "query item copies", 401, 403, 200 },
        { "query catalogue", 401, 200, 200 },
        { "commit to own user record", 401, 403, 403 },
        { "commit to catalogue", 401, 403, 403 },
        { "verify own user record", 401, 200, 200 }, // as readable as its public view
        { "verify own inventory's update time", 401, 403, 400 },
        { "verify a missing inventory", 401, 403, 403 },
        { "get own order", 401, 403, 200 },
        { "query orders of a user", 401, 403, 200 },
        { "get a document no rule names", 401, 403, 403 },
        { "get below an item copy", 401, 403, 403 },
        { "get below own user record", 401, 403, 403 },
        { "get a world", 401, 200, 200 },
        // Public collections are public at the top level only.
        { "get below a catalogue entry", 401, 403, 403 },
        { "get below settings", 401, 403, 403 },
        { "get below a world", 401, 403, 403 },
        { "query below a catalogue entry", 401, 403, 403 },
        { "query below a world", 401, 403, 403 },
        { "upload body photo of own soul", 401, 403, 200 },
        { "upload a photo that is not .png", 401, 403, 403 },
        { "upload a head photo whose time is not digits", 401, 403, 403 },
        { "upload head photo of own avatar", 401, 403, 200 },
        { "upload outside the photo paths", 401, 403, 403 },
        { "upload a photo without its time stamp", 401, 403, 403 },
        { "upload a head photo of the time's digits alone", 401, 403, 403 },
        { "upload a body photo of an empty id", 401, 403, 403 },
        { "upload a body photo of the id .", 401, 403, 403 },
        { "upload a body photo of the id ..", 401, 403, 403 },
        { "upload a head photo of the id ..", 401, 403, 403 },
        // A document below alice's soul that she made is no avatar of hers.
        { "upload a body photo of an id with a slash", 401, 403, 403 },
        { "read object metadata", 401, 200, 200 },
        { "download object without its token", 401, 200, 200 },
        { "call getServerTimestamp", 401, 200, 200 },
        { "send a crash report", 401, 200, 200 },
        { "grant stars", 401, 403, 403 },
        { "get own favourites", 401, 403, 200 },
        { "query favourites", 401, 403, 200 },
        { "set own favourites", 401, 403, 200 },
        { "set favourites kept by another user", 401, 403, 403 },
        { "set favourites naming what is no catalogue entry", 401, 403, 403 },
        { "set favourites of 501 items", 401, 403, 403 },
        { "set favourites with a field more", 401, 403, 403 },
        { "set favourites without their time", 401, 403, 403 },
        { "set favourites under another user's id", 401, 403, 403 },
    };

    /// <summary>
    /// Takes a name from Requests and the statuses expected for no token, bob and alice, in that
    /// order. For "get inventory" the results must be 401, 403 and 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matrix))]
    public async Task Each_request_is_allowed_exactly_to_the_callers_the_rules_name(string request, int none, int other, int owner)
    {
        var bob = await cloud.SignInAsync("bob");
        var alice = await cloud.SignInAsync("alice");
        // Seeding before each case makes the documents below and beside the public ones exist, so
        // a 403 for them cannot be put down to a missing document. It also restores
        // favourites/alice, which the allowed "set own favourites" case overwrites.
        await cloud.AdminCommitAsync(Below());

        var results = new List<int>();
        // The order must match the parameters none, other and owner, since the statuses are
        // compared by position. Alice comes last, so a write allowed to her cannot influence the
        // answers given to the other two.
        foreach (var token in new[] { null, bob, alice })
        {
            // The builder runs again for each caller, giving a new message that carries no header
            // from the previous round.
            using var message = Requests[request](cloud);
            // For the null token the header is left out entirely, not sent empty.
            if (token is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var reply = await cloud.SendAsync(message);
            results.Add((int)reply.Status);
            // A refusal must also carry an error status in its reply, not just the HTTP code. This
            // applies to the 400 of a failed precondition as well as to 401 and 403.
            if (reply.Status != HttpStatusCode.OK) Assert.NotNull(reply.ErrorStatus);
        }

        // Comparing the whole list at once lets a failure show the answers to all three callers
        // together.
        Assert.Equal([none, other, owner], results);
    }

    // Documents the rules give to nobody but the admin, or that look like an avatar of alice's without being one.
    private static JsonNode[] Below() =>
    [
        V.Update("orders/op-alice", ("user_id", V.Str("alice"))), V.Update("misc/alice", ("owner_id", V.Str("alice"))),
        V.Update("inventories/inv-alice/equips_collection/copy-hat2/notes/n1", ("owner_id", V.Str("alice"))),
        V.Update("users/alice/notes/n1", ("owner_id", V.Str("alice"))), V.Update("worlds/w1", ("name", V.Str("Harbor"))),
        V.Update("equips/hat1/notes/n1", ("owner_id", V.Str("alice"))), V.Update("system_settings/colors/notes/n1", ("owner_id", V.Str("alice"))),
        V.Update("worlds/w1/notes/n1", ("owner_id", V.Str("alice"))),
        V.Update("souls/alice-soul/notes/n1", ("created_by", V.Ref("users/alice")), ("is_deleted", V.Bool(false))),
        V.Update("favourites/alice", ("created_by", V.Ref("users/alice")), ("equips", V.Arr(V.Ref("equips/hat1"))),
            ("updated_at", new JsonObject { ["timestampValue"] = "2026-01-01T00:00:00Z" })),
    ];

    /// <summary>
    /// Names from Requests whose matrix row gives bob 403. Some refuse alice too, such as the reads
    /// below a catalogue entry, while others, such as "get inventory", are open to her as the
    /// owner. Only reads belong here, because the test looks for a document in the reply.
    /// </summary>
    public static TheoryData<string> AdminReads => new()
    {
        "get below a catalogue entry", "get below settings", "get below a world", "query below a catalogue entry", "query below a world",
        "get inventory", "get item copy", "get below an item copy", "get own order", "get a document no rule names", "get deleted soul",
    };

    /// <summary>
    /// Status 200 alone would not prove that the document was found, since a query can succeed with
    /// no match, so the test also requires fields in the answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdminReads))]
    public async Task The_admin_reads_what_the_rules_keep_from_users(string request)
    {
        // Supplies the notes, order and misc documents. The inventory, the item copy and the
        // deleted soul are not among them and must already be in the cloud.
        await cloud.AdminCommitAsync(Below());
        using var message = Requests[request](cloud);
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestCloud.AdminToken);

        var reply = await cloud.SendAsync(message);

        // The reply's text serves as the failure message, so a refusal shows its reason.
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
        // A query answers with an array whose elements wrap a "document", whereas a get answers
        // with the document itself. If the first element has no document, found is null and the
        // next assertion fails.
        var found = reply.Json is JsonArray answers ? answers[0]!["document"] : reply.Json;
        Assert.NotNull(found?["fields"]);
    }

    /// <summary>
    /// Complements the matrix, which sees only status codes: here the stored value is read back
    /// after the refused write.
    /// </summary>
    [Fact]
    public async Task The_commit_refused_to_a_user_changed_nothing()
    {
        var alice = await cloud.SignInAsync("alice");

        // The reply is deliberately not examined, because the matrix already expects 403 for this
        // same write.
        await cloud.CommitAsync(alice, [V.Update("users/alice", ("stars", V.Int(999999)))]);

        // 100 is alice's balance before the write. The cloud is shared by the class, so this holds
        // only while no other test here succeeds in changing her stars; the matrix cases that try,
        // by commit or by grant, are refused for all three callers.
        Assert.Equal(100, await cloud.StarsAsync("alice"));
    }

    /// <summary>
    /// Builds a commit whose only write checks a document and changes nothing; the document is
    /// named by its full path under V.Root. A null precondition leaves out currentDocument. With
    /// the update time of 2001, bob gets 403 but alice 400: she may read the inventory, so for her
    /// the request fails on the time that does not match and not on the rule.
    /// </summary>
    private static HttpRequestMessage Verify(TestCloud c, string path, JsonObject? precondition)
    {
        var verify = new JsonObject { ["verify"] = V.Root + "/" + path };
        if (precondition is not null) verify["currentDocument"] = precondition;
        return Post(c.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(verify) });
    }

    private static HttpRequestMessage Get(string url) => new(HttpMethod.Get, url);

    /// <summary>
    /// The body is turned into text here, so later changes to the node would not reach the request.
    /// </summary>
    private static HttpRequestMessage Post(string url, JsonNode body) =>
        new(HttpMethod.Post, url) { Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json") };

    /// <summary>
    /// Bytes and content type are the same for each upload, so differences in the matrix come from
    /// the object name and the caller. Even the .jpg case is sent as image/png. An accepted head
    /// photo name is an id followed by 18 digits, as in alice202401020304050607.png; the same name
    /// with an x among the digits, without the digits or without the id is refused.
    /// </summary>
    private static HttpRequestMessage Upload(string name)
    {
        var content = new ByteArrayContent([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        // Escaping turns the slashes into %2F and keeps names such as "..png" intact as a query
        // value, so the server judges the exact name given.
        return new HttpRequestMessage(HttpMethod.Post, $"/v0/b/{Bucket}/o?name={Uri.EscapeDataString(name)}") { Content = content };
    }
}
