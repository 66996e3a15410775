/*
 * Checks queries by chaining builder calls on one shared collection reference and inspecting the
 * JSON node that ToStructuredQuery returns. Where a node is compared as text, member order counts
 * as well as content; elsewhere a test indexes into the node and reads single members. Refusals of
 * filters, limits and missing documents are expected from the builder call itself, whereas the
 * tests of cursors that do not fit the orderings include ToStructuredQuery in the lambda and so
 * accept a throw from either step. Sharing the reference relies on a builder call leaving its
 * receiver unchanged, which is tested here too.
 */
using System.Text.Json.Nodes;
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Documents;

public class QueryJsonTests
{
    private static readonly CollectionReference Equips = Offline.Db.Collection("equips");

    [Fact]
    public void A_collection_alone_reads_every_document()
    {
        // The exact text also shows that parts the caller did not set, such as filters, orderings
        // and limits, are left out rather than written as null or empty.
        Assert.Equal("""{"from":[{"collectionId":"equips","allDescendants":false}]}""", Equips.ToStructuredQuery().ToJsonString());
    }

    [Fact]
    public void One_filter_stands_alone_and_several_are_joined_with_and()
    {
        var one = Equips.WhereEqualTo("is_active", true).ToStructuredQuery();
        // A lone filter sits directly under "where", with no composite of one entry around it.
        Assert.Equal("""{"fieldFilter":{"field":{"fieldPath":"is_active"},"op":"EQUAL","value":{"booleanValue":true}}}""", one["where"]!.ToJsonString());

        var two = Equips.WhereEqualTo("is_active", true).WhereLessThan("current_price", 100).ToStructuredQuery();
        var composite = two["where"]!["compositeFilter"]!;
        Assert.Equal("AND", (string?)composite["op"]);
        Assert.Equal(2, composite["filters"]!.AsArray().Count);
        // Index 1 is the second call, so filters keep the order in which they were added. The int
        // 100 arrives as the text "100" because the protocol carries 64-bit integers as strings.
        Assert.Equal("""{"fieldFilter":{"field":{"fieldPath":"current_price"},"op":"LESS_THAN","value":{"integerValue":"100"}}}""",
            composite["filters"]![1]!.ToJsonString());
    }

    /// <summary>
    /// ArrayContains belongs with these operators because it looks for one element, so its operand
    /// is a plain value and not a list.
    /// </summary>
    [Theory]
    [InlineData(FilterOperator.EqualTo, "EQUAL")]
    [InlineData(FilterOperator.NotEqualTo, "NOT_EQUAL")]
    [InlineData(FilterOperator.LessThan, "LESS_THAN")]
    [InlineData(FilterOperator.LessThanOrEqualTo, "LESS_THAN_OR_EQUAL")]
    [InlineData(FilterOperator.GreaterThan, "GREATER_THAN")]
    [InlineData(FilterOperator.GreaterThanOrEqualTo, "GREATER_THAN_OR_EQUAL")]
    [InlineData(FilterOperator.ArrayContains, "ARRAY_CONTAINS")]
    public void Single_value_operators_have_their_protocol_names(FilterOperator op, string name)
    {
        var where = Equips.Where("rarity", op, 3L).ToStructuredQuery()["where"]!["fieldFilter"]!;
        Assert.Equal(name, (string?)where["op"]);
        Assert.Equal("""{"integerValue":"3"}""", where["value"]!.ToJsonString());
    }

    [Theory]
    [InlineData(FilterOperator.In, "IN")]
    [InlineData(FilterOperator.NotIn, "NOT_IN")]
    [InlineData(FilterOperator.ArrayContainsAny, "ARRAY_CONTAINS_ANY")]
    public void List_operators_send_an_array_value(FilterOperator op, string name)
    {
        var where = Equips.Where("type", op, new[] { "Hair", "Skin" }).ToStructuredQuery()["where"]!["fieldFilter"]!;
        Assert.Equal(name, (string?)where["op"]);
        Assert.Equal("""{"arrayValue":{"values":[{"stringValue":"Hair"},{"stringValue":"Skin"}]}}""", where["value"]!.ToJsonString());
    }

