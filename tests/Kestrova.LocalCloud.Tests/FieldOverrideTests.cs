using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// Field overrides of the indexes file: an exempted field (and the fields of a map under it) writes no
/// single-field index rows in its collection id, a query that filters it still answers what it answers
/// without the override, and the server says so once; overrides that name an order or an arrayConfig keep
/// those rows; a malformed override stops the first start with its place in the file.
/// </summary>
public sealed class FieldOverrideTests : IAsyncLifetime
{
    /// <summary>
    /// An empty indexes list exempts a field and, for a map, what lies under it; the entry for
    /// m.keep takes that one field back in. The ttl_only entry has no indexes list at all and so
    /// keeps its default rows, while group_only names only the collection group scope.
    /// </summary>
    private const string Overrides = """
        { "indexes": [],
          "fieldOverrides": [
            { "collectionGroup": "items", "fieldPath": "note", "indexes": [] },
            { "collectionGroup": "items", "fieldPath": "m", "indexes": [] },
            { "collectionGroup": "items", "fieldPath": "m.keep", "indexes": [ { "order": "ASCENDING", "queryScope": "COLLECTION" } ] },
            { "collectionGroup": "items", "fieldPath": "tags", "indexes": [ { "arrayConfig": "CONTAINS", "queryScope": "COLLECTION" } ] },
            { "collectionGroup": "items", "fieldPath": "group_only", "indexes": [ { "order": "ASCENDING", "queryScope": "COLLECTION_GROUP" } ] },
            { "collectionGroup": "items", "fieldPath": "ttl_only", "ttl": true } ] }
        """;

    private string seedWith = null!, seedWithout = null!;
    private TestCloud exempting = null!, plain = null!;

    /// <summary>
    /// Field a has no override and serves as the control. Item 1 has note "n1", m.k "k1", m.keep 1
    /// and tag "t1"; every third item, from 0 on, has a null note.
    /// </summary>
    private static (string, JsonObject)[] Items() => Enumerable.Range(0, 30).Select(i => ($"items/i{i:D2}", V.Fields(
        ("note", i % 3 == 0 ? V.Null() : V.Str("n" + i % 2)), ("m", V.Map(("k", V.Str("k" + i % 2)), ("keep", V.Int(i % 3)))),
        ("tags", V.Arr(V.Str("t" + i % 4))), ("group_only", V.Int(i % 2)), ("ttl_only", V.Int(i % 5)), ("a", V.Int(i % 2))))).ToArray();

    public async Task InitializeAsync()
    {
        // The same field name under another collection id, to show that the override on note
        // reaches no further than items.
        var items = Items().Append(("others/o1", V.Fields(("note", V.Str("n1"))))).ToArray();
        seedWith = SeedFolder.Make(Overrides, items);
        seedWithout = SeedFolder.Make(null, items);
        exempting = new TestCloud(null, seed: seedWith);
        plain = new TestCloud(null, seed: seedWithout);
        await exempting.InitializeAsync();
        await plain.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await exempting.DisposeAsync();
        await plain.DisposeAsync();
        foreach (var d in new[] { seedWith, seedWithout }) Directory.Delete(d, recursive: true);
    }

    [Fact]
    public async Task Exempted_fields_write_no_rows_and_the_others_keep_theirs()
    {
        // Written after the start, so the rows cover a live commit as well as the seeded
        // documents.
        await exempting.AdminCommitAsync(V.Update("items/new", ("note", V.Str("n1")), ("m", V.Map(("k", V.Str("k1")), ("keep", V.Int(1))))));

        // A row reads as collection id, field, value and path, split by " | ". A value starting
        // with 'a' marks an array element, so its field gets "[]", which tells element rows of
        // tags from rows for the whole list.
        var fields = IndexRows.Read(exempting.DataDirectory).Where(r => r.StartsWith("idx | items | ", StringComparison.Ordinal))
            .Select(r => r.Split(" | ")[2] + (r.Split(" | ")[3].StartsWith('a') ? "[]" : "")).ToHashSet();

        // The fields note, m.k and group_only are missing because they write no collection rows,
        // and tags appears only in its element form.
        Assert.Equal(["a", "m.keep", "tags[]", "ttl_only"], fields.Order(StringComparer.Ordinal));
        Assert.Contains(IndexRows.Read(exempting.DataDirectory), r => r.StartsWith("idx | others | note | 4n1 | others/o1", StringComparison.Ordinal));
    }

