/*
 * Checks which fields of a user record a caller gets back, and which fields a caller may filter or
 * order by. All tests share one TestCloud, and each first writes dana's record, which mixes public
 * and private fields. They then sign in as a seeded user, or use the admin token, and read the
 * record by get, query, batch get, list or collection-group query. A query that uses a private
 * field must be refused, unless the caller is the admin or the query is pinned to the caller's own
 * record.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Another signed-in user sees a user record's public fields only, however it is read; its owner sees all of it.</summary>
public sealed class UserRecordViewTests(TestCloud cloud) : IClassFixture<TestCloud>, IAsyncLifetime
{
    /// <summary>
    /// Kept in ordinal order, because FieldNames sorts that way and Assert.Equal compares position
    /// by position; a new name has to go in at its sorted place.
    /// </summary>
    private static readonly string[] PublicFields = ["avatar_photo_path", "display_name", "is_avatar_created", "is_avatar_photo_uploaded"];

    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so this runs before each one
    /// although the cloud is shared. It writes the same values every time, so repeating it changes
    /// nothing. Email, stars, birthday and is_alpha_user are the private fields the tests look for.
    /// </summary>
    public Task InitializeAsync() => cloud.AdminCommitAsync(V.Update("users/dana",
        ("display_name", V.Str("Dana")), ("email", V.Str("dana@example.test")), ("stars", V.Int(4200)),
        ("birthday", V.Str("1999-01-02")), ("is_alpha_user", V.Int(1)), ("is_avatar_created", V.Bool(true)),
        ("avatar_photo_path", V.Str("gs://kestrova-demo.appspot.com/souls/body_photo/dana.png")),
        ("is_avatar_photo_uploaded", V.Bool(true))));

    public Task DisposeAsync() => Task.CompletedTask;

    private static JsonObject UsersWhere(JsonNode where) => new()
    {
        ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "users" }),
        ["where"] = where,
    };

    /// <summary>
    /// The name is compared as a reference with its full path, which pins the query to a single
    /// document.
    /// </summary>
    private static JsonObject ByName(string id) =>
        UsersWhere(V.FieldFilter("__name__", "EQUAL", new JsonObject { ["referenceValue"] = V.Root + "/users/" + id }));

    /// <summary>
    /// Sorted, so that the order in which the server writes the fields does not matter.
    /// </summary>
    private static string[] FieldNames(JsonNode? document) =>
        document!["fields"]!.AsObject().Select(f => f.Key).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Neither reader is dana, so both must get the reduced record.
    /// </summary>
    public static TheoryData<string> Readers => new() { "alice", "bob" };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task Another_user_reads_only_the_public_fields_by_get_query_batch_and_list(string reader)
    {
        var token = await cloud.SignInAsync(reader);

        var get = await cloud.GetDocAsync(token, "users/dana");
        Assert.Equal(HttpStatusCode.OK, get.Status);
        Assert.Equal(PublicFields, FieldNames(get.Json));
        Assert.Equal("Dana", get.Json!["fields"]!["display_name"]!["stringValue"]!.GetValue<string>());
        Assert.True(get.Json!["fields"]!["is_avatar_photo_uploaded"]!["booleanValue"]!.GetValue<bool>());

        var query = await cloud.QueryAsync(token, ByName("dana"));
        Assert.Equal(HttpStatusCode.OK, query.Status);
        // Each way of reading wraps the record differently: get answers it bare, a query under
        // "document", a batch get under "found" and a list inside "documents".
        Assert.Equal(PublicFields, FieldNames(query.Json![0]!["document"]));

        var batch = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":batchGet", token,
            new JsonObject { ["documents"] = new JsonArray(V.Root + "/users/dana") });
        Assert.Equal(HttpStatusCode.OK, batch.Status);
        Assert.Equal(PublicFields, FieldNames(batch.Json![0]!["found"]));

        var list = await cloud.SendAsync(HttpMethod.Get, cloud.DocsUrl("users"), token);
        Assert.Equal(HttpStatusCode.OK, list.Status);
        // The reader's own record is left out, since its owner sees it whole.
        var others = list.Json!["documents"]!.AsArray().Where(d => !d!["name"]!.GetValue<string>().EndsWith("/" + reader, StringComparison.Ordinal));
        // Checks only that no private name appears, not that the lists are equal: another user in
        // the list may lack some of the public fields.
        Assert.All(others, d => Assert.DoesNotContain(FieldNames(d), f => !PublicFields.Contains(f)));
    }

    [Fact]
    public async Task The_owner_reads_the_whole_record()
    {
        // Her record comes from the seed; InitializeAsync writes only dana's.
        var alice = await cloud.SignInAsync("alice");

        var own = await cloud.GetDocAsync(alice, "users/alice");
        // Her private fields may pick her own record, named in the query.
        var byQuery = await cloud.QueryAsync(alice, UsersWhere(V.And(V.FieldFilter("__name__", "EQUAL", V.Ref("users/alice")),
            V.FieldFilter("email", "EQUAL", V.Str("alice@example.test")))));
        // The same email filter without the name. It could match only her own record, and it is
        // still refused.
        var unnamed = await cloud.QueryAsync(alice, UsersWhere(V.FieldFilter("email", "EQUAL", V.Str("alice@example.test"))));

        Assert.Contains("stars", FieldNames(own.Json));
        Assert.Contains("email", FieldNames(own.Json));
        Assert.Equal(HttpStatusCode.OK, byQuery.Status);
        Assert.Equal(HttpStatusCode.Forbidden, unnamed.Status); // "only me" would tell about everybody else
        // A private field with its stored value shows that the query, too, answers the whole
        // record.
        Assert.Equal("100", byQuery.Json![0]!["document"]!["fields"]!["stars"]!["integerValue"]!.GetValue<string>());
    }

    /// <summary>
    /// Bob sends each of these. One private field anywhere is enough for a refusal: inside an OR it
    /// could add matches, and in orderBy the order of the results would tell who has more stars.
    /// The property builds new objects at each read, which matters because QueryAsync gives the
    /// query a parent.
    /// </summary>
    public static TheoryData<string, JsonObject, HttpStatusCode> OthersQueries => new()
    {
        { "by display name", UsersWhere(V.FieldFilter("display_name", "EQUAL", V.Str("Dana"))), HttpStatusCode.OK },
        { "by photo flag", UsersWhere(V.FieldFilter("is_avatar_photo_uploaded", "EQUAL", V.Bool(true))), HttpStatusCode.OK },
        { "by email", UsersWhere(V.FieldFilter("email", "EQUAL", V.Str("dana@example.test"))), HttpStatusCode.Forbidden },
        { "by stars", UsersWhere(V.FieldFilter("stars", "GREATER_THAN", V.Int(4000))), HttpStatusCode.Forbidden },
        // Refused even when nobody matches: an empty answer would say that no user has this address.
        { "by an email nobody has", UsersWhere(V.FieldFilter("email", "EQUAL", V.Str("nobody@example.test"))), HttpStatusCode.Forbidden },
        { "by birthday inside an OR", UsersWhere(V.Or(V.FieldFilter("display_name", "EQUAL", V.Str("Dana")),
            V.FieldFilter("birthday", "EQUAL", V.Str("1999-01-02")))), HttpStatusCode.Forbidden },
        {
            "ordered by stars",
            new JsonObject
            {
                ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "users" }),
                ["where"] = V.FieldFilter("display_name", "EQUAL", V.Str("Dana")),
                ["orderBy"] = new JsonArray(V.Order("stars")),
            },
            HttpStatusCode.Forbidden
        },
    };

    [Theory]
    [MemberData(nameof(OthersQueries))]
    public async Task A_query_may_pick_others_records_only_by_what_it_may_see(string what, JsonObject query, HttpStatusCode expected)
    {
        var bob = await cloud.SignInAsync("bob");

        var reply = await cloud.QueryAsync(bob, query);

        // The message carries the row's label and the reply, because a bare status would not tell
        // which query went wrong.
        Assert.True(expected == reply.Status, $"{what}: {reply.Status} {reply.Text}");
        // An allowed query must still answer only the public fields. A refusal must not leak a
        // value through its error text; 4200 is dana's star count.
        if (expected == HttpStatusCode.OK)
            Assert.Equal(PublicFields, FieldNames(reply.Json![0]!["document"]));
        else
            Assert.DoesNotContain("4200", reply.Text, StringComparison.Ordinal);
    }

    // A collection-group query over users spans the users collection as a query of it does.
    public static TheoryData<string, string, HttpStatusCode> GroupQueries => new()
    {
        { "bob", "by an email nobody has", HttpStatusCode.Forbidden },
        { "bob", "by dana's email", HttpStatusCode.Forbidden },
        { "bob", "pinned to dana, by her email", HttpStatusCode.Forbidden },
        { "bob", "pinned to dana, by an email she has not", HttpStatusCode.Forbidden },
        { "bob", "by display name", HttpStatusCode.OK },
        { "bob", "pinned to bob, by his email", HttpStatusCode.OK },
        { "admin", "by an email nobody has", HttpStatusCode.OK },
        { "admin", "by dana's email", HttpStatusCode.OK },
    };

    /// <summary>
    /// The expected results differ by caller: bob may use a private field only when the query is
    /// pinned to his own record, while the admin may use it freely. Pinning to dana does not help
    /// bob, whether the email given is hers or not, so the refusal does not tell him which it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupQueries))]
    public async Task A_collection_group_query_over_users_is_held_to_the_public_fields_unless_pinned_to_the_caller(string who, string what,
        HttpStatusCode expected)
    {
        // The admin is not a user who signs in; its fixed token is sent as it is.
        var token = who == "admin" ? TestCloud.AdminToken : await cloud.SignInAsync(who);
        JsonObject Email(string address) => V.FieldFilter("email", "EQUAL", V.Str(address));
        JsonObject Pinned(string uid, string address) => V.And(V.FieldFilter("__name__", "EQUAL", V.Ref("users/" + uid)), Email(address));
        // The last arm stands for "pinned to bob, by his email", so a new label in GroupQueries
        // needs its own arm here and a look at the name switch below.
        var where = what switch
        {
            "by an email nobody has" => Email("nobody@example.test"),
            "by dana's email" => Email("dana@example.test"),
            "pinned to dana, by her email" => Pinned("dana", "dana@example.test"),
            "pinned to dana, by an email she has not" => Pinned("dana", "nobody@example.test"),
            "by display name" => V.FieldFilter("display_name", "EQUAL", V.Str("Dana")),
            _ => Pinned("bob", "bob@example.test"),
        };
        // With allDescendants the query covers every collection with the id "users", at whatever
        // depth, and not just the one at the root.
        var query = new JsonObject
        {
            ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "users", ["allDescendants"] = true }),
            ["where"] = where,
        };

        var reply = await cloud.QueryAsync(token, query);

        Assert.True(expected == reply.Status, $"{who} {what}: {reply.Status} {reply.Text}");
        if (expected != HttpStatusCode.OK) return;
        // An answer without matches may still hold an entry that has no document, so these are
        // dropped before comparing.
        var found = reply.Json!.AsArray().Where(e => e!["document"] is not null).Select(e => e!["document"]!).ToList();
        var name = what switch { "by an email nobody has" => null, "pinned to bob, by his email" => "bob", _ => "dana" };
        // Compares the full list of names, so an extra match from another user fails too. For the
        // email nobody has, the list must be empty.
        Assert.Equal(name is null ? [] : [V.Root + "/users/" + name], found.Select(d => d["name"]!.GetValue<string>()));
        // Only bob is held to the public fields on dana's record; the admin's answer is not
        // checked for this.
        if (who == "bob" && name == "dana") Assert.Equal(PublicFields, FieldNames(found[0]));
        if (name == "bob") Assert.Contains("stars", FieldNames(found[0]));
    }
}
