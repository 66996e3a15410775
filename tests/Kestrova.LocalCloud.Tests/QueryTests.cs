/*
 * Runs structured queries against a small set of documents and checks which ids come back and in
 * what order. QueryFixture starts one server and writes the documents once; the tests share it and
 * only read, so their order does not matter. Q and Cursor build the query JSON, Cases pairs each
 * query with its parent path and expected ids, and one theory runs them by name. The other tests
 * look at the reply's shape, the log line that tells how candidates were found, and the refusal of
 * malformed queries.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// Created once for the whole test class, and disposed after its last test. The expected ids and
/// the examined counts rest on exactly these documents, so adding one to items can change many
/// cases.
/// </summary>
public sealed class QueryFixture : IAsyncLifetime
{
    public TestCloud Cloud { get; } = new();

    public async Task InitializeAsync()
    {
        await Cloud.InitializeAsync();
        // The fields are uneven on purpose: n is an integer in a, c and d, a double in b, a text
        // in f and missing in e. opt is null in a, NaN in c, a text in d and missing elsewhere.
        // tags is empty in d and missing in f. The parts documents sit below a and b, so a plain
        // query on items does not return them.
        await Cloud.AdminCommitAsync(
            V.Update("items/a", ("n", V.Int(1)), ("s", V.Str("apple")), ("tags", V.Arr(V.Str("red"), V.Str("fruit"))), ("opt", V.Null()), ("grp", V.Str("x"))),
            V.Update("items/b", ("n", V.Dbl(2.0)), ("s", V.Str("banana")), ("tags", V.Arr(V.Str("yellow"), V.Str("fruit"))), ("grp", V.Str("x"))),
            V.Update("items/c", ("n", V.Int(3)), ("s", V.Str("cherry")), ("tags", V.Arr(V.Str("red"))), ("opt", V.Dbl(double.NaN)), ("grp", V.Str("y"))),
            V.Update("items/d", ("n", V.Int(10)), ("s", V.Str("date")), ("tags", V.Arr()), ("opt", V.Str("present")), ("grp", V.Str("y"))),
            V.Update("items/e", ("s", V.Str("elder")), ("tags", V.Arr(V.Str("green"))), ("grp", V.Str("z"))),
            V.Update("items/f", ("n", V.Str("7")), ("s", V.Str("fig")), ("grp", V.Str("z")), ("deep", V.Map(("k", V.Int(5))))),
            V.Update("items/a/parts/p1", ("w", V.Int(1))),
            V.Update("items/a/parts/p2", ("w", V.Int(2))),
            V.Update("items/b/parts/p3", ("w", V.Int(3))));
    }

    public Task DisposeAsync() => Cloud.DisposeAsync();
}

/// <summary>Every query form on a small collection whose fields mix kinds, missing values, nulls and NaN.</summary>
public sealed class QueryTests(QueryFixture fixture) : IClassFixture<QueryFixture>
{
    private TestCloud Cloud => fixture.Cloud;

    /// <summary>
    /// Leaves out each key that was not given, so Q() holds nothing but "from". The nodes passed in
    /// become children of the result, and a JsonNode can have just one parent, so callers must pass
    /// new ones.
    /// </summary>
    private static JsonObject Q(JsonNode? where = null, JsonNode[]? orderBy = null, int? limit = null, int? offset = null,
        JsonNode? startAt = null, JsonNode? endAt = null, string collection = "items", bool allDescendants = false)
    {
        var q = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = collection, ["allDescendants"] = allDescendants }) };
        if (where is not null) q["where"] = where;
        if (orderBy is not null) q["orderBy"] = new JsonArray(orderBy);
        if (limit is not null) q["limit"] = limit;
        if (offset is not null) q["offset"] = offset;
        if (startAt is not null) q["startAt"] = startAt;
        if (endAt is not null) q["endAt"] = endAt;
        return q;
    }

    /// <summary>
    /// "before" sets the cursor just ahead of the given values or just behind them. Ordered by s, a
    /// start at cherry gives c d e f with true and d e f with false; as an end, true gives a b and
    /// false a b c. Values beyond the named order fields apply to the document name: ordered by
    /// grp, a start behind (y, items/c) gives d e f.
    /// </summary>
    private static JsonObject Cursor(bool before, params JsonNode[] values) => new() { ["values"] = new JsonArray(values), ["before"] = before };

    /// <summary>
    /// The queries are functions so that each run builds new nodes. An empty parent means the root,
    /// and Expected lists the ids in order, separated by spaces. Filtering or ordering on a field
    /// drops the documents without it: descending n gives f d c b a, with the text "7" above the
    /// numbers and e absent. A range keeps to the kind of its value, so n &gt; 2 gives c d and not
    /// f, and != 1 leaves out a, which is equal, and e, which has no n.
    /// </summary>
    private static readonly Dictionary<string, (Func<JsonObject> Query, string Parent, string Expected)> Cases = new()
    {
        ["no filter reads all in name order"] = (() => Q(), "", "a b c d e f"),
        ["== matches an integer and an equal double"] = (() => Q(V.FieldFilter("n", "EQUAL", V.Int(2))), "", "b"),
        ["== with a double matches"] = (() => Q(V.FieldFilter("n", "EQUAL", V.Dbl(1.0))), "", "a"),
        ["!= leaves out missing and null, orders by the field"] = (() => Q(V.FieldFilter("n", "NOT_EQUAL", V.Int(1))), "", "b c d f"),
        ["< compares numbers only"] = (() => Q(V.FieldFilter("n", "LESS_THAN", V.Int(3))), "", "a b"),
        ["<="] = (() => Q(V.FieldFilter("n", "LESS_THAN_OR_EQUAL", V.Int(3))), "", "a b c"),
        ["> leaves out other kinds"] = (() => Q(V.FieldFilter("n", "GREATER_THAN", V.Int(2))), "", "c d"),
        [">="] = (() => Q(V.FieldFilter("n", "GREATER_THAN_OR_EQUAL", V.Int(2))), "", "b c d"),
        ["array-contains"] = (() => Q(V.FieldFilter("tags", "ARRAY_CONTAINS", V.Str("red"))), "", "a c"),
        ["array-contains-any"] = (() => Q(V.FieldFilter("tags", "ARRAY_CONTAINS_ANY", V.Arr(V.Str("yellow"), V.Str("green")))), "", "b e"),
        ["in"] = (() => Q(V.FieldFilter("s", "IN", V.Arr(V.Str("fig"), V.Str("apple"), V.Str("zzz")))), "", "a f"),
        ["not-in orders by the field"] = (() => Q(V.FieldFilter("grp", "NOT_IN", V.Arr(V.Str("x")))), "", "c d e f"),
        ["AND of equality and range"] = (() => Q(V.And(V.FieldFilter("grp", "EQUAL", V.Str("x")), V.FieldFilter("n", "GREATER_THAN", V.Int(1)))), "", "b"),
        ["AND of two equalities"] = (() => Q(V.And(V.FieldFilter("grp", "EQUAL", V.Str("y")), V.FieldFilter("tags", "ARRAY_CONTAINS", V.Str("red")))), "", "c"),
        ["OR"] = (() => Q(V.Or(V.FieldFilter("s", "EQUAL", V.Str("date")), V.FieldFilter("n", "EQUAL", V.Int(1)))), "", "a d"),
        ["IS_NULL"] = (() => Q(V.Unary("opt", "IS_NULL")), "", "a"),
        ["IS_NAN"] = (() => Q(V.Unary("opt", "IS_NAN")), "", "c"),
        ["IS_NOT_NULL orders NaN before text"] = (() => Q(V.Unary("opt", "IS_NOT_NULL")), "", "c d"),
        ["nested field path"] = (() => Q(V.FieldFilter("deep.k", "EQUAL", V.Int(5))), "", "f"),
        ["orderBy descending across kinds"] = (() => Q(orderBy: [V.Order("n", descending: true)]), "", "f d c b a"),
        ["orderBy with limit"] = (() => Q(orderBy: [V.Order("s")], limit: 2), "", "a b"),
        ["offset and limit"] = (() => Q(orderBy: [V.Order("s")], offset: 2, limit: 2), "", "c d"),
        ["limit in name order"] = (() => Q(limit: 3), "", "a b c"),
        ["startAt before"] = (() => Q(orderBy: [V.Order("s")], startAt: Cursor(true, V.Str("cherry"))), "", "c d e f"),
        ["startAt after"] = (() => Q(orderBy: [V.Order("s")], startAt: Cursor(false, V.Str("cherry"))), "", "d e f"),
        ["endAt"] = (() => Q(orderBy: [V.Order("s")], endAt: Cursor(false, V.Str("cherry"))), "", "a b c"),
        ["endAt before"] = (() => Q(orderBy: [V.Order("s")], endAt: Cursor(true, V.Str("cherry"))), "", "a b"),
        ["cursor on the implicit name order"] = (() => Q(orderBy: [V.Order("grp")], startAt: Cursor(false, V.Str("y"), V.Ref("items/c"))), "", "d e f"),
        ["cursors in name order"] = (() => Q(startAt: Cursor(true, V.Ref("items/b")), endAt: Cursor(true, V.Ref("items/e"))), "", "b c d"),
        ["descending cursor"] = (() => Q(orderBy: [V.Order("s", descending: true)], startAt: Cursor(false, V.Str("date"))), "", "c b a"),
        ["__name__ equality"] = (() => Q(V.FieldFilter("__name__", "EQUAL", V.Ref("items/c"))), "", "c"),
        ["__name__ in"] = (() => Q(V.FieldFilter("__name__", "IN", V.Arr(V.Ref("items/e"), V.Ref("items/a")))), "", "a e"),
        ["__name__ range"] = (() => Q(V.FieldFilter("__name__", "GREATER_THAN", V.Ref("items/d"))), "", "e f"),
        ["sub-collection"] = (() => Q(collection: "parts"), "items/a", "p1 p2"),
        ["sub-collection with filter"] = (() => Q(V.FieldFilter("w", "EQUAL", V.Int(3)), collection: "parts"), "items/b", "p3"),
        ["collection group"] = (() => Q(V.FieldFilter("w", "GREATER_THAN", V.Int(1)), collection: "parts", allDescendants: true), "", "p2 p3"),
        ["no match"] = (() => Q(V.FieldFilter("s", "EQUAL", V.Str("kiwi"))), "", ""),
    };

    /// <summary>
    /// Hands over names and not the queries, since xUnit can show and serialize a string as a
    /// separate case but not a delegate.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task A_query_answers_the_matching_documents_in_order(string name)
    {
        var (query, parent, expected) = Cases[name];

        var ids = await Cloud.QueryIdsAsync(TestCloud.AdminToken, query(), parent);

        // Comparing the joined text checks order and content together; no ids give an empty
        // string, which is what the "no match" case expects.
        Assert.Equal(expected, string.Join(' ', ids));
    }

    [Fact]
    public async Task An_empty_result_still_answers_a_read_time()
    {
        var r = await Cloud.QueryAsync(TestCloud.AdminToken, Q(V.FieldFilter("s", "EQUAL", V.Str("kiwi"))));

        // The reply is an array with one element that has a read time and no document, so a reader
        // must not take the number of elements for the number of matches.
        var only = Assert.Single(r.Json!.AsArray());
        Assert.Null(only!["document"]);
        Assert.NotNull(only["readTime"]);
    }

    [Fact]
    public async Task Select_returns_only_the_named_fields()
    {
        var q = Q(V.FieldFilter("s", "EQUAL", V.Str("apple")));
        // Added by hand, since Q has no parameter for it. The document found also has n, tags, opt
        // and grp, which must be missing from the answer.
        q["select"] = new JsonObject { ["fields"] = new JsonArray(new JsonObject { ["fieldPath"] = "s" }) };

        var r = await Cloud.QueryAsync(TestCloud.AdminToken, q);

        var fields = r.Json![0]!["document"]!["fields"]!.AsObject();
        Assert.Equal(["s"], fields.Select(p => p.Key));
    }

    [Fact]
    public async Task Equality_filters_take_their_candidates_from_the_index()
    {
        // grp = y alone fits c and d, while both filters together fit d alone, so "examined 1"
        // below means that c was never read as a candidate.
        await Cloud.QueryIdsAsync(TestCloud.AdminToken, Q(V.And(V.FieldFilter("grp", "EQUAL", V.Str("y")), V.FieldFilter("s", "EQUAL", V.Str("date")))));
        // No n is above 100, yet this range filter has to look at all six items documents; the
        // count in the log is of documents read, not of documents returned.
        var scan = await Cloud.QueryIdsAsync(TestCloud.AdminToken, Q(V.FieldFilter("n", "GREATER_THAN", V.Int(100))));

        Assert.Empty(scan);
        // The log belongs to the server that the whole class shares, so a line is looked for by
        // its content and not by its position.
        Assert.Contains(Cloud.LogLines, l => l.Contains(":runQuery 200") && l.Contains("examined 1 documents found by the index"));
        Assert.Contains(Cloud.LogLines, l => l.Contains(":runQuery 200") && l.Contains("examined 6 documents by a scan"));
    }

    /// <summary>
    /// In order: an unknown operator, IN without an array, a limit that is a text, more cursor
    /// values than the order has fields even with the name added, no collection, a path with an
    /// empty part, and an unknown key. They are raw JSON because Q cannot express some of them,
    /// such as a text for limit.
    /// </summary>
    [Theory]
    [InlineData("""{"from":[{"collectionId":"items"}],"where":{"fieldFilter":{"field":{"fieldPath":"n"},"op":"ALMOST","value":{"integerValue":"1"}}}}""")]
    [InlineData("""{"from":[{"collectionId":"items"}],"where":{"fieldFilter":{"field":{"fieldPath":"n"},"op":"IN","value":{"integerValue":"1"}}}}""")]
    [InlineData("""{"from":[{"collectionId":"items"}],"limit":"many"}""")]
    [InlineData("""{"from":[{"collectionId":"items"}],"orderBy":[{"field":{"fieldPath":"s"}}],"startAt":{"values":[{"stringValue":"a"},{"stringValue":"b"},{"stringValue":"c"}]}}""")]
    [InlineData("""{"from":[]}""")]
    [InlineData("""{"from":[{"collectionId":"items"}],"where":{"fieldFilter":{"field":{"fieldPath":"a..b"},"op":"EQUAL","value":{"integerValue":"1"}}}}""")]
    [InlineData("""{"from":[{"collectionId":"items","colour":"red"}]}""")]
    public async Task A_malformed_query_is_refused_with_400(string query)
    {
        // The text must itself be valid JSON, or the test would fail here and not reach the
        // server.
        var r = await Cloud.QueryAsync(TestCloud.AdminToken, JsonNode.Parse(query)!.AsObject());

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal("INVALID_ARGUMENT", r.ErrorStatus);
    }
}
