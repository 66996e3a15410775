using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// Queries served by declared composite indexes answer exactly what the same queries answer without
/// them, in the same order; a query that wants an index it lacks still answers, and the server names
/// the index once.
/// </summary>
public sealed class CompositeIndexTests : IAsyncLifetime
{
    /// <summary>
    /// No index here starts with c and b together, which the test of the missing index depends on.
    /// The list also holds a and c twice, once per scope, so the two scopes have to be kept apart.
    /// </summary>
    private const string Indexes = """
        { "indexes": [
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "a", "order": "ASCENDING" }, { "fieldPath": "b", "order": "ASCENDING" } ] },
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "b", "order": "ASCENDING" }, { "fieldPath": "m.k", "order": "ASCENDING" }, { "fieldPath": "c", "order": "DESCENDING" } ] },
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "a", "order": "ASCENDING" }, { "fieldPath": "c", "order": "ASCENDING" } ] },
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "a", "order": "ASCENDING" }, { "fieldPath": "m", "order": "ASCENDING" } ] },
            { "collectionGroup": "items", "queryScope": "COLLECTION_GROUP", "fields": [
                { "fieldPath": "a", "order": "ASCENDING" }, { "fieldPath": "c", "order": "ASCENDING" } ] },
            { "collectionGroup": "items", "queryScope": "COLLECTION", "fields": [
                { "fieldPath": "tags", "arrayConfig": "CONTAINS" }, { "fieldPath": "a", "order": "ASCENDING" } ] }
          ],
          "fieldOverrides": [] }
        """;

    /// <summary>
    /// Null only until InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private string seedWith = null!, seedWithout = null!;
    private TestCloud indexed = null!, plain = null!;

    public async Task InitializeAsync()
    {
        seedWithout = MakeSeed(null);
        seedWith = MakeSeed(Indexes);
        indexed = new TestCloud(null, seed: seedWith);
        plain = new TestCloud(null, seed: seedWithout);
        await indexed.InitializeAsync();
        await plain.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // Both servers stop before the seed folders they were started from are deleted.
        await indexed.DisposeAsync();
        await plain.DisposeAsync();
        foreach (var d in new[] { seedWith, seedWithout }) Directory.Delete(d, recursive: true);
    }

    /// <summary>The test seed plus 120 items whose fields vary in kind: numbers of both types, texts, nulls, maps, lists, gaps.</summary>
    private static string MakeSeed(string? indexes)
    {
        var items = new List<(string, JsonObject)>();
        for (var i = 0; i < 120; i++)
        {
            // The moduli overlap on purpose-built values: i = 7 gives a as the double 3, while i =
            // 3 gives the integer 3, so an equality on 3 must find both. For c, 37 and the prime
            // 101 share no factor, so values repeat only after 101 items: c is 74 for i = 2 and
            // again for i = 103.
            var fields = new JsonObject
            {
                // a is an integer or the same number as a double; b is missing on some, null on some.
                ["a"] = i % 7 == 0 ? V.Dbl(i % 4) : V.Int(i % 4),
                ["c"] = V.Int(i * 37 % 101),
                ["m"] = V.Map(("k", V.Str("k" + i % 2))),
                ["tags"] = V.Arr(V.Str("t" + i % 3)),
            };
            // The test for 11 comes first, so item 0 lacks b although 0 is also a multiple of 13.
            // Item 13 holds null, and item 7 holds "g1".
            if (i % 11 != 0) fields["b"] = i % 13 == 0 ? V.Null() : V.Str("g" + i % 3);
            items.Add(($"items/i{i:D3}", fields));
            // Twelve items get a copy in a subcollection with the same collection id but another
            // parent path. A query on the top collection must leave them out even though the
            // fields are equal. The fields are cloned because a JsonNode can have only one parent.
            if (i % 10 == 0) items.Add(($"groups/x/items/n{i:D3}", (JsonObject)fields.DeepClone()));
        }
        return SeedFolder.Make(indexes, items.ToArray());
    }

