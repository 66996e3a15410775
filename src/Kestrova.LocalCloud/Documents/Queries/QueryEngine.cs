using System.Collections.Concurrent;
using Kestrova.LocalCloud.Documents.Indexes;

namespace Kestrova.LocalCloud.Documents.Queries;

/// <summary>
/// Runs a query: candidates come from a declared composite index when one leads with the query's
/// equality fields, else from the single-field index (an intersection of lookups), else from a scan of
/// the collection; every candidate is then filtered, ordered, cut by the cursors, offset and limit in
/// memory. Queries in name order stream and stop at the limit.
/// </summary>
internal sealed class QueryEngine(DocumentStore store)
{
    private readonly ConcurrentDictionary<string, bool> suggested = new();

    public List<StoredDocument> Run(DocumentReader reader, Query q, QueryTrace? trace = null)
    {
        var candidates = Candidates(reader, q, out var indexed, out var allMatch);
        if (trace is not null) trace.UsedIndex = indexed;
        var natural = !q.AllDescendants && q.Orders.Count == 1 && q.Orders[0].Field.IsName && !q.Orders[0].Descending;
        var picked = new List<QueryDocument>();
        var skipped = 0;
        foreach (var doc in candidates)
        {
            if (trace is not null) trace.Examined++;
            var d = new QueryDocument(doc, new ReferenceValue(store.Names.FullName(doc.Path)));
            if (q.Where is not null && !allMatch && !q.Where.Matches(d)) continue;
            if (q.Orders.Any(o => !o.Field.IsName && d.Get(o.Field) is null)) continue;
            if (!natural) { picked.Add(d); continue; }
            if (q.StartAt is not null && !AfterStart(q.StartAt, d, q.Orders)) continue;
            if (q.EndAt is not null && !BeforeEnd(q.EndAt, d, q.Orders)) break;
            if (skipped < q.Offset) { skipped++; continue; }
            picked.Add(d);
            if (q.Limit is int l && picked.Count >= l) break;
        }
        if (!natural)
        {
            picked.Sort((a, b) => CompareDocs(a, b, q.Orders));
            IEnumerable<QueryDocument> rest = picked;
            if (q.StartAt is not null) rest = rest.Where(d => AfterStart(q.StartAt, d, q.Orders));
            if (q.EndAt is not null) rest = rest.Where(d => BeforeEnd(q.EndAt, d, q.Orders));
            rest = rest.Skip(q.Offset);
            if (q.Limit is int l) rest = rest.Take(l);
            picked = rest.ToList();
        }
        return picked.Select(d => q.Select is null ? d.Doc
            : new StoredDocument(d.Doc.Path, FieldMaps.Project(d.Doc.Fields, q.Select), d.Doc.CreateMicros, d.Doc.UpdateMicros)).ToList();
    }

    /// <param name="allMatch">every candidate passes the query's filter: it need not be tested again</param>
    private IEnumerable<StoredDocument> Candidates(DocumentReader reader, Query q, out bool indexed, out bool allMatch)
    {
        const string cols = DocumentStore.Columns;
        indexed = false;
        allMatch = false;
        if (q.AllDescendants)
        {
            return q.ParentPath.Length == 0
                ? reader.Stream($"SELECT {cols} FROM docs WHERE coll=$c ORDER BY path", ("$c", q.CollectionId))
                : reader.Stream($"SELECT {cols} FROM docs WHERE coll=$c AND substr(path, 1, $n)=$prefix ORDER BY path",
                    ("$c", q.CollectionId), ("$n", q.ParentPath.Length + 1), ("$prefix", q.ParentPath + "/"));
        }
        if (FromComposite(reader, q, out allMatch) is IEnumerable<StoredDocument> found)
        {
            indexed = true;
            return found;
        }
        var lookups = new List<(string? Field, List<string> Keys)>();
        if (q.Where is not null) CollectLookups(q.Where, q.CollectionId, lookups);
        if (lookups.Count == 0)
            return reader.Stream($"SELECT {cols} FROM docs WHERE parent=$p ORDER BY path", ("$p", q.CollectionPath));

        indexed = true;
        var args = new List<(string, object?)> { ("$p", q.CollectionPath) };
        var parts = new List<string>();
        foreach (var (field, keys) in lookups.Take(6))
        {
            var names = new List<string>();
            foreach (var k in keys)
            {
                var n = "$k" + args.Count;
                args.Add((n, k));
                names.Add(n);
            }
            if (field is null)
            {
                parts.Add($"SELECT path FROM docs WHERE parent=$p AND path IN ({string.Join(',', names)})");
            }
            else
            {
                var fn = "$f" + args.Count;
                args.Add((fn, field));
                parts.Add($"SELECT path FROM idx WHERE parent=$p AND field={fn} AND key IN ({string.Join(',', names)})");
            }
        }
        return reader.Stream($"SELECT {cols} FROM docs WHERE path IN ({string.Join(" INTERSECT ", parts)}) ORDER BY path", args.ToArray());
    }

