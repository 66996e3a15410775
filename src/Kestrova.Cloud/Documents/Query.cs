/*
 * Builds a query step by step and turns it into the JSON the server runs. Each builder method
 * copies the immutable state with one change, so a query can be shared and branched freely. Filter
 * values are converted and encoded as soon as Where is called, while cursors are encoded only in
 * ToStructuredQuery, because their values must line up with the final orderings. RunAsync sends
 * that JSON through the database's transport, inside a transaction or not, and wraps the reply in
 * a QuerySnapshot.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// An immutable query over one collection: every method returns a new query. Filters are all
/// combined with AND. <see cref="LimitToLast"/> runs, as the SDKs do it, as the reversed query
/// limited to the first n, whose result is reversed again on the client.
/// </summary>
public class Query
{
    private readonly State state;

    internal Query(FirestoreDb database, string collectionPath)
        : this(database, collectionPath, State.Empty)
    {
    }

    private Query(FirestoreDb database, string collectionPath, State state)
    {
        Database = database;
        CollectionPath = collectionPath;
        this.state = state;
    }

    public FirestoreDb Database { get; }

    /// <summary>Path of the collection the query reads.</summary>
    public string CollectionPath { get; }

    /// <summary>
    /// For "users/u1/posts" this is "posts". Without a slash LastIndexOf gives -1, so the slice
    /// starts at 0 and takes the whole path.
    /// </summary>
    private string CollectionId => CollectionPath[(CollectionPath.LastIndexOf('/') + 1)..];

    /// <summary>
    /// For "users/u1/posts" this is "users/u1", the document that holds the collection; a top-level
    /// collection gives an empty string.
    /// </summary>
    private string ParentPath => CollectionPath.Contains('/') ? CollectionPath[..CollectionPath.LastIndexOf('/')] : "";

    public Query Where(string field, FilterOperator op, object? value) => Where(FieldPath.FromDotted(field), op, value);

    public Query Where(FieldPath field, FilterOperator op, object? value)
    {
        ArgumentNullException.ThrowIfNull(field);
        // MakeFilter checks and encodes the value now, so an unusable value throws here and not
        // when the query runs.
        return With(state with { Filters = state.Filters.Add(MakeFilter(field, op, value)) });
    }

    /// <summary>
    /// Null and NaN are accepted for equality and inequality only, where MakeFilter turns them into
    /// unary filters.
    /// </summary>
    public Query WhereEqualTo(string field, object? value) => Where(field, FilterOperator.EqualTo, value);
    public Query WhereEqualTo(FieldPath field, object? value) => Where(field, FilterOperator.EqualTo, value);
    public Query WhereNotEqualTo(string field, object? value) => Where(field, FilterOperator.NotEqualTo, value);
    public Query WhereNotEqualTo(FieldPath field, object? value) => Where(field, FilterOperator.NotEqualTo, value);
    public Query WhereLessThan(string field, object value) => Where(field, FilterOperator.LessThan, value);
    public Query WhereLessThan(FieldPath field, object value) => Where(field, FilterOperator.LessThan, value);
    public Query WhereLessThanOrEqualTo(string field, object value) => Where(field, FilterOperator.LessThanOrEqualTo, value);
    public Query WhereLessThanOrEqualTo(FieldPath field, object value) => Where(field, FilterOperator.LessThanOrEqualTo, value);
    public Query WhereGreaterThan(string field, object value) => Where(field, FilterOperator.GreaterThan, value);
    public Query WhereGreaterThan(FieldPath field, object value) => Where(field, FilterOperator.GreaterThan, value);
    public Query WhereGreaterThanOrEqualTo(string field, object value) => Where(field, FilterOperator.GreaterThanOrEqualTo, value);
    public Query WhereGreaterThanOrEqualTo(FieldPath field, object value) => Where(field, FilterOperator.GreaterThanOrEqualTo, value);
    public Query WhereArrayContains(string field, object? value) => Where(field, FilterOperator.ArrayContains, value);
    public Query WhereArrayContains(FieldPath field, object? value) => Where(field, FilterOperator.ArrayContains, value);
    public Query WhereArrayContainsAny(string field, IEnumerable values) => Where(field, FilterOperator.ArrayContainsAny, values);
    public Query WhereArrayContainsAny(FieldPath field, IEnumerable values) => Where(field, FilterOperator.ArrayContainsAny, values);
    public Query WhereIn(string field, IEnumerable values) => Where(field, FilterOperator.In, values);
    public Query WhereIn(FieldPath field, IEnumerable values) => Where(field, FilterOperator.In, values);
    public Query WhereNotIn(string field, IEnumerable values) => Where(field, FilterOperator.NotIn, values);
    public Query WhereNotIn(FieldPath field, IEnumerable values) => Where(field, FilterOperator.NotIn, values);

    public Query OrderBy(string field) => OrderBy(FieldPath.FromDotted(field), false);
    public Query OrderBy(FieldPath field) => OrderBy(field, false);
    public Query OrderByDescending(string field) => OrderBy(FieldPath.FromDotted(field), true);
    public Query OrderByDescending(FieldPath field) => OrderBy(field, true);

    /// <summary>Only the first <paramref name="count"/> documents.</summary>
    public Query Limit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Limit and LimitToLast share one count, so the later call replaces the earlier one. Zero
        // is accepted and sent as a limit of 0.
        return With(state with { LimitCount = count, FromEnd = false });
    }

    /// <summary>Only the last <paramref name="count"/> documents, in the query's order.</summary>
    public Query LimitToLast(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return With(state with { LimitCount = count, FromEnd = true });
    }

    public Query Offset(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // The offset is counted along the scan the server makes. With LimitToLast that scan is
        // reversed: over documents 1 to 10, Offset(2) with LimitToLast(3) skips 10 and 9 and
        // yields 6, 7, 8.
        return With(state with { OffsetCount = count });
    }

    /// <summary>Start at the documents whose ordered fields equal these values (one value per ordering, in order).</summary>
    public Query StartAt(params object?[] values) => With(state with { Start = ValueCursor(values, before: true) });
    /// <summary>
    /// "Before" places the cursor just ahead of the documents equal to the values, otherwise just
    /// behind them. So StartAt and EndAt include those documents, while StartAfter and EndBefore
    /// leave them out.
    /// </summary>
    public Query StartAfter(params object?[] values) => With(state with { Start = ValueCursor(values, before: false) });
    public Query EndAt(params object?[] values) => With(state with { End = ValueCursor(values, before: false) });
    public Query EndBefore(params object?[] values) => With(state with { End = ValueCursor(values, before: true) });

    /// <summary>
    /// A document cursor takes its values from the snapshot's own fields and name, so it marks one
    /// exact position even when several documents share the ordered values.
    /// </summary>
    public Query StartAt(DocumentSnapshot document) => With(state with { Start = DocumentCursor(document, before: true) });
    public Query StartAfter(DocumentSnapshot document) => With(state with { Start = DocumentCursor(document, before: false) });
    public Query EndAt(DocumentSnapshot document) => With(state with { End = DocumentCursor(document, before: false) });
    public Query EndBefore(DocumentSnapshot document) => With(state with { End = DocumentCursor(document, before: true) });

    public Task<QuerySnapshot> GetSnapshotAsync(CancellationToken ct = default) => RunAsync(null, ct);

    /// <summary>The query in the protocol's form, the <c>structuredQuery</c> of a <c>runQuery</c> request.</summary>
    public JsonObject ToStructuredQuery()
    {
        // Either cursor being a document is enough, since both are encoded against the same list
        // of orderings.
        var usesDocumentCursor = state.Start?.Document is not null || state.End?.Document is not null;
        // The implicit orderings must be written out in two cases: a document cursor needs the
        // name as tie-breaker, and a reversed query has to flip them with the rest. Ordering by
        // price ascending becomes price, name, and then both descending for LimitToLast.
        var orders = state.FromEnd || usesDocumentCursor ? NormalizedOrders() : state.Orders.ToList();
        // Cursor values match orderings by position, so they can be encoded before the directions
        // are flipped.
        var start = state.Start is { } s ? EncodeCursor(s, orders) : null;
        var end = state.End is { } e ? EncodeCursor(e, orders) : null;
        // With ascending order, StartAt(10) and EndBefore(20) both have "before" set. Reversed,
        // the scan starts just behind 20, leaving it out, and ends just behind 10, keeping it in,
        // so both flags become false.
        if (state.FromEnd)
        {
            orders = orders.Select(o => o with { Descending = !o.Descending }).ToList();
            // Reversed, the old end is where the scan starts; "before" flips because the side of the position flips.
            (start, end) = (end is null ? null : end with { Before = !end.Before }, start is null ? null : start with { Before = !start.Before });
        }

        var query = new JsonObject
        {
            ["from"] = new JsonArray(new JsonObject { ["collectionId"] = CollectionId, ["allDescendants"] = false }),
        };
        // One filter is sent bare and several are wrapped in a composite; with none, "where" is
        // left out.
        if (state.Filters.Count == 1)
        {
            query["where"] = state.Filters[0].ToJson();
        }
        else if (state.Filters.Count > 1)
        {
            query["where"] = new JsonObject
            {
                ["compositeFilter"] = new JsonObject
                {
                    ["op"] = "AND",
                    ["filters"] = new JsonArray(state.Filters.Select(f => (JsonNode)f.ToJson()).ToArray()),
                },
            };
        }
        // With no orderings the key is omitted and the server applies its own order.
        if (orders.Count > 0)
            query["orderBy"] = new JsonArray(orders.Select(o => (JsonNode)new JsonObject
            {
                ["field"] = new JsonObject { ["fieldPath"] = o.Field.EncodedPath },
                ["direction"] = o.Descending ? "DESCENDING" : "ASCENDING",
            }).ToArray());
        if (start is not null) query["startAt"] = start.ToJson();
        if (end is not null) query["endAt"] = end.ToJson();
        if (state.OffsetCount is { } offset) query["offset"] = offset;
        if (state.LimitCount is { } limit) query["limit"] = limit;
        return query;
    }

    /// <summary>
    /// The transaction id is null for a read outside a transaction; Transaction passes its own id.
    /// </summary>
    internal async Task<QuerySnapshot> RunAsync(string? transaction, CancellationToken ct)
    {
        var structured = ToStructuredQuery();
        var (documents, readTime) = await Database.Transport.RunQueryAsync(ParentPath, structured, transaction, ct).ConfigureAwait(false);
        // The reply to a LimitToLast query comes last document first, for example 8, 7, 6; turning
        // it round gives the caller 6, 7, 8.
        if (state.FromEnd) documents.Reverse();
        return new QuerySnapshot(this, documents, readTime);
    }

    /// <summary>
    /// The result is a plain Query on the same database and collection, even when the call was made
    /// on a derived class.
    /// </summary>
    private Query With(State next) => new(Database, CollectionPath, next);

    private Query OrderBy(FieldPath field, bool descending)
    {
        ArgumentNullException.ThrowIfNull(field);
        return With(state with { Orders = state.Orders.Add(new Order(field, descending)) });
    }

    // The order the server really applies: the explicit orderings, then the fields of inequality
    // filters, then the document name, the last two in the direction of the last explicit ordering.
    private List<Order> NormalizedOrders()
    {
        // A fresh list, so the additions below don't touch the query's state.
        var orders = state.Orders.ToList();
        // With no explicit ordering the direction is ascending.
        var direction = orders.Count > 0 && orders[^1].Descending;
        // Sorted by encoded path so that the order in which filters were added doesn't matter.
        // Filters on b and then a, both inequalities, with c descending give c, a, b and the
        // document id, all descending. A field that is already ordered keeps its place and
        // direction.
        foreach (var field in state.Filters.Where(f => f.IsInequality).Select(f => f.Field).Distinct()
                     .OrderBy(f => f.EncodedPath, StringComparer.Ordinal))
            if (!field.IsDocumentId && orders.All(o => !o.Field.Equals(field)))
                orders.Add(new Order(field, direction));
        // The document id ends the list unless the caller ordered by it already.
        if (orders.All(o => !o.Field.IsDocumentId)) orders.Add(new Order(FieldPath.DocumentId, direction));
        return orders;
    }

    private Filter MakeFilter(FieldPath field, FilterOperator op, object? value)
    {
        if (!Enum.IsDefined(op)) throw new ArgumentOutOfRangeException(nameof(op), "Unknown filter operator.");
        if (op is FilterOperator.In or FilterOperator.NotIn or FilterOperator.ArrayContainsAny)
        {
            // Strings, byte arrays and dictionaries can be enumerated too, but each is a single
            // value; without this test "abc" would become a list of three characters.
            if (value is null or string or byte[] or IDictionary || value is not IEnumerable items)
                throw new ArgumentException($"{op} needs a list of values.", nameof(value));
            // Each item is converted on its own, and for the document id each must be a string id
            // or a reference.
            var list = items.Cast<object?>().Select(v => field.IsDocumentId ? IdReference(v) : Database.Mapper.ToRaw(v)).ToList();
            if (list.Count == 0) throw new ArgumentException($"{op} needs at least one value.", nameof(value));
            return new Filter(field, OperatorName(op), null, ValueCodec.Encode(list), IsInequality(op));
        }
        // The constant pattern matches NaN, which a comparison with == would never do.
        if (value is null || value is double.NaN || value is float.NaN)
        {
            // The null arms must stay ahead of the discards, which by then can only mean NaN.
            var unary = (op, value) switch
            {
                (FilterOperator.EqualTo, null) => "IS_NULL",
                (FilterOperator.NotEqualTo, null) => "IS_NOT_NULL",
                (FilterOperator.EqualTo, _) => "IS_NAN",
                (FilterOperator.NotEqualTo, _) => "IS_NOT_NAN",
                _ => throw new ArgumentException("Null and NaN can only be compared for equality or inequality.", nameof(value)),
            };
            // "Not null" and "not NaN" count as inequalities, so their field joins the implicit
            // orderings.
            return new Filter(field, null, unary, null, op == FilterOperator.NotEqualTo);
        }
        if (field.IsDocumentId && op == FilterOperator.ArrayContains)
            throw new ArgumentException("A document id is not an array.", nameof(op));
        // Nulls were handled above, so IdReference here sees a real value and rejects anything but
        // a string or a reference.
        var raw = field.IsDocumentId ? IdReference(value) : Database.Mapper.ToRaw(value);
        return new Filter(field, OperatorName(op), null, ValueCodec.Encode(raw), IsInequality(op));
    }

    // The server compares document ids as references, so plain ids become documents of this collection.
    private DocumentReference IdReference(object? value) => value switch
    {
        DocumentReference r => r,
        string id => new DocumentReference(Database, CollectionPath + "/" + CheckedId(id)),
        _ => throw new ArgumentException("A document id is compared with a string id or a DocumentReference."),
    };

    /// <summary>
    /// Checks that the string is one path segment and hands it back, so it can be used inside an
    /// expression. In collection "users", "u1" becomes "users/u1", while "users/u1" throws because
    /// of its slash.
    /// </summary>
    private static string CheckedId(string id)
    {
        ResourcePath.CheckSegment(id, nameof(id));
        return id;
    }

    private Cursor ValueCursor(object?[] values, bool before)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0) throw new ArgumentException("A cursor needs at least one value.", nameof(values));
        // Strings and references stay as given, because only EncodeCursor knows whether their
        // position is the document id, where a string has to become a reference.
        return new Cursor(values.Select(v => v is string or DocumentReference ? v : Database.Mapper.ToRaw(v)).ToArray(), null, before);
    }

    private static Cursor DocumentCursor(DocumentSnapshot document, bool before)
    {
        ArgumentNullException.ThrowIfNull(document);
        // The cursor needs the document's stored fields, which a missing document doesn't have.
        // The snapshot is kept whole because orderings may still be added after this call.
        if (!document.Exists) throw new ArgumentException("A cursor cannot be a document that does not exist.", nameof(document));
        return new Cursor(null, document, before);
    }

    /// <summary>
    /// Gives one encoded value per ordering for a document cursor, and one per given value for a
    /// value cursor. The orderings must be the list that the query is sent with, apart from
    /// direction.
    /// </summary>
    private EncodedCursor EncodeCursor(Cursor cursor, List<Order> orders)
    {
        var values = new JsonArray();
        if (cursor.Document is { } doc)
        {
            foreach (var order in orders)
            {
                if (order.Field.IsDocumentId)
                {
                    values.Add(ValueCodec.Encode(doc.Reference));
                    continue;
                }
                // A document without the field has no place in this order, so it is refused.
                var raw = doc.RawValue(order.Field)
                    ?? throw new ArgumentException($"The cursor document has no field \"{order.Field}\" that the query orders by.");
                // The stored JSON is copied as it is, without a detour through .NET values.
                values.Add(JsonNode.Parse(raw.GetRawText()));
            }
        }
        else
        {
            var given = cursor.Values!;
            // Fewer values than orderings are fine and mark a prefix. The implicit orderings count
            // only when they were written out: after OrderBy("price"), StartAt(5, "u1") throws,
            // but with LimitToLast the second value is taken as the document id.
            if (given.Count > orders.Count)
                throw new ArgumentException("A cursor has more values than the query has orderings.");
            for (var i = 0; i < given.Count; i++)
                values.Add(ValueCodec.Encode(orders[i].Field.IsDocumentId ? IdReference(given[i]) : given[i]));
        }
        return new EncodedCursor(values, cursor.Before);
    }

    /// <summary>
    /// Tells NormalizedOrders which filter fields are ordered implicitly; the two excluding
    /// operators, NotEqualTo and NotIn, belong here as well.
    /// </summary>
    private static bool IsInequality(FilterOperator op) => op is FilterOperator.NotEqualTo or FilterOperator.LessThan
        or FilterOperator.LessThanOrEqualTo or FilterOperator.GreaterThan or FilterOperator.GreaterThanOrEqualTo or FilterOperator.NotIn;

    private static string OperatorName(FilterOperator op) => op switch
    {
        FilterOperator.EqualTo => "EQUAL",
        FilterOperator.NotEqualTo => "NOT_EQUAL",
        FilterOperator.LessThan => "LESS_THAN",
        FilterOperator.LessThanOrEqualTo => "LESS_THAN_OR_EQUAL",
        FilterOperator.GreaterThan => "GREATER_THAN",
        FilterOperator.GreaterThanOrEqualTo => "GREATER_THAN_OR_EQUAL",
        FilterOperator.ArrayContains => "ARRAY_CONTAINS",
        FilterOperator.ArrayContainsAny => "ARRAY_CONTAINS_ANY",
        FilterOperator.In => "IN",
        FilterOperator.NotIn => "NOT_IN",
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };

    /// <summary>
    /// Everything the builder methods can change. A null limit, offset or cursor means it was not
    /// set, and FromEnd has an effect even before the limit is looked at, since it reverses the
    /// scan.
    /// </summary>
    private sealed record State(
        ImmutableList<Filter> Filters, ImmutableList<Order> Orders, int? LimitCount, bool FromEnd, int? OffsetCount, Cursor? Start, Cursor? End)
    {
        public static State Empty { get; } = new([], [], null, false, null, null, null);
    }

    /// <summary>
    /// Either Op and Value are set, or UnaryOp alone; ToJson relies on that when it reads Value.
    /// </summary>
    private sealed record Filter(FieldPath Field, string? Op, string? UnaryOp, JsonObject? Value, bool IsInequality)
    {
        /// <summary>
        /// The value is cloned because a JsonNode can have only one parent, and the same filter is
        /// written out again for each run and for queries derived from this one.
        /// </summary>
        public JsonObject ToJson() => UnaryOp is not null
            ? new JsonObject
            {
                ["unaryFilter"] = new JsonObject { ["op"] = UnaryOp, ["field"] = new JsonObject { ["fieldPath"] = Field.EncodedPath } },
            }
            : new JsonObject
            {
                ["fieldFilter"] = new JsonObject
                {
                    ["field"] = new JsonObject { ["fieldPath"] = Field.EncodedPath },
                    ["op"] = Op,
                    ["value"] = Value!.DeepClone(),
                },
            };
    }

    private sealed record Order(FieldPath Field, bool Descending);

    /// <summary>
    /// Holds either Values or Document, never both, and is not yet matched to any orderings.
    /// </summary>
    private sealed record Cursor(IReadOnlyList<object?>? Values, DocumentSnapshot? Document, bool Before);

    /// <summary>
    /// The reversal in ToStructuredQuery copies this with Before flipped.
    /// </summary>
    private sealed record EncodedCursor(JsonArray Values, bool Before)
    {
        public JsonObject ToJson() => new() { ["values"] = Values.DeepClone(), ["before"] = Before };
    }
}