    /// <summary>
    /// Builds a structured query on the collection id items. An absent filter or order is left out
    /// of the JSON altogether, not sent as null or as an empty array.
    /// </summary>
    private static JsonObject Items(JsonObject? where, params JsonObject[] orderBy)
    {
        var q = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "items" }) };
        if (where is not null) q["where"] = where;
        if (orderBy.Length > 0) q["orderBy"] = new JsonArray(orderBy);
        return q;
    }

    private static JsonObject Eq(string field, JsonObject value) => V.FieldFilter(field, "EQUAL", value);

    public static TheoryData<string, JsonObject> Queries => new()
    {
        { "two equalities", Items(V.And(Eq("a", V.Int(1)), Eq("b", V.Str("g1")))) },
        { "two equalities in the other order", Items(V.And(Eq("b", V.Str("g2")), Eq("a", V.Int(2)))) },
        { "an integer equal to doubles", Items(V.And(Eq("a", V.Dbl(0)), Eq("b", V.Str("g0")))) },
        { "equality with null", Items(V.And(Eq("a", V.Int(0)), Eq("b", V.Null()))) },
        { "equalities and a range", Items(V.And(Eq("a", V.Int(3)), Eq("b", V.Str("g0")), V.FieldFilter("c", "GREATER_THAN", V.Int(40)))) },
        { "equalities and an order on another field", Items(V.And(Eq("a", V.Int(1)), Eq("b", V.Str("g1"))), V.Order("c", descending: true)) },
        { "leading fields of a longer index", Items(V.And(Eq("b", V.Str("g1")), Eq("m.k", V.Str("k1")))) },
        { "a whole longer index", Items(V.And(Eq("b", V.Str("g1")), Eq("m.k", V.Str("k0")), Eq("c", V.Int(74)))) },
        { "a limit and a cursor",
            Items(V.And(Eq("a", V.Int(2)), Eq("b", V.Str("g2"))), V.Order("__name__")).With("limit", 3)
            .With("startAt", new JsonObject { ["values"] = new JsonArray(V.Ref("items/i010")) }) },
        { "equalities that nothing matches", Items(V.And(Eq("a", V.Int(9)), Eq("b", V.Str("g1")))) },
        { "an equality inside an OR", Items(V.And(Eq("a", V.Int(1)), V.Or(Eq("b", V.Str("g1")), Eq("b", V.Str("g2"))))) },
        { "a list value that no index holds", Items(V.And(Eq("a", V.Int(1)), Eq("tags", V.Arr(V.Str("t1"))))) },
        { "one equality and an order", Items(Eq("a", V.Int(1)), V.Order("c")) },
        { "one equality and a range on a trailing field", Items(V.And(Eq("a", V.Int(2)), V.FieldFilter("c", "LESS_THAN", V.Int(50)))) },
        { "one equality and an order on a field of maps", Items(Eq("a", V.Int(3)), V.Order("m", descending: true)) },
        { "one equality and an order on a field that some lack", Items(Eq("a", V.Int(1)), V.Order("b")) },
    };

    /// <summary>
    /// The plain server's answer is the expected one, so no ids are written out by hand.
    /// SequenceEqual compares order as well as content. Each call gets its own clone, so the
    /// theory's query object is never altered or tied to a request.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public async Task A_query_through_a_composite_index_answers_as_it_does_without_one(string what, JsonObject query)
    {
        var expected = await plain.QueryIdsAsync(TestCloud.AdminToken, (JsonObject)query.DeepClone());

        var actual = await indexed.QueryIdsAsync(TestCloud.AdminToken, (JsonObject)query.DeepClone());

        Assert.True(expected.SequenceEqual(actual), $"{what}: [{string.Join(",", expected)}] without the index, [{string.Join(",", actual)}] with it");
        // Some cases rightly match nothing, such as a = 9, so the answer itself may be empty. This
        // checks instead that the seed was loaded, as two empty servers would agree on everything.
        Assert.NotEmpty(await plain.QueryIdsAsync(TestCloud.AdminToken, Items(null)));
    }

    [Fact]
    public async Task A_pure_equality_query_reads_only_its_matches_from_the_index()
    {
        var ids = await indexed.QueryIdsAsync(TestCloud.AdminToken, Items(V.And(Eq("a", V.Int(1)), Eq("b", V.Str("g1")))));

        Assert.NotEmpty(ids);
        // The examined count has to equal the number of ids returned, so the index alone narrowed
        // the search to the matches. Here that is 9: ten values of i below 120 leave 1 when
        // divided by 12, less item 13, whose b is null.
        Assert.Contains(indexed.LogLines, l => l.Contains(":runQuery 200") && l.Contains($"examined {ids.Count} documents found by the index"));
    }

    [Fact]
    public async Task A_query_without_its_index_answers_and_the_server_names_the_index_once()
    {
        // Only item 103 has both c = 74 and b = "g1"; item 2 shares the c but holds "g2".
        var query = Items(V.And(Eq("c", V.Int(74)), Eq("b", V.Str("g1"))), V.Order("a"));

        var first = await indexed.QueryIdsAsync(TestCloud.AdminToken, (JsonObject)query.DeepClone());
        var second = await indexed.QueryIdsAsync(TestCloud.AdminToken, (JsonObject)query.DeepClone());

        Assert.Equal(await plain.QueryIdsAsync(TestCloud.AdminToken, query), first);
        Assert.Equal(first, second);
        // The query ran twice on this server, so Single proves that the second run added no
        // further line.
        var named = Assert.Single(indexed.LogLines, l => l.Contains("without a composite index"));
        // The suggested index lists the equality fields in the order the query filters them, then
        // the ordering field. The text is compared exactly, spaces included, so a change to its
        // format breaks this test.
        Assert.Contains("""{"collectionGroup": "items", "queryScope": "COLLECTION", "fields": [{"fieldPath": "c", "order": "ASCENDING"}, {"fieldPath": "b", "order": "ASCENDING"}, {"fieldPath": "a", "order": "ASCENDING"}]}""", named);
        Assert.Contains("firestore.indexes.json", named);
    }

    [Fact]
    public async Task Writes_keep_the_composite_index_in_step()
    {
        var query = Items(V.And(Eq("a", V.Int(1)), Eq("b", V.Str("g1"))));
        // Each write moves an index entry differently: new enters the answer, i001 leaves it as a
        // goes from 1 to 3, and i025 stays although its a becomes a double. Item 13 has a null b
        // and was never in this answer, so its deletion must change nothing here.
        var writes = new JsonNode[]
        {
            V.Update("items/new", ("a", V.Int(1)), ("b", V.Str("g1"))),
            V.Update("items/i001", ("a", V.Int(3)), ("b", V.Str("g1"))),
            V.Delete("items/i013"),
            V.Update("items/i025", ("a", V.Dbl(1)), ("b", V.Str("g1"))),
        };
        await indexed.AdminCommitAsync(writes);
        await plain.AdminCommitAsync(writes);

        var actual = await indexed.QueryIdsAsync(TestCloud.AdminToken, (JsonObject)query.DeepClone());

        Assert.Equal(await plain.QueryIdsAsync(TestCloud.AdminToken, query), actual);
        // Agreement with the plain server would also hold if neither had applied the writes, so
        // one arrival and one departure are checked by name.
        Assert.Contains("new", actual);
        Assert.DoesNotContain("i001", actual);
    }
}

internal static class QueryJsonExtensions
{
    /// <summary>
    /// Sets the key on the object it is given, replacing any earlier value, and returns that same
    /// object so that calls can be chained inside an initializer.
    /// </summary>
    public static JsonObject With(this JsonObject o, string key, JsonNode value)
    {
        o[key] = value;
        return o;
    }
}