    /// <summary>
    /// Candidates from a composite index that leads with the query's equality fields, in name order; the
    /// index may go on only with fields the query orders by, since a document without one of those is no
    /// match either way. A query that wants a composite index (equalities on several fields, or equalities
    /// and an order on another field) and has none is answered without it, and the server says once which
    /// index to declare.
    /// </summary>
    /// <param name="allMatch">
    /// the filter is nothing but these equalities and the index holds exactly their fields: equal keys are
    /// equal values, so every document found matches
    /// </param>
    private IEnumerable<StoredDocument>? FromComposite(DocumentReader reader, Query q, out bool allMatch)
    {
        allMatch = false;
        var equalities = new List<FieldFilter>();
        if (q.Where is not null) CollectEqualities(q.Where, equalities);
        if (equalities.Count == 0) return null;
        var fields = equalities.Select(e => e.Field.Canonical).ToHashSet(StringComparer.Ordinal);
        var ordered = q.Orders.Where(o => !o.Field.IsName && !fields.Contains(o.Field.Canonical)).ToList();
        if (fields.Count < 2 && ordered.Count == 0) return null;

        var ix = store.Composites.FirstOrDefault(ix => ix.CollectionGroup == q.CollectionId && ix.Fields.Count >= fields.Count
            && ix.Fields.Take(fields.Count).All(f => fields.Contains(f.Field.Canonical))
            && ix.Fields.Skip(fields.Count).All(f => ordered.Any(o => o.Field.Canonical == f.Field.Canonical)));
        if (ix is null)
        {
            var wanted = equalities.DistinctBy(e => e.Field.Canonical).Select(e => new IndexField(e.Field, false))
                .Concat(ordered.Select(o => new IndexField(o.Field, o.Descending))).ToList();
            var described = CompositeIndex.Describe(q.CollectionId, wanted);
            if (suggested.TryAdd(described, true))
                store.Log($"query on {q.CollectionId} answered without a composite index; declare this one in {IndexFile.FileName} to serve it: {described}");
            return null;
        }
        var key = CompositeIndex.Prefix(ix.Fields.Take(fields.Count).Select(f => equalities.First(e => e.Field.Canonical == f.Field.Canonical).Value));
        if (key is null) return null;
        const string cols = "docs.path, docs.fields, docs.create_us, docs.update_us";
        allMatch = ix.Fields.Count == fields.Count && equalities.Count == fields.Count && OnlyConjunctions(q.Where!, equalities.Count);
        return ix.Fields.Count == fields.Count
            ? reader.StreamPrepared($"SELECT {cols} FROM cidx JOIN docs ON docs.path=cidx.path WHERE cidx.ix=$ix AND cidx.parent=$p AND cidx.key=$k ORDER " +
                "BY cidx.path",
                ("$ix", ix.Id), ("$p", q.CollectionPath), ("$k", key))
            : reader.StreamPrepared($"SELECT {cols} FROM cidx JOIN docs ON docs.path=cidx.path WHERE cidx.ix=$ix AND cidx.parent=$p AND cidx.key>=$k AND " +
                "cidx.key<$end ORDER BY docs.path",
                ("$ix", ix.Id), ("$p", q.CollectionPath), ("$k", key), ("$end", key + char.ConvertFromUtf32(0x10FFFF)));
    }

    /// <summary>Whether the filter is a conjunction of exactly <paramref name="leaves"/> field filters (those collected as equalities).</summary>
    private static bool OnlyConjunctions(Filter f, int leaves)
    {
        var count = 0;
        bool Walk(Filter x) => x switch
        {
            CompositeFilter { IsAnd: true } c => c.Filters.All(Walk),
            FieldFilter { Op: FieldOp.Equal } ff when !ff.Field.IsName => ++count > 0,
            _ => false,
        };
        return Walk(f) && count == leaves;
    }