    /// <summary>
    /// The filter becomes a child of the new query, and a JsonNode that already has a parent cannot
    /// be added, so callers that reuse a filter pass a clone.
    /// </summary>
    private static JsonObject Query(JsonObject where) => new()
    {
        ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "items" }),
        ["where"] = where,
    };

    public static TheoryData<string, JsonObject> Queries => new()
    {
        { "an exempted text", V.FieldFilter("note", "EQUAL", V.Str("n1")) },
        { "an exempted field is null", V.Unary("note", "IS_NULL") },
        { "a field of an exempted map", V.FieldFilter("m.k", "EQUAL", V.Str("k0")) },
        { "an exempted field beside an indexed one",
            V.And(V.FieldFilter("a", "EQUAL", V.Int(1)), V.FieldFilter("note", "IN", V.Arr(V.Str("n1"), V.Str("n0")))) },
        { "a kept field of an exempted map", V.FieldFilter("m.keep", "EQUAL", V.Int(2)) },
        { "array elements kept without values", V.FieldFilter("tags", "ARRAY_CONTAINS", V.Str("t1")) },
        { "a list value of a field that keeps only elements", V.FieldFilter("tags", "EQUAL", V.Arr(V.Str("t1"))) },
        { "a field indexed for collection groups only", V.FieldFilter("group_only", "EQUAL", V.Int(0)) },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public async Task A_query_on_an_exempted_field_answers_as_without_the_override(string what, JsonObject where)
    {
        var expected = await plain.QueryIdsAsync(TestCloud.AdminToken, Query((JsonObject)where.DeepClone()));

        var actual = await exempting.QueryIdsAsync(TestCloud.AdminToken, Query((JsonObject)where.DeepClone()));

        // Unlike a bare comparison, this keeps a case from passing because both servers returned
        // nothing.
        Assert.NotEmpty(expected);
        Assert.True(expected.SequenceEqual(actual), $"{what}: [{string.Join(",", expected)}] without the override, [{string.Join(",", actual)}] with it");
    }

    [Fact]
    public async Task The_server_says_once_per_field_that_its_queries_read_the_collection()
    {
        // Two rounds show that the message for note is not repeated. The m.keep query has its
        // rows, so it must add no message in either round.
        for (var i = 0; i < 2; i++)
        {
            await exempting.QueryIdsAsync(TestCloud.AdminToken, Query(V.FieldFilter("note", "EQUAL", V.Str("n1"))));
            await exempting.QueryIdsAsync(TestCloud.AdminToken, Query(V.FieldFilter("m.keep", "EQUAL", V.Int(1))));
        }

        var said = Assert.Single(exempting.LogLines, l => l.Contains("exempts from indexing", StringComparison.Ordinal));
        Assert.Equal("query on items filters note, which firestore.indexes.json exempts from indexing; answered by reading the collection", said);
    }

    /// <summary>
    /// Pairs one bad entry with a part of the message it must cause. The test puts the entry first
    /// in the list, hence the index 0 in the texts. The last case shows that an unknown key is
    /// refused and not ignored.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{ "collectionGroup": "items", "indexes": [] }""", "fieldOverrides[0] has no fieldPath" },
        { """{ "fieldPath": "a", "indexes": [] }""", "fieldOverrides[0] has no collectionGroup" },
        { """{ "collectionGroup": "items", "fieldPath": "a", "indexes": [ { "order": "UP" } ] }""", "fieldOverrides[0].indexes[0].order \"UP\"" },
        { """{ "collectionGroup": "items", "fieldPath": "a", "indexes": [ { "order": "ASCENDING", "arrayConfig": "CONTAINS" } ] }""", "needs one of order or arrayConfig" },
        { """{ "collectionGroup": "items", "fieldPath": "a", "indexes": [ { "arrayConfig": "ANY" } ] }""", "arrayConfig \"ANY\"" },
        { """{ "collectionGroup": "items", "fieldPath": "__name__", "indexes": [] }""", "the document name cannot be exempted" },
        { """{ "collectionGroup": "items", "fieldPath": "a", "indexes": [], "density": 1 }""", "density" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_override_stops_the_first_start_naming_it(string entry, string expected)
    {
        // With two dollar signs only the doubled braces insert a value; single braces stay as
        // JSON.
        var seed = SeedFolder.Make($$"""{ "indexes": [], "fieldOverrides": [ {{entry}} ] }""");
        var cloud = new TestCloud(null, seed: seed);
        try
        {
            // The seed is read during the start, so the error comes out of InitializeAsync itself.
            var e = await Assert.ThrowsAsync<InvalidDataException>(cloud.InitializeAsync);
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(seed, recursive: true);
            // The start may fail before or after the data folder is made, and Directory.Delete
            // throws on a missing folder, so its existence is checked first.
            if (Directory.Exists(cloud.DataDirectory)) Directory.Delete(cloud.DataDirectory, recursive: true);
        }
    }
}
