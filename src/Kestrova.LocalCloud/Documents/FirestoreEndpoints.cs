/*
 * Serves document reads, queries, commits and transactions over HTTP. HandleAsync splits the
 * resource into a path and a verb, resolves the caller and picks one handler. Read handlers fetch
 * documents and check DocumentRules inside one Store.Read callback, report what was read to the
 * transaction if there is one, and pass documents through UserRecordView before they reach the
 * response. A transaction starts with beginTransaction or a newTransaction option, collects reads
 * under its id, and is ended by commit or rollback. Commit validates those reads and applies its
 * writes inside a single Store.WriteAsync callback.
 */
using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents.Queries;
using Kestrova.LocalCloud.Documents.Writes;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Rules;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>The documents protocol under /v1/projects/{p}/databases/(default)/documents.</summary>
internal sealed class FirestoreEndpoints(CloudContext cloud)
{
    private readonly QueryParser queries = new(cloud.Documents.Json);
    private readonly WriteParser writes = new(cloud.Documents.Json);
    private DocumentStore Store => cloud.Documents;
    private DocumentNames Names => cloud.Names;

    /// <param name="resource">the decoded resource after "/v1/", e.g. "projects/p/databases/(default)/documents/users/u1:runQuery"</param>
    public async Task HandleAsync(HttpContext ctx, string resource)
    {
        var verb = "";
        var lastSlash = resource.LastIndexOf('/');
        // The search starts after the last slash, so a colon in an earlier segment stays in the
        // path. "users/u1:runQuery" splits into path "users/u1" and verb "runQuery"; without a
        // colon the verb stays empty.
        var colon = resource.IndexOf(':', lastSlash + 1);
        if (colon >= 0) { verb = resource[(colon + 1)..]; resource = resource[..colon]; }
        // The second test makes the root end at a segment boundary: the root followed directly by
        // "x" shares the prefix but is still refused.
        if (!resource.StartsWith(Names.Root, StringComparison.Ordinal) || (resource.Length > Names.Root.Length && resource[Names.Root.Length] != '/'))
            throw ApiException.NotFound($"The database \"{resource}\" does not exist in project {Names.ProjectId}.");
        var path = Names.Relative(resource, "Resource");
        var caller = cloud.Auth.Require(ctx);
        var method = ctx.Request.Method;

        // Order matters for the two GET cases: document paths are taken first, so the listing case
        // receives only the other non-empty paths.
        switch (verb)
        {
            case "" when method == "GET" && DocumentNames.IsDocumentPath(path):
                await GetDocument(ctx, caller, path);
                return;
            case "" when method == "GET" && path.Length > 0:
                await ListDocuments(ctx, caller, path);
                return;
            case "runQuery" when method == "POST" && (path.Length == 0 || DocumentNames.IsDocumentPath(path)):
                await RunQuery(ctx, caller, path);
                return;
            case "runAggregationQuery" when method == "POST" && (path.Length == 0 || DocumentNames.IsDocumentPath(path)):
                await RunAggregationQuery(ctx, caller, path);
                return;
            case "batchGet" when method == "POST" && path.Length == 0:
                await BatchGet(ctx, caller);
                return;
            case "commit" when method == "POST" && path.Length == 0:
                await Commit(ctx, caller);
                return;
            case "beginTransaction" when method == "POST" && path.Length == 0:
                await BeginTransaction(ctx, caller);
                return;
            case "rollback" when method == "POST" && path.Length == 0:
                await Rollback(ctx, caller);
                return;
            // A known verb lands here when its HTTP method or path did not fit a case above, such
            // as GET on the bare root, and gets "method not allowed" instead of "not found". A new
            // verb must be added here as well as above.
            case "" or "runQuery" or "runAggregationQuery" or "batchGet" or "commit" or "beginTransaction" or "rollback":
                throw ApiException.MethodNotAllowed();
            default:
                throw ApiException.NotFound($"Unknown method \"{verb}\".");
        }
    }

