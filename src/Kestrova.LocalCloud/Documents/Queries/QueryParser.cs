/*
 * Turns the JSON of a structured query into a Query and refuses malformed input with a BadRequest
 * ApiException. Parse sets the order of work: the filter is read before the orderings are settled,
 * because Query.Normalize takes both, and the cursors come after that, because ParseCursor checks
 * them against the normalized orderings. ParseFilter calls itself for the parts of a composite
 * filter, and FieldRef reads field paths for filters, orderings and the projection alike. The
 * injected ValueJson reads filter operands and cursor values.
 */
using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents.Queries;

/// <summary>Reads a structuredQuery object of the protocol into a <see cref="Query"/>.</summary>
internal sealed class QueryParser(ValueJson values)
{
    /// <summary>
    /// Inclusive upper bound for the list given to IN, NOT_IN and ARRAY_CONTAINS_ANY: 30 values
    /// pass, 31 are refused.
    /// </summary>
    private const int MaxListValues = 30;

    public Query Parse(JsonElement element, string parentPath)
    {
        var q = JsonFields.Of(element, "structured_query", "select", "from", "where", "orderBy", "startAt", "endAt", "offset", "limit");
        var from = q.Array("from");
        if (from.Count != 1) throw ApiException.BadRequest("A query must read exactly one collection ('from' has one selector).");
        var selector = JsonFields.Of(from[0], "structured_query.from[0]", "collectionId", "allDescendants");
        var collectionId = selector.String("collectionId") ?? throw ApiException.BadRequest("A query's 'from' needs a collectionId.");
        DocumentNames.CheckSegments(collectionId, "Collection id");
        if (collectionId.Contains('/')) throw ApiException.BadRequest("A collection id cannot contain '/'.");

        var where = q.Get("where") is JsonElement w ? ParseFilter(w, "structured_query.where") : null;

        var explicitOrders = new List<Order>();
        // The index serves only the error path, so a bad second ordering is reported at
        // structured_query.order_by[1].
        foreach (var (o, i) in q.Array("orderBy").Select((o, i) => (o, i)))
        {
            var f = JsonFields.Of(o, $"structured_query.order_by[{i}]", "field", "direction");
            var field = FieldRef(f.Object("field", "fieldPath"), f.Path("field"));
            var direction = f.String("direction") ?? "ASCENDING";
            var descending = direction switch
            {
                "ASCENDING" or "DIRECTION_UNSPECIFIED" => false,
                "DESCENDING" => true,
                _ => throw ApiException.BadRequest($"Invalid value at '{f.Path("direction")}': \"{direction}\"."),
            };
            explicitOrders.Add(new Order(field, descending));
        }
        // From here on the normalized list counts, not the explicit one: it goes into the Query
        // and decides how many cursor values are allowed.
        var orders = Query.Normalize(explicitOrders, where);

        var startAt = ParseCursor(q.Get("startAt"), "structured_query.start_at", orders);
        var endAt = ParseCursor(q.Get("endAt"), "structured_query.end_at", orders);
        var offset = q.Int64("offset") ?? 0;
        // The offset is read as 64 bits and bounded here so that the cast to int below cannot
        // wrap: 3000000000 gets this error instead of turning negative.
        if (offset < 0 || offset > int.MaxValue) throw ApiException.BadRequest("offset must be a non-negative 32-bit integer.");
        int? limit = null;
        if (q.Get("limit") is JsonElement le)
        {
            // The limit may be a bare number or an object wrapping it, so 10 and {"value": 10}
            // mean the same. An object without a value gives 0, which differs from an absent
            // limit: that one stays null.
            long l = le.ValueKind == JsonValueKind.Object
                ? JsonFields.Of(le, "structured_query.limit", "value").Int64("value") ?? 0
                : q.Int64("limit")!.Value;
            if (l < 0 || l > int.MaxValue) throw ApiException.BadRequest("limit must be a non-negative 32-bit integer.");
            limit = (int)l;
        }
        List<FieldPath>? select = null;
        // No select leaves null, which is kept apart from a select with an empty fields array,
        // which gives an empty list.
        if (q.Object("select", "fields") is JsonFields s)
            select = s.Array("fields").Select((e, i) => FieldRef(JsonFields.Of(e, $"structured_query.select.fields[{i}]", "fieldPath"), "select")).ToList();

        return new Query
        {
            ParentPath = parentPath,
            CollectionId = collectionId,
            AllDescendants = selector.Bool("allDescendants") ?? false,
            Where = where,
            Orders = orders,
            StartAt = startAt,
            EndAt = endAt,
            Offset = (int)offset,
            Limit = limit,
            Select = select,
        };
    }

