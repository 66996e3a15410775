using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>runAggregationQuery over raw HTTP: count, sum and avg over a query's result, under its read rules.</summary>
public sealed class AggregationTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test method runs;
    /// nothing may use them earlier, such as a constructor.
    /// </summary>
    private TestCloud cloud = null!;
    private string alice = null!;

    public async Task InitializeAsync()
    {
        cloud = await TestCloud.StartAsync();
        alice = await cloud.SignInAsync("alice");
        // In nums, v is an integer in a and b, a double in c, a text in d and missing in e, while
        // g splits the documents into x (a, b, e) and y (c, d). The two values in big add up to
        // one more than a long can hold. A change here shifts the expected numbers in Cases.
        await cloud.AdminCommitAsync(
            V.Update("nums/a", ("v", V.Int(1)), ("g", V.Str("x"))),
            V.Update("nums/b", ("v", V.Int(2)), ("g", V.Str("x"))),
            V.Update("nums/c", ("v", V.Dbl(2.5)), ("g", V.Str("y"))),
            V.Update("nums/d", ("v", V.Str("text")), ("g", V.Str("y"))),
            V.Update("nums/e", ("g", V.Str("x"))),
            V.Update("big/a", ("v", V.Int(long.MaxValue))),
            V.Update("big/b", ("v", V.Int(1))));
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    /// <summary>
    /// Query and aggregations are cloned because a JsonNode can have only one parent; the caller's
    /// nodes stay unattached and could be sent again. An empty parent queries the top-level
    /// collections, and a document path queries the collections below that document.
    /// </summary>
    private Task<Reply> Aggregate(string? token, JsonObject structuredQuery, JsonArray aggregations, string parent = "") =>
        cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl(parent) + ":runAggregationQuery", token, new JsonObject
        {
            ["structuredAggregationQuery"] = new JsonObject { ["structuredQuery"] = structuredQuery.DeepClone(), ["aggregations"] = aggregations.DeepClone() },
        });

    /// <summary>
    /// Writes just the parts that were given, so a case without an order or a limit sends no such
    /// key. The nodes passed in are attached without a clone and cannot be used for a second query.
    /// </summary>
    private static JsonObject From(string collection, JsonObject? where = null, JsonArray? orderBy = null, int? limit = null, JsonObject? startAt = null)
    {
        var q = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = collection }) };
        if (where is not null) q["where"] = where;
        if (orderBy is not null) q["orderBy"] = orderBy;
        if (limit is int l) q["limit"] = l;
        if (startAt is not null) q["startAt"] = startAt;
        return q;
    }

    private static JsonObject Count(long? upTo = null) =>
        new() { ["alias"] = "r", ["count"] = upTo is long u ? new JsonObject { ["upTo"] = u.ToString() } : new JsonObject() };
    private static JsonObject Sum(string field) => new() { ["alias"] = "r", ["sum"] = new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = field } } };
    private static JsonObject Avg(string field) => new() { ["alias"] = "r", ["avg"] = new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = field } } };

    /// <summary>
    /// Ordering by v drops e, which has no v, so 4 of 5 documents count. The cursor starts at 2
    /// inclusive and leaves b, c and d = 3, because texts sort after numbers. The sum over nums is
    /// 1 + 2 + 2.5 = 5.5, and a limit of 2 by name takes a and b = 3. The average for g = x is (1 +
    /// 2) / 2 = 1.5: e is in the result but not in the divisor.
    /// </summary>
    public static TheoryData<string, JsonObject, JsonObject, string> Cases => new()
    {
        { "count of a collection", From("nums"), Count(), """{"integerValue":"5"}""" },
        { "count up to a cap", From("nums"), Count(3), """{"integerValue":"3"}""" },
        { "count with a filter", From("nums", V.FieldFilter("g", "EQUAL", V.Str("x"))), Count(), """{"integerValue":"3"}""" },
        { "count ordered by a field skips documents without it", From("nums", orderBy: new JsonArray(V.Order("v"))), Count(), """{"integerValue":"4"}""" },
        { "count from a cursor", From("nums", orderBy: new JsonArray(V.Order("v")), startAt: new JsonObject { ["values"] = new JsonArray(V.Int(2)), ["before"] = true }), Count(), """{"integerValue":"3"}""" },
        { "count of nothing", From("nums", V.FieldFilter("g", "EQUAL", V.Str("z"))), Count(), """{"integerValue":"0"}""" },
        { "sum of integers stays an integer", From("nums", V.FieldFilter("g", "EQUAL", V.Str("x"))), Sum("v"), """{"integerValue":"3"}""" },
        { "sum with a double is a double and skips texts", From("nums"), Sum("v"), """{"doubleValue":5.5}""" },
        { "sum after a limit", From("nums", orderBy: new JsonArray(V.Order("__name__")), limit: 2), Sum("v"), """{"integerValue":"3"}""" },
        { "sum of nothing is integer zero", From("nums", V.FieldFilter("g", "EQUAL", V.Str("z"))), Sum("v"), """{"integerValue":"0"}""" },
        { "sum that overflows goes on as a double", From("big"), Sum("v"), """{"doubleValue":9.223372036854776E+18}""" },
        { "avg of the numbers", From("nums", V.FieldFilter("g", "EQUAL", V.Str("x"))), Avg("v"), """{"doubleValue":1.5}""" },
        { "avg of no number is null", From("nums", V.FieldFilter("g", "EQUAL", V.Str("z"))), Avg("v"), """{"nullValue":null}""" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_aggregation_answers_one_result_with_its_value_under_its_alias(string what, JsonObject query, JsonObject aggregation, string expected)
    {
        var r = await Aggregate(TestCloud.AdminToken, query, [aggregation]);

        Assert.True(r.Status == HttpStatusCode.OK, what + ": " + r.Text);
        var result = Assert.Single(r.Json!.AsArray())!;
        Assert.NotNull(result["readTime"]);
        // Parsing the expected text and writing it again evens out white space, but the comparison
        // is still one of texts: the order of properties and the spelling of a number, such as
        // E+18, have to match.
        Assert.Equal(JsonNode.Parse(expected)!.ToJsonString(), result["result"]!["aggregateFields"]!["r"]!.ToJsonString());
    }

    [Fact]
    public async Task Several_aggregations_answer_together_and_an_unnamed_one_gets_a_field_alias()
    {
        var r = await Aggregate(TestCloud.AdminToken, From("nums"), [new JsonObject { ["count"] = new JsonObject() }, Sum("v")]);

        Assert.Equal(HttpStatusCode.OK, r.Status);
        var fields = r.Json![0]!["result"]!["aggregateFields"]!.AsObject();
        // The keys are sorted by ordinal value, so the test does not depend on the order in which
        // the reply lists them.
        Assert.Equal(["field_1", "r"], fields.Select(f => f.Key).Order(StringComparer.Ordinal));
        Assert.Equal("5", fields["field_1"]!["integerValue"]!.GetValue<string>());
    }

    /// <summary>
    /// Both callers send the same query under alice's inventory. She gets 2, the number of copies
    /// seeded there, and bob gets 403 and not a count of 0.
    /// </summary>
    [Fact]
    public async Task A_count_under_a_parent_document_counts_its_subcollection_for_its_owner()
    {
        var copies = From("equips_collection");

        var own = await Aggregate(alice, copies, [Count()], "inventories/inv-alice");
        var foreign = await Aggregate(await cloud.SignInAsync("bob"), copies, [Count()], "inventories/inv-alice");

        Assert.Equal("2", own.Json![0]!["result"]!["aggregateFields"]!["r"]!["integerValue"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.Forbidden, foreign.Status);
    }

    /// <summary>
    /// The names select the arms of the switch in the test below. "no token" has no arm of its own
    /// and takes the default one, so a new name without an arm would be sent without a token as
    /// well.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "a collection the caller may not read", HttpStatusCode.Forbidden },
        { "an unknown aggregation", HttpStatusCode.BadRequest },
        { "an unknown field of the request", HttpStatusCode.BadRequest },
        { "a sum without its field", HttpStatusCode.BadRequest },
        { "one alias twice", HttpStatusCode.BadRequest },
        { "no aggregation", HttpStatusCode.BadRequest },
        { "no token", HttpStatusCode.Unauthorized },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_or_forbidden_aggregation_is_refused(string what, HttpStatusCode expected)
    {
        var url = cloud.DocsUrl() + ":runAggregationQuery";
        JsonObject Body(JsonObject query, params JsonNode[] aggregations) => new()
        {
            ["structuredAggregationQuery"] = new JsonObject { ["structuredQuery"] = query, ["aggregations"] = new JsonArray(aggregations) },
        };
        var (token, body) = what switch
        {
            "a collection the caller may not read" => (alice, Body(From("inventories"), Count())),
            "an unknown aggregation" =>
                (alice, Body(From("equips"),
                new JsonObject { ["alias"] = "m", ["max"] = new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = "current_price" } } })),
            "an unknown field of the request" =>
                (alice, new JsonObject { ["structuredAggregationQuery"] =
                new JsonObject { ["structuredQuery"] = From("equips"), ["aggregations"] = new JsonArray(Count()), ["groupBy"] = "type" } }),
            "a sum without its field" => (alice, Body(From("equips"), new JsonObject { ["alias"] = "s", ["sum"] = new JsonObject() })),
            "one alias twice" => (alice, Body(From("equips"), Count(), Sum("current_price"))),
            "no aggregation" => (alice, Body(From("equips"))),
            _ => ((string?)null, Body(From("equips"), Count())),
        };

        var r = await cloud.SendAsync(HttpMethod.Post, url, token, body);

        Assert.True(r.Status == expected, what + ": " + r.Text);
        Assert.NotNull(r.Json?["error"]?["message"]);
    }
}