    private async Task GetDocument(HttpContext ctx, Caller caller, string path)
    {
        var mask = ctx.Request.Query["mask.fieldPaths"].Select(p => FieldPath.Parse(p ?? "", "mask.fieldPaths")).ToList();
        var tx = ctx.Request.Query["transaction"].FirstOrDefault() is string t ? cloud.Transactions.Get(t, caller) : null;
        if (ctx.Request.Query.ContainsKey("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        // The rule check runs in the same callback as the read and also when the document is
        // missing. A caller who may not read the path is therefore denied before the "not found"
        // answer below could reveal that nothing is there.
        var doc = Store.Read(r =>
        {
            var d = r.Get(path);
            if (!DocumentRules.CanRead(caller, path, d, r)) throw ApiException.PermissionDenied();
            return d;
        });
        // Recorded before the null check, so the transaction also learns that a document was
        // absent.
        tx?.SawDocument(path, doc);
        if (doc is null) throw ApiException.NotFound($"Document \"{Names.FullName(path)}\" not found.");
        await HttpIo.WriteJsonAsync(ctx, 200, w => DocumentJson.Write(w, UserRecordView.Shown(caller, doc), Names, mask.Count > 0 ? mask : null));
    }

    private async Task ListDocuments(HttpContext ctx, Caller caller, string collectionPath)
    {
        if (DocumentNames.IsDocumentPath(collectionPath)) throw ApiException.BadRequest("Not a collection.");
        // Values above 1000 are cut to 1000; a missing, unparsable, zero or negative size becomes
        // 300.
        var pageSize = int.TryParse(ctx.Request.Query["pageSize"], out var n) && n > 0 ? Math.Min(n, 1000) : 300;
        // The token is the base64url form of the UTF-8 path of the last document on the previous
        // page, as written at the end of this method.
        var after = ctx.Request.Query["pageToken"].FirstOrDefault() is string token && token.Length > 0
            ? System.Text.Encoding.UTF8.GetString(Base64Url.Decode(token) ?? throw ApiException.BadRequest("Invalid pageToken."))
            : "";
        var mask = ctx.Request.Query["mask.fieldPaths"].Select(p => FieldPath.Parse(p ?? "", "mask.fieldPaths")).ToList();
        var page = Store.Read(r =>
        {
            // One row more than the page is fetched to learn whether another page exists. With a
            // page size of 300 the limit is 301; if 301 rows arrive, the last is dropped and the
            // 300th path becomes the token, so "path>$after" resumes at the dropped row.
            var docs = r.Rows($"SELECT {DocumentStore.Columns} FROM docs WHERE parent=$p AND path>$after ORDER BY path LIMIT $n",
                ("$p", collectionPath), ("$after", after), ("$n", pageSize + 1));
            // One unreadable row refuses the whole listing, and the extra look-ahead row is
            // checked too.
            foreach (var d in docs)
                if (!DocumentRules.CanRead(caller, d.Path, d, r)) throw ApiException.PermissionDenied();
            return docs;
        });
        var more = page.Count > pageSize;
        if (more) page.RemoveAt(page.Count - 1);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("documents");
            w.WriteStartArray();
            foreach (var d in page) DocumentJson.Write(w, UserRecordView.Shown(caller, d), Names, mask.Count > 0 ? mask : null);
            w.WriteEndArray();
            // The surplus row is already gone here, and the page cannot be empty because its size
            // is at least 1.
            if (more) w.WriteString("nextPageToken", Base64Url.Encode(System.Text.Encoding.UTF8.GetBytes(page[^1].Path)));
            w.WriteEndObject();
        });
    }