    /// <summary>
    /// Recursive: each level extends the path in where, so an error in a nested part names its
    /// place, such as structured_query.where.composite_filter.filters[1].
    /// </summary>
    private Filter ParseFilter(JsonElement e, string where)
    {
        var f = JsonFields.Of(e, where, "compositeFilter", "fieldFilter", "unaryFilter");
        // Exactly one kind must be present. The last branch relies on this: a filter that is
        // neither composite nor unary has to be a field filter, hence the null-forgiving operator
        // there.
        if (f.Count != 1) throw ApiException.BadRequest($"Invalid filter at '{where}': exactly one of compositeFilter, fieldFilter, unaryFilter.");
        if (f.Object("compositeFilter", "op", "filters") is JsonFields c)
        {
            // A missing op gets a name that the next check refuses, so the message has something
            // to show.
            var op = c.String("op") ?? "OPERATOR_UNSPECIFIED";
            if (op is not ("AND" or "OR")) throw ApiException.BadRequest($"Invalid composite operator \"{op}\" at '{where}'.");
            var parts = c.Array("filters").Select((x, i) => ParseFilter(x, $"{where}.composite_filter.filters[{i}]")).ToList();
            if (parts.Count == 0) throw ApiException.BadRequest($"A composite filter at '{where}' needs at least one filter.");
            return new CompositeFilter(op == "AND", parts);
        }
        if (f.Object("unaryFilter", "op", "field") is JsonFields u)
        {
            var field = FieldRef(u.Object("field", "fieldPath"), u.Path("field"));
            // A missing op is null here and falls into the last arm, so it is refused like an
            // unknown one.
            var op = u.String("op") switch
            {
                "IS_NAN" => UnaryOp.IsNaN,
                "IS_NULL" => UnaryOp.IsNull,
                "IS_NOT_NAN" => UnaryOp.IsNotNaN,
                "IS_NOT_NULL" => UnaryOp.IsNotNull,
                var other => throw ApiException.BadRequest($"Invalid unary operator \"{other}\" at '{where}'."),
            };
            return new UnaryFilter(field, op);
        }
        var ff = f.Object("fieldFilter", "field", "op", "value")!;
        var path = FieldRef(ff.Object("field", "fieldPath"), ff.Path("field"));
        var fop = ff.String("op") switch
        {
            "LESS_THAN" => FieldOp.LessThan,
            "LESS_THAN_OR_EQUAL" => FieldOp.LessThanOrEqual,
            "GREATER_THAN" => FieldOp.GreaterThan,
            "GREATER_THAN_OR_EQUAL" => FieldOp.GreaterThanOrEqual,
            "EQUAL" => FieldOp.Equal,
            "NOT_EQUAL" => FieldOp.NotEqual,
            "ARRAY_CONTAINS" => FieldOp.ArrayContains,
            "IN" => FieldOp.In,
            "ARRAY_CONTAINS_ANY" => FieldOp.ArrayContainsAny,
            "NOT_IN" => FieldOp.NotIn,
            var other => throw ApiException.BadRequest($"Invalid field operator \"{other}\" at '{where}'."),
        };
        var valueElement = ff.Get("value") ?? throw ApiException.BadRequest($"A field filter at '{where}' needs a value.");
        var value = values.Parse(valueElement, ff.Path("value"));
        if (fop is FieldOp.In or FieldOp.NotIn or FieldOp.ArrayContainsAny)
        {
            if (value is not ArrayValue list || list.Values.Count == 0 || list.Values.Count > MaxListValues)
                throw ApiException.BadRequest($"The value of '{ff.Path("value")}' must be a list of 1 to {MaxListValues} values for {ff.String("op")}.");
        }
        if (path.IsName)
        {
            // A single value is wrapped in a one-element list so that one check covers both EQUAL
            // with a reference and IN with several.
            var refs = value is ArrayValue a ? a.Values : [value];
            if (refs.Any(r => r is not ReferenceValue)) throw ApiException.BadRequest($"A filter on __name__ at '{where}' must compare with document " +
                "references.");
        }
        // As the client libraries do: equality with null or NaN is the unary test.
        if (fop == FieldOp.Equal && value is NullValue) return new UnaryFilter(path, UnaryOp.IsNull);
        // Only EQUAL is rewritten; NOT_EQUAL with null or NaN stays a field filter. The __name__
        // check has to come first: it refuses __name__ EQUAL null, which would otherwise become an
        // IsNull test.
        if (fop == FieldOp.Equal && value.IsNaN) return new UnaryFilter(path, UnaryOp.IsNaN);
        return new FieldFilter(path, fop, value);
    }

    /// <summary>
    /// Cursor values pair with the orderings by position, so orders must be the normalized list.
    /// Fewer values than orderings are accepted: with three orderings, one or two values pass and
    /// four are refused. An absent cursor gives null.
    /// </summary>
    private Cursor? ParseCursor(JsonElement? e, string where, IReadOnlyList<Order> orders)
    {
        if (e is null) return null;
        var c = JsonFields.Of(e.Value, where, "values", "before");
        var list = c.Array("values").Select((v, i) => values.Parse(v, $"{where}.values[{i}]")).ToList();
        if (list.Count > orders.Count) throw ApiException.BadRequest($"Too many cursor values at '{where}': the query has {orders.Count} orderings.");
        // The count check above keeps orders[i] in range. Only the position that sorts by document
        // name is restricted to references.
        for (var i = 0; i < list.Count; i++)
            if (orders[i].Field.IsName && list[i] is not ReferenceValue)
                throw ApiException.BadRequest($"The cursor value for __name__ at '{where}' must be a document reference.");
        return new Cursor(list, c.Bool("before") ?? false);
    }

    /// <summary>
    /// Accepts null, so callers can hand over the result of Object unchecked: a missing field
    /// object and a missing fieldPath end in the same error.
    /// </summary>
    private static FieldPath FieldRef(JsonFields? f, string where)
    {
        var text = f?.String("fieldPath") ?? throw ApiException.BadRequest($"A field reference at '{where}' needs a fieldPath.");
        return FieldPath.Parse(text, where);
    }
}