    [Fact]
    public void List_operators_refuse_what_is_not_a_non_empty_list()
    {
        // A .NET string is itself a sequence of characters, so a check for "any enumerable" would
        // take "Hair" as a list of four. Assert.Throws wants exactly the named type, so a derived
        // exception such as ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => Equips.Where("type", FilterOperator.In, "Hair"));
        Assert.Throws<ArgumentException>(() => Equips.Where("type", FilterOperator.In, 5));
        Assert.Throws<ArgumentException>(() => Equips.WhereIn("type", Array.Empty<string>()));
        // The cast produces an operator number that the compiler does not check. The exception
        // type differs from the lines above, and because the match is exact a plain
        // ArgumentException would not do.
        Assert.Throws<ArgumentOutOfRangeException>(() => Equips.Where("type", (FilterOperator)12, "x"));
    }

    /// <summary>
    /// Comparing with null or NaN carries no value member: the operand is folded into the operator
    /// name, so EqualTo with null becomes IS_NULL. NaN is not equal to itself, so it has to be
    /// recognised by a test such as double.IsNaN and not by ==.
    /// </summary>
    [Theory]
    [InlineData(FilterOperator.EqualTo, null, "IS_NULL")]
    [InlineData(FilterOperator.NotEqualTo, null, "IS_NOT_NULL")]
    [InlineData(FilterOperator.EqualTo, double.NaN, "IS_NAN")]
    [InlineData(FilterOperator.NotEqualTo, double.NaN, "IS_NOT_NAN")]
    public void Null_and_nan_comparisons_are_unary_filters(FilterOperator op, object? value, string unary)
    {
        var where = Equips.Where("routine_superscript_id", op, value).ToStructuredQuery()["where"]!;
        Assert.Equal("{\"unaryFilter\":{\"op\":\"" + unary + "\",\"field\":{\"fieldPath\":\"routine_superscript_id\"}}}", where.ToJsonString());
    }

    [Fact]
    public void Document_id_filters_compare_references_of_the_collection()
    {
        var sub = Offline.Db.Collection("inventories/i1/equips_collection");
        // The caller passes bare ids, and the query expands them to full document names below its
        // own collection: "c2" becomes the root followed by /inventories/i1/equips_collection/c2.
        var where = sub.WhereIn(FieldPath.DocumentId, new[] { "c1", "c2" }).ToStructuredQuery()["where"]!["fieldFilter"]!;

        Assert.Equal("__name__", (string?)where["field"]!["fieldPath"]);
        Assert.Equal($"{Offline.Root}/inventories/i1/equips_collection/c2", (string?)where["value"]!["arrayValue"]!["values"]![1]!["referenceValue"]);
        // "a/b" is refused because a slash makes it more than one id inside this collection, and 5
        // because it is not text that could be an id.
        Assert.Throws<ArgumentException>(() => sub.WhereEqualTo(FieldPath.DocumentId, "a/b"));
        Assert.Throws<ArgumentException>(() => sub.WhereEqualTo(FieldPath.DocumentId, 5));
    }

    [Fact]
    public void Orderings_limit_offset_and_cursors_have_the_protocol_form()
    {
        // Cursor values pair with orderings by position: 3 belongs to "sequence" and the date to
        // "created_at". EndAt gives one value for two orderings, which is allowed, since a cursor
        // may cover just the leading ones.
        var q = Equips.OrderBy("sequence").OrderByDescending("created_at").Offset(5).Limit(10)
            .StartAfter(3L, new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)).EndAt(9L).ToStructuredQuery();

