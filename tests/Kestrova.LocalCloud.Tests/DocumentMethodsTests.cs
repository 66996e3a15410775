/*
 * Sends PATCH, POST and DELETE requests for single documents to one shared TestCloud and checks
 * the status, the reply and what is stored afterwards. Most tests are tables: a row gives the
 * query, the body and the expected outcome, and the test method seeds a document, sends the
 * request through Send and reads the result back as admin through Stored. Flatten turns the typed
 * field values into a short sorted string, so whole documents can be compared with one literal.
 * The cloud is a class fixture that lives through all the cases, so seeded documents get fresh ids
 * from the counter next. The later tables send requests as ordinary users and check which writes
 * the access rules refuse.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// The single-document methods over raw HTTP: PATCH (with updateMask, mask and preconditions), POST to a
/// collection, DELETE. Each case writes its own document, seeded as {a: 1, b: 2, c: {x: 1, y: 2}}.
/// </summary>
public sealed class DocumentMethodsTests(TestCloud cloud) : IClassFixture<TestCloud>
{
    /// <summary>
    /// What Flatten gives for the fields written by Seed; the two must be changed together. It is
    /// the expected text wherever a request must leave the document alone.
    /// </summary>
    private const string Seeded = "a=1 b=2 c.x=1 c.y=2";
    /// <summary>
    /// Static because xUnit makes a new instance for each case: an instance counter would start
    /// again at zero and reuse paths in the shared cloud.
    /// </summary>
    private static int next;

    /// <summary>A fresh document of the notes collection, holding the seeded fields; answers its path and update time.</summary>
    private async Task<(string Path, string UpdateTime)> Seed()
    {
        var path = $"notes/n{Interlocked.Increment(ref next)}";
        // The update time comes from the commit's own reply, so it is the exact value an
        // updateTime precondition has to match.
        var r = await cloud.AdminCommitAsync(V.Update(path, ("a", V.Int(1)), ("b", V.Int(2)), ("c", V.Map(("x", V.Int(1)), ("y", V.Int(2))))));
        return (path, r["writeResults"]![0]!["updateTime"]!.GetValue<string>());
    }

    /// <summary>
    /// A field is changed only if the mask names it: with the mask a,d and the body a=5 d=7 b=9, b
    /// keeps its seeded 2. A masked field missing from the body is deleted, and with no mask the
    /// body replaces the whole document. A failed exists=false gives 409, while a stale time, two
    /// preconditions at once or a malformed one gives 400.
    /// </summary>
    public static TheoryData<string, string, JsonObject?, int, string?> Patches => new()
    {
        // case, query ({updated} is the document's update time), body fields, status, stored fields after
        { "no mask replaces the document", "", V.Fields(("a", V.Int(5))), 200, "a=5" },
        { "a mask merges the masked fields", "?updateMask.fieldPaths=a&updateMask.fieldPaths=d",
            V.Fields(("a", V.Int(5)), ("d", V.Int(7)), ("b", V.Int(9))), 200, "a=5 b=2 c.x=1 c.y=2 d=7" },
        { "a masked field the body leaves out is removed", "?updateMask.fieldPaths=b", V.Fields(), 200, "a=1 c.x=1 c.y=2" },
        { "a nested mask merges inside a map", "?updateMask.fieldPaths=c.x", V.Fields(("c", V.Map(("x", V.Int(9))))), 200, "a=1 b=2 c.x=9 c.y=2" },
        { "exists=true on a document that exists", "?currentDocument.exists=true&updateMask.fieldPaths=a", V.Fields(("a", V.Int(3))), 200,
            "a=3 b=2 c.x=1 c.y=2" },
        { "exists=false on a document that exists", "?currentDocument.exists=false", V.Fields(("a", V.Int(3))), 409, Seeded },
        { "the update time it has", "?currentDocument.updateTime={updated}", V.Fields(("a", V.Int(3))), 200, "a=3" },
        { "a stale update time", "?currentDocument.updateTime=2001-01-01T00:00:00Z", V.Fields(("a", V.Int(3))), 400, Seeded },
        { "both preconditions", "?currentDocument.exists=true&currentDocument.updateTime={updated}", V.Fields(), 400, Seeded },
        { "a precondition that is not a boolean", "?currentDocument.exists=maybe", V.Fields(), 400, Seeded },
        { "a reserved field name", "", V.Fields(("__x__", V.Int(1))), 400, Seeded },
    };

    /// <summary>
    /// Runs one row of Patches against a fresh document. A refused patch is read back as well, to
    /// show that it changed nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patches))]
    public async Task A_patch_stores_what_its_mask_and_precondition_say(string what, string query, JsonObject? fields, int status, string? after)
    {
        var (path, updated) = await Seed();

        // Rows are built before any document exists, so {updated} is filled in only here.
        var r = await Send("PATCH", cloud.DocsUrl(path) + query.Replace("{updated}", updated), TestCloud.AdminToken, Body(fields));

        // Assert.True is used for its message, which names the failing row and shows the server's
        // reply.
        Assert.True(status == (int)r.Status, $"{what}: {r.Status} {r.Text}");
        Assert.Equal(after, await Stored(path));
        // No row sets a reply mask, so the reply must hold the same fields as the stored document.
        if (status == 200) Assert.Equal(after, Flatten(r.Json!["fields"]));
    }

    /// <summary>
    /// The mask parameter trims only the reply, unlike updateMask, which limits what is written:
    /// the answer shows b alone, yet both fields are stored.
    /// </summary>
    [Fact]
    public async Task A_patch_creates_a_missing_document_and_answers_it_masked()
    {
        var r = await Send("PATCH", cloud.DocsUrl("notes/made-by-patch") + "?mask.fieldPaths=b", TestCloud.AdminToken,
            Body(V.Fields(("a", V.Int(1)), ("b", V.Str("two")))));

        Assert.Equal(HttpStatusCode.OK, r.Status);
        Assert.Equal("b=two", Flatten(r.Json!["fields"]));
        Assert.Equal(V.Root + "/notes/made-by-patch", r.Json!["name"]!.GetValue<string>());
        // Equal times mark a document that was created by this request and not updated since.
        Assert.Equal(r.Json!["createTime"]!.GetValue<string>(), r.Json!["updateTime"]!.GetValue<string>());
        Assert.Equal("a=1 b=two", await Stored("notes/made-by-patch"));
    }

    /// <summary>
    /// Without the precondition a PATCH creates the missing document, as the test above shows;
    /// exists=true turns that into a 404.
    /// </summary>
    [Fact]
    public async Task A_patch_on_a_missing_document_with_exists_true_is_404_and_creates_nothing()
    {
        var r = await Send("PATCH", cloud.DocsUrl("notes/never") + "?currentDocument.exists=true", TestCloud.AdminToken, Body(V.Fields(("a", V.Int(1)))));

        Assert.Equal(HttpStatusCode.NotFound, r.Status);
        Assert.Null(await Stored("notes/never"));
    }

    /// <summary>
    /// The id comes from the documentId parameter. A name in the body is refused even when it
    /// agrees with that id.
    /// </summary>
    public static TheoryData<string, string, JsonObject, int> Creates => new()
    {
        { "a given id", "?documentId=chosen", new JsonObject { ["fields"] = V.Fields(("a", V.Int(1))) }, 200 },
        { "an id already in use", "?documentId={seeded}", new JsonObject { ["fields"] = V.Fields(("a", V.Int(1))) }, 409 },
        { "a reserved id", "?documentId=__x__", new JsonObject(), 400 },
        { "a name in the body", "?documentId=named", new JsonObject { ["name"] = V.Root + "/notes/named" }, 400 },
    };

    [Theory]
    [MemberData(nameof(Creates))]
    public async Task A_post_to_a_collection_creates_the_document_once(string what, string query, JsonObject body, int status)
    {
        var (seeded, _) = await Seed();
        // For a seeded path notes/n7 the id put into the query is n7. The given id gets the
        // counter's value as a suffix, such as chosen7, so it is new in the shared cloud.
        var url = cloud.DocsUrl("notes") + query.Replace("{seeded}", seeded.Split('/')[1]).Replace("chosen", "chosen" + next);

        var r = await Send("POST", url, TestCloud.AdminToken, body);

        Assert.True(status == (int)r.Status, $"{what}: {r.Status} {r.Text}");
        // Matters most for the 409 row, where the request aims at this very document and must not
        // overwrite it.
        Assert.Equal(Seeded, await Stored(seeded));
        // The reply has the full resource name; cutting off the root and its slash leaves the path
        // that Stored expects.
        if (status == 200) Assert.Equal("a=1", await Stored(r.Json!["name"]!.GetValue<string>()[(V.Root.Length + 1)..]));
        if (status == 409) Assert.Equal("ALREADY_EXISTS", r.ErrorStatus);
    }

    [Fact]
    public async Task A_post_without_an_id_gets_a_new_id_as_the_client_libraries_make_them()
    {
        // This collection lies under a document, so the generated name must keep the whole parent
        // path.
        var first = await Send("POST", cloud.DocsUrl("inventories/inv-alice/notes"), TestCloud.AdminToken, Body(V.Fields(("a", V.Int(1)))));
        var second = await Send("POST", cloud.DocsUrl("inventories/inv-alice/notes"), TestCloud.AdminToken, Body(V.Fields(("a", V.Int(2)))));

        var ids = new[] { first, second }.Select(r => r.Json!["name"]!.GetValue<string>()).ToList();
        // Generated ids are 20 letters and digits.
        Assert.All(ids, name => Assert.Matches("/inventories/inv-alice/notes/[A-Za-z0-9]{20}$", name));
        Assert.NotEqual(ids[0], ids[1]);
        Assert.Equal("a=2", await Stored(ids[1][(V.Root.Length + 1)..]));
    }

    /// <summary>
    /// The stale time and exists=false both keep the document but differ in status, 400 against
    /// 409, as they do for a PATCH.
    /// </summary>
    public static TheoryData<string, string, int, bool> Deletes => new()
    {
        // case, query, status, whether the document is gone
        { "no precondition", "", 200, true },
        { "exists=true", "?currentDocument.exists=true", 200, true },
        { "the update time it has", "?currentDocument.updateTime={updated}", 200, true },
        { "a stale update time", "?currentDocument.updateTime=2001-01-01T00:00:00Z", 400, false },
        { "exists=false on a document that exists", "?currentDocument.exists=false", 409, false },
    };

    [Theory]
    [MemberData(nameof(Deletes))]
    public async Task A_delete_removes_the_document_when_its_precondition_holds(string what, string query, int status, bool gone)
    {
        var (path, updated) = await Seed();

        var r = await Send("DELETE", cloud.DocsUrl(path) + query.Replace("{updated}", updated), TestCloud.AdminToken);

        Assert.True(status == (int)r.Status, $"{what}: {r.Status} {r.Text}");
        // Stored answers null for a missing document, which is how a completed delete shows.
        Assert.Equal(gone ? null : Seeded, await Stored(path));
        if (status == 200) Assert.Empty(r.Json!.AsObject());
        // The only 400 row is the stale update time, so this status text belongs to that case.
        if (status == 400) Assert.Equal("FAILED_PRECONDITION", r.ErrorStatus);
    }

    /// <summary>
    /// Deleting something absent counts as success; only a precondition that demands the document
    /// turns it into a 404.
    /// </summary>
    [Theory]
    [InlineData("", 200)]
    [InlineData("?currentDocument.exists=true", 404)]
    public async Task A_delete_of_a_missing_document_succeeds_unless_it_must_exist(string query, int status)
    {
        var r = await Send("DELETE", cloud.DocsUrl("notes/missing") + query, TestCloud.AdminToken);

        Assert.Equal(status, (int)r.Status);
    }

    /// <summary>
    /// Each target is refused to a signed-in user, even for records the user owns. The two rows
    /// with preconditions expect the same refusal, so the rules are answered ahead of the
    /// precondition: the stale time on Bob's inventory gives 403, not the 400 an admin gets. For
    /// creates, and for the item copy, the whole collection is watched.
    /// </summary>
    public static TheoryData<string, string, string, JsonObject?, string> UserWrites => new()
    {
        // case, method, path and query, body fields, what must stay as it was (a document or a collection)
        { "patch a field of the caller's own record", "PATCH", "users/alice?updateMask.fieldPaths=stars", V.Fields(("stars", V.Int(999_999))), "users/alice" },
        { "patch another user's record", "PATCH", "users/bob?updateMask.fieldPaths=display_name", V.Fields(("display_name", V.Str("x"))), "users/bob" },
        { "patch the caller's own inventory", "PATCH", "inventories/inv-alice", V.Fields(("owner_id", V.Str("alice"))), "inventories/inv-alice" },
        { "patch with a precondition on another's inventory", "PATCH", "inventories/inv-bob?currentDocument.exists=true", V.Fields(), "inventories/inv-bob" },
        { "create a catalogue entry", "POST", "equips?documentId=free-hat", V.Fields(("star_count", V.Int(0))), "equips" },
        { "create an order", "POST", "orders", V.Fields(("user_id", V.Str("alice"))), "orders" },
        { "delete the caller's own record", "DELETE", "users/alice", null, "users/alice" },
        { "delete an item copy the caller owns", "DELETE", "inventories/inv-alice/equips_collection/copy-hat2", null,
            "inventories/inv-alice/equips_collection" },
        { "delete with a stale time on another's inventory", "DELETE", "inventories/inv-bob?currentDocument.updateTime=2001-01-01T00:00:00Z", null,
            "inventories/inv-bob" },
    };

    [Theory]
    [MemberData(nameof(UserWrites))]
    public async Task A_user_is_refused_the_writes_the_rules_give_to_nobody(string what, string method, string target, JsonObject? fields, string kept)
    {
        var alice = await cloud.SignInAsync("alice");
        // Keeps the raw reply text, so a changed update time or an added document would show as
        // well as a changed field.
        var before = (await cloud.GetDocAsync(TestCloud.AdminToken, kept)).Text;

        // The target is split at the question mark because DocsUrl gets the path alone; the query
        // is put back behind the finished address.
        var refused = await Send(method, cloud.DocsUrl(target.Split('?')[0]) + (target.Contains('?') ? "?" + target.Split('?')[1] : ""), alice, Body(fields));
        // The same write with no token must give 401, which tells a missing sign-in apart from the
        // 403 of a signed-in user without the right.
        var unsigned = await Send(method, cloud.DocsUrl(target.Split('?')[0]), null, Body(fields));

        Assert.True(refused.Status == HttpStatusCode.Forbidden, $"{what}: {refused.Status} {refused.Text}");
        Assert.Equal("PERMISSION_DENIED", refused.ErrorStatus);
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.Status);
        Assert.Equal(before, (await cloud.GetDocAsync(TestCloud.AdminToken, kept)).Text);
    }

    /// <summary>
    /// Builds a new object on each call, because a JsonNode can have only one parent and Look needs
    /// two of these.
    /// </summary>
    private static JsonObject Time() => new() { ["timestampValue"] = "2024-01-02T03:04:05Z" };

    /// <summary>The fields of a well-formed look of alice's named <paramref name="name"/>.</summary>
    private static JsonObject Look(string id, string name) => V.Fields(("created_by", V.Ref("users/alice")), ("avatar_id", V.Str("alice")),
        ("name", V.Str(name)), ("equips", V.Arr()), ("photo_path", V.Str($"looks/{id}.png")), ("created_at", Time()), ("updated_at", Time()));

    /// <summary>
    /// Alice made the look, so she may rename or delete it and Bob may not. Even Alice is refused a
    /// name with a leading space. With exists=false on an existing look Alice gets 409 but Bob 403:
    /// the rules are checked first, and the precondition matters only to a caller who passes them.
    /// </summary>
    public static TheoryData<string, string, string, JsonObject?, int, string?> LookWrites => new()
    {
        // caller, method, query after the look's path, body fields, status, the look's name afterwards (null: gone)
        { "alice", "PATCH", "?updateMask.fieldPaths=name", V.Fields(("name", V.Str("Monday"))), 200, "Monday" },
        { "bob", "PATCH", "?updateMask.fieldPaths=name", V.Fields(("name", V.Str("Monday"))), 403, "Sunday" },
        { "alice", "PATCH", "?updateMask.fieldPaths=name", V.Fields(("name", V.Str(" Monday"))), 403, "Sunday" },
        { "alice", "PATCH", "?updateMask.fieldPaths=name&currentDocument.exists=false", V.Fields(("name", V.Str("Monday"))), 409, "Sunday" },
        { "bob", "PATCH", "?updateMask.fieldPaths=name&currentDocument.exists=false", V.Fields(("name", V.Str("Monday"))), 403, "Sunday" },
        { "alice", "DELETE", "", null, 200, null },
        { "bob", "DELETE", "", null, 403, "Sunday" },
        { "bob", "DELETE", "?currentDocument.updateTime=2001-01-01T00:00:00Z", null, 403, "Sunday" },
    };

    [Theory]
    [MemberData(nameof(LookWrites))]
    public async Task A_look_is_written_by_its_maker_alone_by_every_method(string caller, string method, string query, JsonObject? fields,
        int status, string? name)
    {
        var id = "look" + Interlocked.Increment(ref next);
        // Written as admin with alice as its maker, so each row starts from the same look named
        // Sunday, whoever the caller is.
        await cloud.AdminCommitAsync(new JsonObject { ["update"] = new JsonObject { ["name"] = V.Root + "/looks/" + id, ["fields"] = Look(id, "Sunday") } });

        var r = await Send(method, cloud.DocsUrl("looks/" + id) + query, await cloud.SignInAsync(caller), Body(fields));

        Assert.True(status == (int)r.Status, $"{caller} {method} {query}: {r.Status} {r.Text}");
        var stored = await cloud.GetDocAsync(TestCloud.AdminToken, "looks/" + id);
        // A look that is gone gives null, which is what the successful delete row expects.
        Assert.Equal(name, stored.Status == HttpStatusCode.NotFound ? null : stored.Json!["fields"]!["name"]!["stringValue"]!.GetValue<string>());
    }

    /// <summary>
    /// The rules compare the look's created_by with the caller. Look always names alice there, so
    /// the same kind of body is accepted from her and refused from Bob.
    /// </summary>
    [Fact]
    public async Task A_user_creates_a_look_of_their_own_by_a_post_and_not_one_of_anothers()
    {
        var alice = await cloud.SignInAsync("alice");
        var bob = await cloud.SignInAsync("bob");

        var made = await Send("POST", cloud.DocsUrl("looks") + "?documentId=posted", alice, Body(Look("posted", "Posted")));
        // Repeating the request passes the rules but meets the existing id, hence a conflict and
        // not a refusal.
        var again = await Send("POST", cloud.DocsUrl("looks") + "?documentId=posted", alice, Body(Look("posted", "Posted")));
        var forged = await Send("POST", cloud.DocsUrl("looks") + "?documentId=forged", bob, Body(Look("forged", "Forged")));

        Assert.Equal(HttpStatusCode.OK, made.Status);
        Assert.Equal("Posted", made.Json!["fields"]!["name"]!["stringValue"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.Conflict, again.Status);
        Assert.Equal(HttpStatusCode.Forbidden, forged.Status);
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.GetDocAsync(TestCloud.AdminToken, "looks/forged")).Status);
    }

    /// <summary>
    /// The clone is needed because a JsonNode can have only one parent: a test that wraps the same
    /// row's fields twice would otherwise throw on the second call. Null fields mean a request
    /// without a body, as for DELETE.
    /// </summary>
    private static JsonObject? Body(JsonObject? fields) => fields is null ? null : new JsonObject { ["fields"] = fields.DeepClone() };

    /// <summary>
    /// A null token leaves out the Authorization header altogether, which is how the unsigned
    /// requests are made.
    /// </summary>
    private async Task<Reply> Send(string method, string url, string? token, JsonNode? body = null)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        return await cloud.SendAsync(request);
    }

    /// <summary>The stored fields of the document, flattened and sorted ("a=1 c.x=2"), or null when it does not exist.</summary>
    private async Task<string?> Stored(string path)
    {
        var r = await cloud.GetDocAsync(TestCloud.AdminToken, path);
        if (r.Status == HttpStatusCode.NotFound) return null;
        // Only a 404 may count as "not there"; any other failure must stop the test and not pass
        // for a missing document.
        Assert.Equal(HttpStatusCode.OK, r.Status);
        return Flatten(r.Json!["fields"]);
    }

    /// <summary>
    /// Gives {a: 5, c: {x: 1}} as "a=5 c.x=1". It handles integers, strings and maps, the kinds
    /// these rows compare; a field of another kind would throw.
    /// </summary>
    private static string Flatten(JsonNode? fields)
    {
        var parts = new List<string>();
        void Walk(string prefix, JsonObject? map)
        {
            // Missing fields are treated as an empty map, so a document without fields gives an
            // empty string, which is distinct from the null of a missing document.
            foreach (var (k, v) in map ?? [])
            {
                // The wire format carries an integerValue as a JSON string, so integers and
                // strings are read alike. An empty map adds nothing to the result.
                if (v!["mapValue"] is JsonNode m) Walk(prefix + k + ".", m["fields"]?.AsObject());
                else parts.Add(prefix + k + "=" + (v["integerValue"] ?? v["stringValue"])!.GetValue<string>());
            }
        }
        Walk("", fields?.AsObject());
        // Sorting makes the text independent of the order in which the server returns the fields.
        return string.Join(' ', parts.Order(StringComparer.Ordinal));
    }
}