    private async Task RunQuery(HttpContext ctx, Caller caller, string parent)
    {
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "run_query_request",
            "structuredQuery", "transaction", "newTransaction", "readTime", "explainOptions");
        if (body.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        if (body.Has("explainOptions")) throw ApiException.BadRequest("Query explanations are not supported.");
        // The query is parsed before OpenOrJoin, so a request rejected here does not begin a new
        // transaction.
        var q = queries.Parse(body.Get("structuredQuery") ?? throw ApiException.BadRequest("runQuery needs a structuredQuery."), parent);
        var (tx, newId) = OpenOrJoin(body, caller);
        var trace = new QueryTrace();
        var result = ReadQuery(caller, q, trace);
        tx?.SawQuery(q, result);
        // Stored under the router's key only after ReadQuery has been given the trace to fill; a
        // refused query leaves no note.
        ctx.Items[Router.NoteKey] = trace;
        var readTime = Timestamps.FormatMicros(cloud.NowMicros);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartArray();
            // At least one element is written, so an empty result still carries the read time and
            // any new transaction id. No documents give one element without "document"; three
            // documents give three elements.
            for (var i = 0; i < Math.Max(1, result.Count); i++)
            {
                w.WriteStartObject();
                // Only the first element names the transaction, and only when this request created
                // it.
                if (i == 0 && newId is not null) w.WriteString("transaction", newId);
                if (i < result.Count)
                {
                    w.WritePropertyName("document");
                    DocumentJson.Write(w, UserRecordView.Shown(caller, result[i]), Names);
                }
                w.WriteString("readTime", readTime);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The query's documents; the whole query is refused when the caller may not read one of them.</summary>
    private List<StoredDocument> ReadQuery(Caller caller, Query q, QueryTrace? trace) => Store.Read(r =>
    {
        var docs = r.Query(q, trace);
        // The check per document is skipped only if the caller may read the whole collection and
        // the query does not span descendants. With AllDescendants, results can come from other
        // collections, so permission on this one path does not settle the matter.
        if (!DocumentRules.CanReadCollection(caller, q.CollectionPath) || q.AllDescendants)
            foreach (var d in docs)
                if (!DocumentRules.CanRead(caller, d.Path, d, r)) throw ApiException.PermissionDenied();
        // This second gate needs the fetched documents as well as the query, so it comes after the
        // query has run and applies even where the checks above were skipped.
        if (!UserRecordView.MayQuery(caller, q, docs)) throw ApiException.PermissionDenied();
        return docs;
    });

    private async Task RunAggregationQuery(HttpContext ctx, Caller caller, string parent)
    {
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "run_aggregation_query_request",
            "structuredAggregationQuery", "transaction", "newTransaction", "readTime", "explainOptions");
        if (body.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        if (body.Has("explainOptions")) throw ApiException.BadRequest("Query explanations are not supported.");
        var aggregation = body.Object("structuredAggregationQuery", "structuredQuery", "aggregations")
            ?? throw ApiException.BadRequest("runAggregationQuery needs a structuredAggregationQuery.");
        var q = queries.Parse(aggregation.Get("structuredQuery") ?? throw ApiException.BadRequest("runAggregationQuery needs a structuredQuery."), parent);
        // Both the query and the aggregates are parsed before OpenOrJoin, so bad input begins no
        // transaction.
        var aggregates = Aggregation.Parse(aggregation.Array("aggregations"));
        var (tx, newId) = OpenOrJoin(body, caller);
        // Sums and averages see what the caller may see of each document, never the fields kept from them.
        var docs = ReadQuery(caller, q, null).Select(d => UserRecordView.Shown(caller, d)).ToList();
        tx?.SawQuery(q, docs);
        var readTime = Timestamps.FormatMicros(cloud.NowMicros);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            // The response is an array with exactly one element however many documents matched;
            // each aggregate is a field named by its alias.
            w.WriteStartArray();
            w.WriteStartObject();
            if (newId is not null) w.WriteString("transaction", newId);
            w.WritePropertyName("result");
            w.WriteStartObject();
            w.WritePropertyName("aggregateFields");
            w.WriteStartObject();
            foreach (var a in aggregates)
            {
                w.WritePropertyName(a.Alias);
                ValueJson.Write(w, Aggregation.Compute(a, docs));
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteString("readTime", readTime);
            w.WriteEndObject();
            w.WriteEndArray();
        });
    }

    private async Task BatchGet(HttpContext ctx, Caller caller)
    {
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "batch_get_documents_request",
            "documents", "mask", "transaction", "newTransaction", "readTime");
        if (body.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
        // ToList forces every name to be checked now, before a transaction is opened or the store
        // is read. The index in the message points at the offending entry.
        var paths = body.Array("documents").Select((e, i) => e.ValueKind == JsonValueKind.String
            ? Names.DocumentPath(e.GetString()!, "Document")
            : throw ApiException.BadRequest($"Invalid value at 'documents[{i}]': expected a string.")).ToList();
        var mask = body.Object("mask", "fieldPaths")?.Array("fieldPaths").Select((p, i) => p.ValueKind == JsonValueKind.String
            ? FieldPath.Parse(p.GetString()!, "mask")
            : throw ApiException.BadRequest($"Invalid value at 'mask.fieldPaths[{i}]': expected a string.")).ToList();
        var (tx, newId) = OpenOrJoin(body, caller);
        // The result lines up with paths by index, with null for a missing document, and the loops
        // below depend on that. The inner ToList makes the reads happen while r is in use; a lazy
        // sequence would run them after the callback had returned. One denied document refuses the
        // whole batch.
        var docs = Store.Read(r => paths.Select(p =>
        {
            var d = r.Get(p);
            if (!DocumentRules.CanRead(caller, p, d, r)) throw ApiException.PermissionDenied();
            return d;
        }).ToList());
        // Missing documents are recorded too, as null.
        for (var i = 0; i < paths.Count; i++) tx?.SawDocument(paths[i], docs[i]);
        var readTime = Timestamps.FormatMicros(cloud.NowMicros);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartArray();
            for (var i = 0; i < paths.Count; i++)
            {
                w.WriteStartObject();
                if (i == 0 && newId is not null) w.WriteString("transaction", newId);
                if (docs[i] is StoredDocument d)
                {
                    w.WritePropertyName("found");
                    DocumentJson.Write(w, UserRecordView.Shown(caller, d), Names, mask);
                }
                else w.WriteString("missing", Names.FullName(paths[i]));
                w.WriteString("readTime", readTime);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    private async Task Commit(HttpContext ctx, Caller caller)
    {
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "commit_request", "writes", "transaction");
        // Every write is parsed up front, so a malformed third write stops the commit before the
        // first one is applied.
        var list = body.Array("writes").Select((e, i) => writes.Parse(e, $"writes[{i}]")).ToList();
        var txId = body.String("transaction");
        var tx = txId is null ? null : cloud.Transactions.Get(txId, caller);
        // Verify writes do not count as changes. A commit made only of them needs no write
        // permission and is accepted in a read-only transaction.
        var changes = list.Count(w => w.Kind != WriteKind.Verify);
        if (changes > 0 && !DocumentRules.CanWrite(caller)) throw ApiException.PermissionDenied();
        if (tx is { ReadOnly: true } && changes > 0) throw ApiException.BadRequest("A read-only transaction cannot write.");
        (long, List<WriteResult>) outcome;
        // Once inside the try, the transaction is ended whatever happens. The checks above throw
        // before that point and leave it as it was.
        try
        {
            outcome = await Store.WriteAsync(wr =>
            {
                // Validation comes first and shares the callback with the writes, so a failure
                // here stops the commit before any write is applied.
                tx?.Validate(wr);
                // A verify or a precondition tells whether the document exists and when it changed: it is a read.
                foreach (var w in list)
                    if ((w.Kind == WriteKind.Verify || w.Precondition is not null) && !DocumentRules.CanRead(caller, w.Path, wr.Get(w.Path), wr)) throw ApiException.PermissionDenied();
                // Writes are applied in request order, after all the read checks, so those checks
                // see none of this commit's own changes. ToList is essential: Select is lazy, and
                // without it Apply would run only when the results were enumerated, after the
                // callback had ended.
                return (wr.CommitMicros, list.Select(w => WriteApplier.Apply(wr, w)).ToList());
            });
        }
        finally
        {
            // Runs after success and failure alike, so a client whose commit failed here has to
            // begin a new transaction to retry.
            if (txId is not null) cloud.Transactions.End(txId);
        }
        var (commitMicros, results) = outcome;
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("writeResults");
            w.WriteStartArray();
            // One result per write, in request order and with verifies included, so clients can
            // match them by position.
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteString("updateTime", Timestamps.FormatMicros(r.UpdateMicros));
                if (r.TransformResults.Count > 0)
                {
                    w.WritePropertyName("transformResults");
                    w.WriteStartArray();
                    foreach (var v in r.TransformResults) ValueJson.Write(w, v);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("commitTime", Timestamps.FormatMicros(commitMicros));
            w.WriteEndObject();
        });
    }

    private async Task BeginTransaction(HttpContext ctx, Caller caller)
    {
        // The body is optional here; without options the transaction is read-write.
        var body = JsonFields.Of(JsonFields.Parse(await ReadBodyOrEmpty(ctx)), "begin_transaction_request", "options");
        var id = cloud.Transactions.Begin(caller, ReadOnlyOption(body.Object("options", "readOnly", "readWrite")));
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("transaction", id);
            w.WriteEndObject();
        });
    }

    private async Task Rollback(HttpContext ctx, Caller caller)
    {
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "rollback_request", "transaction");
        var id = body.String("transaction") ?? throw ApiException.BadRequest("rollback needs a transaction.");
        // The returned transaction is not used. The lookup comes first because it takes the caller
        // along with the id, whereas End receives the id alone.
        cloud.Transactions.Get(id, caller);
        cloud.Transactions.End(id);
        await HttpIo.WriteJsonAsync(ctx, 200, w => { w.WriteStartObject(); w.WriteEndObject(); });
    }

    /// <summary>
    /// Returns the transaction that a read should report to, or nulls when the body asks for none.
    /// An existing id takes precedence over newTransaction. NewId is set only for a transaction
    /// created here, which is how handlers know to send the id back.
    /// </summary>
    private (OpenTransaction? Tx, string? NewId) OpenOrJoin(JsonFields body, Caller caller)
    {
        if (body.String("transaction") is string id) return (cloud.Transactions.Get(id, caller), null);
        if (body.Object("newTransaction", "readOnly", "readWrite") is JsonFields options)
        {
            var created = cloud.Transactions.Begin(caller, ReadOnlyOption(options));
            return (cloud.Transactions.Get(created, caller), created);
        }
        return (null, null);
    }

    private static bool ReadOnlyOption(JsonFields? options)
    {
        if (options is null) return false;
        // readOnly is tested first, so it wins if readWrite is present as well.
        if (options.Object("readOnly", "readTime") is JsonFields ro)
        {
            if (ro.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
            return true;
        }
        // The result is discarded: retryTransaction has no influence on the transaction that is
        // begun.
        options.Object("readWrite", "retryTransaction");
        return false;
    }

    private async Task<byte[]> ReadBodyOrEmpty(HttpContext ctx)
    {
        var body = await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes);
        // A zero-length body becomes an empty JSON object, so the parser gets valid JSON and the
        // options simply count as absent.
        return body.Length == 0 ? "{}"u8.ToArray() : body;
    }
}
