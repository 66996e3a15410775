/*
 * Answers reads by running one callback through docs.Read on behalf of the caller and writing what
 * it returns as JSON. A handler opens the request, checks its parameters and body, reads, and
 * writes the reply last. Where a transaction takes part, the handler reports what it read to it
 * before replying, including documents that were not found. The two listings take no transaction;
 * they page instead, by asking for one entry more than they return.
 */
using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents.Queries;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Rules;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>The reads of the documents protocol: get, list, runQuery, runAggregationQuery, batchGet, listCollectionIds.</summary>
internal sealed class ReadEndpoints(CloudContext cloud, RuledDocuments docs)
{
    /// <summary>
    /// Shared by runQuery and runAggregationQuery, so both parse a structuredQuery by the same
    /// rules.
    /// </summary>
    private readonly QueryParser queries = new(docs.Json);
    private DocumentNames Names => docs.Names;

    public async Task GetAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, path) = DocumentsRequest.Open(cloud, ctx, route);
        var mask = QueryMask(ctx);
        // A single get can only join a transaction that was begun earlier; it has no way to start
        // one, unlike the reads that go through OpenOrJoin.
        var tx = ctx.Request.Query["transaction"].FirstOrDefault() is string t ? cloud.Transactions.Get(t, caller) : null;
        if (ctx.Request.Query.ContainsKey("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        var doc = docs.Read(caller, v => v.Get(path));
        // Must come before the not-found check: a null document is also something the transaction
        // has seen, and throwing first would leave that read unrecorded.
        tx?.SawDocument(path, doc);
        if (doc is null) throw ApiException.NotFound($"Document \"{Names.FullName(path)}\" not found.");
        await HttpIo.WriteJsonAsync(ctx, 200, w => DocumentJson.Write(w, doc, Names, mask));
    }

    public async Task ListAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, collectionPath) = DocumentsRequest.Open(cloud, ctx, route);
        // A missing, unparsable, zero or negative pageSize becomes 300, and larger values are
        // capped at 1000: "50" gives 50, "-1" gives 300, "5000" gives 1000. The result is
        // therefore at least 1, which the paging below relies on.
        var pageSize = int.TryParse(ctx.Request.Query["pageSize"], out var n) && n > 0 ? Math.Min(n, 1000) : 300;
        var after = PageToken.Read(ctx);
        var mask = QueryMask(ctx);
        // The extra entry only tells whether another page exists. With a pageSize of 300 this asks
        // for 301; if 301 come back, the last is removed and the token names the 300th, so the
        // next page, which starts after that name, begins with the removed one.
        var page = docs.Read(caller, v => v.List(collectionPath, after, pageSize + 1));
        var more = page.Count > pageSize;
        if (more) page.RemoveAt(page.Count - 1);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("documents");
            w.WriteStartArray();
            foreach (var d in page) DocumentJson.Write(w, d, Names, mask);
            w.WriteEndArray();
            // Runs after the extra entry is gone, so the token names the last document actually
            // sent. When more is true at least one document remains, so the index is valid.
            if (more) w.WriteString("nextPageToken", PageToken.After(page[^1].Path));
            w.WriteEndObject();
        });
    }

    public async Task RunQueryAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, parent) = DocumentsRequest.Open(cloud, ctx, route);
        var body = await ReadBody(ctx, "run_query_request", "structuredQuery", "explainOptions");
        var q = queries.Parse(body.Get("structuredQuery") ?? throw ApiException.BadRequest("runQuery needs a structuredQuery."), parent);
        // Opened only after the query has parsed, so a malformed query throws before a transaction
        // could be started for it. A non-null newId has to reach the client in the reply, or it
        // could not name the transaction later.
        var (tx, newId) = TransactionOptions.OpenOrJoin(cloud.Transactions, body, caller);
        var trace = new QueryTrace();
        var result = docs.Read(caller, v => v.Query(q, trace));
        tx?.SawQuery(q, result);
        // Leaves the trace that was passed to the query on the request, where code holding the
        // same HttpContext can find it under Router.NoteKey.
        ctx.Items[Router.NoteKey] = trace;
        // Taken once, after the read, so all elements of the reply carry the same time.
        var readTime = Timestamps.FormatMicros(cloud.NowMicros);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartArray();
            // Goes round at least once, so an empty result still yields one element with readTime
            // and, if there is one, the new transaction id. Three results yield three elements,
            // with the id in the first only.
            for (var i = 0; i < Math.Max(1, result.Count); i++)
            {
                w.WriteStartObject();
                if (i == 0 && newId is not null) w.WriteString("transaction", newId);
                if (i < result.Count)
                {
                    w.WritePropertyName("document");
                    DocumentJson.Write(w, result[i], Names);
                }
                w.WriteString("readTime", readTime);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public async Task RunAggregationQueryAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, parent) = DocumentsRequest.Open(cloud, ctx, route);
        var body = await ReadBody(ctx, "run_aggregation_query_request", "structuredAggregationQuery", "explainOptions");
        var aggregation = body.Object("structuredAggregationQuery", "structuredQuery", "aggregations")
            ?? throw ApiException.BadRequest("runAggregationQuery needs a structuredAggregationQuery.");
        var q = queries.Parse(aggregation.Get("structuredQuery") ?? throw ApiException.BadRequest("runAggregationQuery needs a structuredQuery."), parent);
        var aggregates = Aggregation.Parse(aggregation.Array("aggregations"));
        var (tx, newId) = TransactionOptions.OpenOrJoin(cloud.Transactions, body, caller);
        // The read returns two things: what the query saw, which is reported to the transaction as
        // in runQuery, and the computed values, which are the only part sent to the client.
        var (seen, values) = docs.Read(caller, v => v.Aggregate(q, aggregates));
        tx?.SawQuery(q, seen);
        var readTime = Timestamps.FormatMicros(cloud.NowMicros);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartArray();
            w.WriteStartObject();
            if (newId is not null) w.WriteString("transaction", newId);
            w.WritePropertyName("result");
            w.WriteStartObject();
            w.WritePropertyName("aggregateFields");
            w.WriteStartObject();
            // Values are matched to aggregates by position, so values[i] must belong to
            // aggregates[i]; reordering either list would put results under the wrong alias.
            for (var i = 0; i < aggregates.Count; i++)
            {
                w.WritePropertyName(aggregates[i].Alias);
                ValueJson.Write(w, values[i]);
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteString("readTime", readTime);
            w.WriteEndObject();
            w.WriteEndArray();
        });
    }

    public async Task BatchGetAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, _) = DocumentsRequest.Open(cloud, ctx, route);
        var body = await ReadBody(ctx, "batch_get_documents_request", "documents", "mask");
        // Converts full document names to the paths the store reads by. ToList makes a bad entry
        // throw here, before a transaction is opened, and keeps the request's order, which the
        // reply follows.
        var paths = body.Array("documents").Select((e, i) => e.ValueKind == JsonValueKind.String
            ? Names.DocumentPath(e.GetString()!, "Document")
            : throw ApiException.BadRequest($"Invalid value at 'documents[{i}]': expected a string.")).ToList();
        var mask = body.Object("mask", "fieldPaths")?.Array("fieldPaths").Select((p, i) => p.ValueKind == JsonValueKind.String
            ? FieldPath.Parse(p.GetString()!, "mask")
            : throw ApiException.BadRequest($"Invalid value at 'mask.fieldPaths[{i}]': expected a string.")).ToList();
        var (tx, newId) = TransactionOptions.OpenOrJoin(cloud.Transactions, body, caller);
        var found = docs.Read(caller, v => v.GetAll(paths));
        // found runs parallel to paths, with null for a missing document, and that null is
        // reported too. A path requested twice is reported twice and gets two elements in the
        // reply.
        for (var i = 0; i < paths.Count; i++) tx?.SawDocument(paths[i], found[i]);
        var readTime = Timestamps.FormatMicros(cloud.NowMicros);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartArray();
            for (var i = 0; i < paths.Count; i++)
            {
                w.WriteStartObject();
                if (i == 0 && newId is not null) w.WriteString("transaction", newId);
                if (found[i] is StoredDocument d)
                {
                    w.WritePropertyName("found");
                    DocumentJson.Write(w, d, Names, mask);
                }
                else w.WriteString("missing", Names.FullName(paths[i]));
                w.WriteString("readTime", readTime);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The ids of the collections under a document or the root that the caller may list, a page at a time.</summary>
    public async Task ListCollectionIdsAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, parent) = DocumentsRequest.Open(cloud, ctx, route);
        var raw = await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes);
        var body = JsonFields.Of(JsonFields.ParseOrEmpty(raw), "list_collection_ids_request", "pageSize", "pageToken", "readTime");
        if (body.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        // The cap is applied to the 64-bit value before the cast, so 5000000000 becomes 1000
        // instead of overflowing an int. Absent, zero and negative sizes give 300.
        var pageSize = body.Int64("pageSize") is long n && n > 0 ? (int)Math.Min(n, 1000) : 300;
        var after = PageToken.Read(body.String("pageToken"));
        // Same one-extra scheme as ListAsync, with collection ids in place of document paths in
        // the token.
        var ids = docs.Read(caller, v => v.CollectionIds(parent, after, pageSize + 1));
        var more = ids.Count > pageSize;
        if (more) ids.RemoveAt(ids.Count - 1);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("collectionIds");
            w.WriteStartArray();
            foreach (var id in ids) w.WriteStringValue(id);
            w.WriteEndArray();
            if (more) w.WriteString("nextPageToken", PageToken.After(ids[^1]));
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// The body of a read that may run in a transaction: <paramref name="fields"/> beside the transaction
    /// options and readTime, which is refused, as are query explanations.
    /// </summary>
    private async Task<JsonFields> ReadBody(HttpContext ctx, string what, params string[] fields)
    {
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), what,
            [.. fields, "transaction", "newTransaction", "readTime"]);
        if (body.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        if (body.Has("explainOptions")) throw ApiException.BadRequest("Query explanations are not supported.");
        return body;
    }

    /// <summary>The fields a reply of one document keeps (repeated mask.fieldPaths), or null for all of them.</summary>
    public static List<FieldPath>? QueryMask(HttpContext ctx)
    {
        // Repeating the parameter adds fields: mask.fieldPaths=a&mask.fieldPaths=b gives two
        // entries. An absent parameter gives an empty list, returned as null so that it means the
        // whole document and not a document without fields. The write endpoints use this for their
        // replies as well.
        var mask = ctx.Request.Query["mask.fieldPaths"].Select(p => FieldPath.Parse(p ?? "", "mask.fieldPaths")).ToList();
        return mask.Count > 0 ? mask : null;
    }
}