    /// <summary>The equality filters on fields that every match must pass (the top-level conjunction).</summary>
    private static void CollectEqualities(Filter f, List<FieldFilter> into)
    {
        if (f is CompositeFilter { IsAnd: true } c)
            foreach (var part in c.Filters) CollectEqualities(part, into);
        else if (f is FieldFilter { Op: FieldOp.Equal } ff && !ff.Field.IsName) into.Add(ff);
    }

    /// <summary>Index lookups implied by the filter: each is a field (null for the name) and the keys any of which must match.</summary>
    private void CollectLookups(Filter f, string collectionId, List<(string?, List<string>)> lookups)
    {
        switch (f)
        {
            case CompositeFilter { IsAnd: true } c:
                foreach (var part in c.Filters) CollectLookups(part, collectionId, lookups);
                break;
            case UnaryFilter { Op: UnaryOp.IsNull } u when !u.Field.IsName:
                if (Indexed(collectionId, u.Field, element: false)) lookups.Add((u.Field.Canonical, ["0"]));
                break;
            case FieldFilter ff when ff.Field.IsName && ff.Op is FieldOp.Equal or FieldOp.In:
                var refs = ff.Value is ArrayValue a ? a.Values : [ff.Value];
                var paths = new List<string>();
                foreach (var r in refs.OfType<ReferenceValue>())
                {
                    var root = store.Names.Root + "/";
                    if (r.Name.StartsWith(root, StringComparison.Ordinal)) paths.Add(r.Name[root.Length..]);
                }
                lookups.Add((null, paths));
                break;
            case FieldFilter ff when !ff.Field.IsName:
                var (values, prefix) = ff.Op switch
                {
                    FieldOp.Equal => ([ff.Value], ""),
                    FieldOp.In => (((ArrayValue)ff.Value).Values, ""),
                    FieldOp.ArrayContains => ([ff.Value], IndexKeys.ElementPrefix),
                    FieldOp.ArrayContainsAny => (((ArrayValue)ff.Value).Values, IndexKeys.ElementPrefix),
                    _ => ((IReadOnlyList<Value>)[], ""),
                };
                if (values.Count == 0 || !Indexed(collectionId, ff.Field, element: prefix.Length > 0)) return;
                var keys = new List<string>();
                foreach (var v in values)
                {
                    // A value without a key (a map, a list, a long text) cannot be looked up: scan instead.
                    if (IndexKeys.Key(v) is not string k) return;
                    keys.Add(prefix + k);
                }
                lookups.Add((ff.Field.Canonical, keys));
                break;
        }
    }

    /// <summary>Whether the single-field index keeps the field; the server says once of each field it does not that its queries read the collection.</summary>
    private bool Indexed(string collectionId, FieldPath field, bool element)
    {
        if (store.IndexingOf(collectionId)?.Keeps(field, element) != false) return true;
        if (suggested.TryAdd(collectionId + "\n" + field.Canonical + (element ? "\n[]" : ""), true))
            store.Log($"query on {collectionId} filters {field.Canonical}, which {IndexFile.FileName} exempts from indexing; answered by reading the " +
                "collection");
        return false;
    }

    private static int CompareDocs(QueryDocument a, QueryDocument b, IReadOnlyList<Order> orders)
    {
        foreach (var o in orders)
        {
            var c = ValueOrder.Compare(a.Get(o.Field)!, b.Get(o.Field)!);
            if (c != 0) return o.Descending ? -c : c;
        }
        return 0;
    }

    private static int CompareCursor(Cursor cursor, QueryDocument d, IReadOnlyList<Order> orders)
    {
        for (var i = 0; i < cursor.Values.Count; i++)
        {
            var c = ValueOrder.Compare(cursor.Values[i], d.Get(orders[i].Field)!);
            if (c != 0) return orders[i].Descending ? -c : c;
        }
        return 0;
    }

    private static bool AfterStart(Cursor start, QueryDocument d, IReadOnlyList<Order> orders)
    {
        var c = CompareCursor(start, d, orders);
        return start.Before ? c <= 0 : c < 0;
    }

    private static bool BeforeEnd(Cursor end, QueryDocument d, IReadOnlyList<Order> orders)
    {
        var c = CompareCursor(end, d, orders);
        return end.Before ? c > 0 : c >= 0;
    }
}

/// <summary>How a query ran: whether the index chose its candidates, and how many documents it examined.</summary>
internal sealed class QueryTrace
{
    public bool UsedIndex { get; set; }
    public int Examined { get; set; }

    public override string ToString() => $"examined {Examined} documents {(UsedIndex ? "found by the index" : "by a scan")}";
}