        Assert.Equal("""[{"field":{"fieldPath":"sequence"},"direction":"ASCENDING"},{"field":{"fieldPath":"created_at"},"direction":"DESCENDING"}]""",
            q["orderBy"]!.ToJsonString());
        // "before" says on which side of the values the cursor lies. False at the start skips the
        // matching documents, while false at the end still includes them.
        Assert.Equal("""{"values":[{"integerValue":"3"},{"timestampValue":"2024-01-01T00:00:00Z"}],"before":false}""", q["startAt"]!.ToJsonString());
        Assert.Equal("""{"values":[{"integerValue":"9"}],"before":false}""", q["endAt"]!.ToJsonString());
        Assert.Equal(5, (int)q["offset"]!);
        Assert.Equal(10, (int)q["limit"]!);
    }

    /// <summary>
    /// Read "before" as a position: StartAt lies before the value and EndAt after it, so both
    /// include it; StartAfter and EndBefore leave it out. The flag is therefore true for the
    /// inclusive start but false for the inclusive end.
    /// </summary>
    [Theory]
    [InlineData("StartAt", "startAt", true)]
    [InlineData("StartAfter", "startAt", false)]
    [InlineData("EndAt", "endAt", false)]
    [InlineData("EndBefore", "endAt", true)]
    public void Each_cursor_sets_its_side_and_before(string method, string side, bool before)
    {
        var ordered = Equips.OrderBy("sequence");
        var q = method switch
        {
            "StartAt" => ordered.StartAt(1L),
            "StartAfter" => ordered.StartAfter(1L),
            "EndAt" => ordered.EndAt(1L),
            _ => ordered.EndBefore(1L),
        };
        var json = q.ToStructuredQuery();
        Assert.Equal(before, (bool)json[side]!["before"]!);
        // The opposite side must be absent, so that setting one cursor does not quietly bound the
        // other end.
        Assert.Null(json[side == "startAt" ? "endAt" : "startAt"]);
    }

    [Fact]
    public void Limit_to_last_reverses_the_orderings_and_swaps_the_cursors()
    {
        // The last three are found by reading backwards. With whole numbers from 2 up to but not
        // including 8, descending order from below 8 with a limit of 3 reaches 7, 6 and 5.
        var q = Equips.OrderBy("sequence").StartAt(2L).EndBefore(8L).LimitToLast(3).ToStructuredQuery();

        // The document name appears as a further ordering although the caller gave only
        // "sequence", and it is reversed along with it.
        Assert.Equal("""[{"field":{"fieldPath":"sequence"},"direction":"DESCENDING"},{"field":{"fieldPath":"__name__"},"direction":"DESCENDING"}]""",
            q["orderBy"]!.ToJsonString());
        // The old end (before 8) becomes a start after 8; the old start (at 2) becomes an inclusive end at 2.
        Assert.Equal("""{"values":[{"integerValue":"8"}],"before":false}""", q["startAt"]!.ToJsonString());
        Assert.Equal("""{"values":[{"integerValue":"2"}],"before":false}""", q["endAt"]!.ToJsonString());
        Assert.Equal(3, (int)q["limit"]!);
    }

    [Fact]
    public void Limit_after_limit_to_last_reads_from_the_front_again()
    {
        // The later Limit also cancels the reading from the end: the direction is ascending again
        // and no name ordering is added, so the list holds the caller's one entry.
        var q = Equips.OrderBy("sequence").LimitToLast(3).Limit(2).ToStructuredQuery();
        Assert.Equal("ASCENDING", (string?)q["orderBy"]![0]!["direction"]);
        Assert.Single(q["orderBy"]!.AsArray());
    }

    [Fact]
    public void A_document_cursor_orders_by_the_inequality_field_and_the_name_and_takes_their_values()
    {
        // The document also holds "sequence", which no filter or ordering mentions, so its 2 must
        // not turn up among the cursor values.
        var doc = Offline.Snapshot("equips/e7", """{"current_price":{"integerValue":"40"},"sequence":{"integerValue":"2"}}""");
        // No ordering is given, so one is derived: first the inequality field, then the document
        // name to separate documents with equal prices. The cursor then takes 40 from the snapshot
        // and the document's full name, in that same order.
        var q = Equips.WhereGreaterThan("current_price", 10).StartAfter(doc).ToStructuredQuery();

        Assert.Equal("""[{"field":{"fieldPath":"current_price"},"direction":"ASCENDING"},{"field":{"fieldPath":"__name__"},"direction":"ASCENDING"}]""",
            q["orderBy"]!.ToJsonString());
        Assert.Equal($$"""{"values":[{"integerValue":"40"},{"referenceValue":"{{Offline.Root}}/equips/e7"}],"before":false}""",
            q["startAt"]!.ToJsonString());
    }

    [Fact]
    public void A_document_cursor_follows_the_direction_of_the_last_ordering()
    {
        var doc = Offline.Snapshot("equips/e7", """{"sequence":{"integerValue":"2"}}""");
        // The added name ordering takes the direction of the last explicit one. Here that is
        // descending, so the name at index 1 must be descending as well.
        var q = Equips.OrderByDescending("sequence").EndAt(doc).ToStructuredQuery();

        Assert.Equal("DESCENDING", (string?)q["orderBy"]![1]!["direction"]);
        Assert.Equal("__name__", (string?)q["orderBy"]![1]!["field"]!["fieldPath"]);
    }

    [Fact]
    public void Bad_cursors_are_refused()
    {
        var missing = Offline.Missing("equips/none");
        var lacking = Offline.Snapshot("equips/e1", """{"other":{"integerValue":"1"}}""");

        Assert.Throws<ArgumentException>(() => Equips.StartAt(missing));
        // This document exists but has no "sequence", so there is no value to put in the cursor
        // for that ordering.
        Assert.Throws<ArgumentException>(() => Equips.OrderBy("sequence").StartAt(lacking).ToStructuredQuery());
        // Two values against one ordering leave the second with nothing to pair with; the reverse
        // case, fewer values than orderings, is accepted.
        Assert.Throws<ArgumentException>(() => Equips.OrderBy("sequence").StartAt(1L, 2L).ToStructuredQuery());
        Assert.Throws<ArgumentOutOfRangeException>(() => Equips.Limit(-1));
    }

    [Fact]
    public void Queries_are_immutable()
    {
        var base_ = Equips.WhereEqualTo("is_active", true);
        // The result is thrown away on purpose: a builder that changed its receiver would leave
        // the limit and the ordering in base_, and its text would then differ from a freshly built
        // query.
        _ = base_.Limit(3).OrderBy("x");
        Assert.Equal(Equips.WhereEqualTo("is_active", true).ToStructuredQuery().ToJsonString(), base_.ToStructuredQuery().ToJsonString());
    }

    [Fact]
    public void Nested_and_unusual_field_names_are_quoted()
    {
        // A dotted string is split into nested names, whereas the FieldPath constructor takes its
        // segments as they are, so a segment can hold characters that need quoting.
        var q = Equips.WhereEqualTo("equips_property.heel_height", 3).OrderBy(new FieldPath("odd-name", "a`b")).ToStructuredQuery();
        Assert.Equal("equips_property.heel_height", (string?)q["where"]!["fieldFilter"]!["field"]!["fieldPath"]);
        // Each segment is quoted on its own with the dot outside the quotes, and the backtick
        // inside "a`b" gets a backslash in front so that it does not end the quoting.
        Assert.Equal("`odd-name`.`a\\`b`", (string?)q["orderBy"]![0]!["field"]!["fieldPath"]);
    }

    [Fact]
    public void Sub_collection_queries_name_only_the_last_collection()
    {
        // "from" holds only the last collection's id, so the parent document is not in the query
        // JSON. The path asserted below is what still tells this collection from one of the same
        // name elsewhere.
        var q = Offline.Db.Document("inventories/i1").Collection("equips_collection").WhereEqualTo("equipped_by_id", "");
        Assert.Equal("""[{"collectionId":"equips_collection","allDescendants":false}]""", q.ToStructuredQuery()["from"]!.ToJsonString());
        Assert.Equal("inventories/i1/equips_collection", q.CollectionPath);
    }
}
