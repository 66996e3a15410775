using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>A store's commit refused the transaction because something it read changed: run the work again.</summary>
internal sealed class CommitAbortedException(string message) : Exception(message);

/// <summary>
/// The few methods of the documents protocol a transaction needs (beginTransaction, get, batchGet, runQuery,
/// commit, rollback), spoken to a store at <paramref name="baseUrl"/> with a service bearer token.
/// </summary>
internal sealed class DocumentsProtocolClient(HttpClient http, string baseUrl, IServiceCredential credential, ValueJson json)
{
    public DocumentsProtocolClient(HttpClient http, string baseUrl, string serviceToken, ValueJson json)
        : this(http, baseUrl, new StaticServiceToken(serviceToken), json)
    {
    }

    private DocumentNames Names => json.Names;
    private string RootUrl => baseUrl.TrimEnd('/') + "/v1/" + Names.Root;

    public async Task<string> BeginAsync()
    {
        using var doc = await PostAsync(":beginTransaction", w =>
        {
            w.WriteStartObject("options");
            w.WriteStartObject("readWrite");
            w.WriteEndObject();
            w.WriteEndObject();
        });
        return doc.RootElement.GetProperty("transaction").GetString()!;
    }

    public async Task<StoredDocument?> GetAsync(string path, string transaction)
    {
        using var request = await RequestAsync(HttpMethod.Get, "/" + Escape(path) + "?transaction=" + Uri.EscapeDataString(transaction), null);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound) return null;
        using var doc = await ReadAsync(response).ConfigureAwait(false);
        return Document(doc.RootElement);
    }

    /// <summary>The documents of these names that exist, in name order.</summary>
    public async Task<List<StoredDocument>> BatchGetAsync(IReadOnlyCollection<string> paths, string transaction)
    {
        if (paths.Count == 0) return [];
        using var doc = await PostAsync(":batchGet", w =>
        {
            w.WriteStartArray("documents");
            foreach (var p in paths) w.WriteStringValue(Names.FullName(p));
            w.WriteEndArray();
            w.WriteString("transaction", transaction);
        });
        var found = new List<StoredDocument>();
        foreach (var e in doc.RootElement.EnumerateArray())
            if (e.TryGetProperty("found", out var f)) found.Add(Document(f));
        found.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return found;
    }

    /// <summary>The documents of one collection, all of them or those whose top-level field equals a value, in name order.</summary>
    public async Task<List<StoredDocument>> QueryAsync(string collectionPath, (string Field, Value Value)? equal, string transaction)
    {
        var slash = collectionPath.LastIndexOf('/');
        var parent = slash < 0 ? "" : "/" + Escape(collectionPath[..slash]);
        using var doc = await PostAsync(parent + ":runQuery", w =>
        {
            w.WriteStartObject("structuredQuery");
            w.WriteStartArray("from");
            w.WriteStartObject();
            w.WriteString("collectionId", DocumentNames.CollectionId(collectionPath));
            w.WriteEndObject();
            w.WriteEndArray();
            if (equal is var (field, value))
            {
                w.WriteStartObject("where");
                // The protocol compares with null only through the unary filter.
                w.WriteStartObject(value is NullValue ? "unaryFilter" : "fieldFilter");
                w.WriteStartObject("field");
                w.WriteString("fieldPath", new FieldPath([field]).Canonical);
                w.WriteEndObject();
                w.WriteString("op", value is NullValue ? "IS_NULL" : "EQUAL");
                if (value is not NullValue)
                {
                    w.WritePropertyName("value");
                    ValueJson.Write(w, value);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteString("transaction", transaction);
        });
        var result = new List<StoredDocument>();
        foreach (var e in doc.RootElement.EnumerateArray())
            if (e.TryGetProperty("document", out var d)) result.Add(Document(d));
        return result;
    }

    /// <summary>Commits whole-document writes with the transaction; throws <see cref="CommitAbortedException"/> when the store aborted it.</summary>
    public async Task CommitAsync(IEnumerable<KeyValuePair<string, IReadOnlyDictionary<string, Value>>> writes, string transaction)
    {
        using var _ = await PostAsync(":commit", w =>
        {
            w.WriteStartArray("writes");
            foreach (var (path, fields) in writes)
            {
                w.WriteStartObject();
                w.WriteStartObject("update");
                w.WriteString("name", Names.FullName(path));
                w.WritePropertyName("fields");
                ValueJson.WriteFields(w, fields);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("transaction", transaction);
        });
    }

    public async Task RollbackAsync(string transaction)
    {
        using var _ = await PostAsync(":rollback", w => w.WriteString("transaction", transaction));
    }

    private async Task<JsonDocument> PostAsync(string verbPath, Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        var content = new ByteArrayContent(buffer.ToArray()) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        using var request = await RequestAsync(HttpMethod.Post, verbPath, content);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        return await ReadAsync(response).ConfigureAwait(false);
    }

    private async Task<HttpRequestMessage> RequestAsync(HttpMethod method, string rest, HttpContent? content)
    {
        var token = await credential.TokenAsync().ConfigureAwait(false);
        var request = new HttpRequestMessage(method, RootUrl + rest) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    private static async Task<JsonDocument> ReadAsync(HttpResponseMessage response)
    {
        var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        if (response.IsSuccessStatusCode) return JsonDocument.Parse(bytes);
        string status = "", message = Encoding.UTF8.GetString(bytes);
        try
        {
            using var error = JsonDocument.Parse(bytes);
            var e = error.RootElement.GetProperty("error");
            status = e.TryGetProperty("status", out var s) ? s.GetString() ?? "" : "";
            message = e.TryGetProperty("message", out var m) ? m.GetString() ?? "" : message;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Not an API error reply (a proxy's page, say): its text is the message.
        }
        if (status == "ABORTED") throw new CommitAbortedException(message);
        // The caller's order is not at fault: the store could not be reached or refused the service.
        throw new ApiException(503, "UNAVAILABLE", $"The documents store answered {(int)response.StatusCode} {status}: {message}");
    }

    private StoredDocument Document(JsonElement e)
    {
        var path = Names.DocumentPath(e.GetProperty("name").GetString() ?? "", "Document name");
        var fields = e.TryGetProperty("fields", out var f) ? json.ParseFields(f, "fields") : new Dictionary<string, Value>();
        return new StoredDocument(path, fields, Micros(e, "createTime"), Micros(e, "updateTime"));
    }

    private static long Micros(JsonElement e, string name) =>
        e.TryGetProperty(name, out var t) && Timestamps.TryParse(t.GetString() ?? "", out var v) ? v.Seconds * 1_000_000 + v.Nanos / 1000 : 0;

    private static string Escape(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
}
