using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Documents;

/// <summary>The document protocol's requests: get, runQuery, commit, beginTransaction, rollback.</summary>
internal sealed class DocumentsTransport
{
    private const string Service = "documents";
    private readonly FirestoreDb db;
    private readonly CloudRequests requests;
    private readonly string documentsUrl;

    public DocumentsTransport(FirestoreDb db, CloudSettings settings, CloudRequests requests)
    {
        this.db = db;
        this.requests = requests;
        documentsUrl = $"{CloudSettings.TrimBase(settings.FirestoreEndpoint)}/v1/{db.RootPath}";
    }

    public async Task<DocumentSnapshot> GetDocumentAsync(DocumentReference doc, string? transaction, CancellationToken ct)
    {
        CheckOwn(doc);
        var url = $"{documentsUrl}/{ResourcePath.ToUrl(doc.Path)}";
        if (transaction is not null) url += "?transaction=" + Uri.EscapeDataString(transaction);
        try
        {
            using var reply = await SendAsync(HttpMethod.Get, url, null, Resend.WhenTransient, ct).ConfigureAwait(false);
            return ReadDocument(reply.RootElement, null, copyFields: true);
        }
        catch (CloudException e) when (e.ErrorCode == CloudErrorCodes.NotFound || e.HttpStatus == 404)
        {
            return new DocumentSnapshot(doc, null, null, null, null);
        }
    }

    public async Task<(List<DocumentSnapshot> Documents, DateTime? ReadTime)> RunQueryAsync(
        string parentPath, JsonObject structuredQuery, string? transaction, CancellationToken ct)
    {
        var url = parentPath.Length == 0 ? $"{documentsUrl}:runQuery" : $"{documentsUrl}/{ResourcePath.ToUrl(parentPath)}:runQuery";
        var body = new JsonObject { ["structuredQuery"] = structuredQuery };
        if (transaction is not null) body["transaction"] = transaction;
        // The reply is not disposed: the snapshots point into it, so its buffers go to the collector with
        // them instead of being copied once more into a clone that outlives the parser's pooled ones.
        var root = (await SendAsync(HttpMethod.Post, url, body, Resend.WhenTransient, ct).ConfigureAwait(false)).RootElement;
        // The reply is the stream of results written as one JSON array; some servers send a single object.
        var items = root.ValueKind switch
        {
            JsonValueKind.Array => root.EnumerateArray().ToList(),
            JsonValueKind.Object => [root],
            _ => throw Invalid("the query reply is not a list of results."),
        };
        var documents = new List<DocumentSnapshot>();
        DateTime? readTime = null;
        string? readText = null;
        foreach (var item in items)
        {
            if (item.ValueKind != JsonValueKind.Object) throw Invalid("a query result is not an object.");
            // Every result carries the read time, nearly always the same one: it is parsed when it changes.
            if (item.TryGetProperty("readTime", out var rt) && (readText is null || !rt.ValueEquals(readText)))
            {
                readText = rt.GetString();
                if (TimestampText.TryParse(readText, out var t)) readTime = t;
            }
            if (item.TryGetProperty("document", out var d)) documents.Add(ReadDocument(d, readTime, copyFields: false));
        }
        return (documents, readTime);
    }

    public async Task<IReadOnlyList<WriteResult>> CommitAsync(IReadOnlyList<JsonObject> writes, string? transaction, CancellationToken ct)
    {
        var body = new JsonObject { ["writes"] = new JsonArray(writes.Select(w => (JsonNode)w.DeepClone()).ToArray()) };
        if (transaction is not null) body["transaction"] = transaction;
        // A transaction's id is spent by its commit, and a write under a precondition applies at most once:
        // either may be sent again. Another write may not, as it could apply twice.
        var resend = transaction is not null ? Resend.UnlessAborted
            : writes.Count > 0 && writes.All(w => w.ContainsKey("currentDocument")) ? Resend.WhenTransient
            : Resend.Never;
        using var reply = await SendAsync(HttpMethod.Post, $"{documentsUrl}:commit", body, resend, ct).ConfigureAwait(false);
        var root = reply.RootElement;
        DateTime? commitTime = root.TryGetProperty("commitTime", out var c) && TimestampText.TryParse(c.GetString(), out var ctime) ? ctime : null;
        var results = new List<WriteResult>();
        if (root.TryGetProperty("writeResults", out var wr) && wr.ValueKind == JsonValueKind.Array)
            foreach (var r in wr.EnumerateArray())
                results.Add(new WriteResult(
                    r.ValueKind == JsonValueKind.Object && r.TryGetProperty("updateTime", out var u)
                        && TimestampText.TryParse(u.GetString(), out var ut) ? ut : null,
                    commitTime));
        // A write that changed nothing may come back without a result; keep one per write for the caller.
        while (results.Count < writes.Count) results.Add(new WriteResult(null, commitTime));
        return results;
    }

    public async Task<string> BeginTransactionAsync(string? retrying, CancellationToken ct)
    {
        var readWrite = new JsonObject();
        if (retrying is not null) readWrite["retryTransaction"] = retrying;
        var body = new JsonObject { ["options"] = new JsonObject { ["readWrite"] = readWrite } };
        using var reply = await SendAsync(HttpMethod.Post, $"{documentsUrl}:beginTransaction", body, Resend.WhenTransient, ct).ConfigureAwait(false);
        return reply.RootElement.TryGetProperty("transaction", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } id
            ? id
            : throw Invalid("the reply names no transaction.");
    }

    public async Task RollbackAsync(string transaction, CancellationToken ct)
    {
        using var _ = await SendAsync(HttpMethod.Post, $"{documentsUrl}:rollback", new JsonObject { ["transaction"] = transaction }, Resend.WhenTransient, ct)
            .ConfigureAwait(false);
    }

    private Task<JsonDocument> SendAsync(HttpMethod method, string url, JsonNode? body, Resend resend, CancellationToken ct) =>
        requests.SendJsonAsync(Service, method, url, body, resend, ct);

    /// <summary>
    /// Pass copyFields as true when the reply will be disposed; with false the snapshot reads
    /// straight from the reply, which must then stay undisposed.
    /// </summary>
    private DocumentSnapshot ReadDocument(JsonElement d, DateTime? readTime, bool copyFields)
    {
        if (d.ValueKind != JsonValueKind.Object || !d.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            throw Invalid("a document has no name.");
        DocumentReference reference;
        try
        {
            reference = db.GetDocumentReferenceFromName(n.GetString()!);
        }
        catch (ArgumentException)
        {
            throw Invalid("a document's name is not a document of this database.");
        }
        // The copy outlives the reply; the document's times stay in it until someone asks for them.
        if (copyFields) d = d.Clone();
        // A document without "fields" exists and is empty.
        var fields = d.TryGetProperty("fields", out var f) && f.ValueKind == JsonValueKind.Object ? f : EmptyFields;
        // EmptyFields rather than null keeps Exists true for a document that has no fields.
        return new DocumentSnapshot(reference, fields, d, readTime);
    }

    /// <summary>
    /// Compares instances, not paths: the URL is built from this client's root, so a reference from
    /// another client could address a different database.
    /// </summary>
    private void CheckOwn(DocumentReference doc)
    {
        if (!ReferenceEquals(doc.Database, db)) throw new ArgumentException("The document belongs to another database client.");
    }

    private static CloudException Invalid(string what) => new(Service, CloudErrorCodes.InvalidResponse, $"documents: {what}");

    private static readonly JsonElement EmptyFields = JsonDocument.Parse("{}").RootElement.Clone();
}
