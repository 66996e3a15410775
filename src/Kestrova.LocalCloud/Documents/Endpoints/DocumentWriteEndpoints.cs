using System.Text.Json;
using Kestrova.LocalCloud.Documents.Writes;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Rules;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>
/// The single-document writes of the documents protocol: PATCH of a document (create or update), POST to
/// a collection (create) and DELETE. Each is one write of a commit, so it meets the same rules and goes
/// through the same group commit as a commit's writes.
/// </summary>
internal sealed class DocumentWriteEndpoints(CloudContext cloud, RuledDocuments docs)
{
    private DocumentNames Names => docs.Names;

    /// <summary>
    /// Stores the body's fields: the whole document, or with updateMask.fieldPaths only the masked fields
    /// (a masked field the body leaves out is removed). Answers the document, masked by mask.fieldPaths.
    /// </summary>
    public async Task PatchAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, path) = DocumentsRequest.Open(cloud, ctx, route);
        var updateMask = ctx.Request.Query.ContainsKey("updateMask.fieldPaths")
            ? ctx.Request.Query["updateMask.fieldPaths"].Select(p => FieldPath.Parse(p ?? "", "updateMask.fieldPaths")).ToList()
            : null;
        var mask = ReadEndpoints.QueryMask(ctx);
        var fields = await ReadDocument(ctx, path);
        var write = new Write { Kind = WriteKind.Update, Path = path, Fields = fields, Mask = updateMask, Precondition = CurrentDocument(ctx) };
        await Answer(ctx, await docs.CommitAsync(caller, [write], null, show: true), mask);
    }

    /// <summary>Creates a document under the id documentId, or a new id as the client libraries make them; an id in use is refused (409).</summary>
    public async Task CreateAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, collection) = DocumentsRequest.Open(cloud, ctx, route);
        var id = ctx.Request.Query["documentId"].FirstOrDefault() is { Length: > 0 } given ? given : AutoId.New();
        var path = collection + "/" + id;
        DocumentNames.CheckSegments(path, "Document");
        var mask = ReadEndpoints.QueryMask(ctx);
        var fields = await ReadDocument(ctx, null);
        var write = new Write { Kind = WriteKind.Update, Path = path, Fields = fields, Precondition = new Precondition(false, null) };
        await Answer(ctx, await docs.CommitAsync(caller, [write], null, show: true), mask);
    }

    public async Task DeleteAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, path) = DocumentsRequest.Open(cloud, ctx, route);
        await docs.CommitAsync(caller, [new Write { Kind = WriteKind.Delete, Path = path, Precondition = CurrentDocument(ctx) }], null);
        await HttpIo.WriteJsonAsync(ctx, 200, w => { w.WriteStartObject(); w.WriteEndObject(); });
    }

    /// <summary>The fields of the Document in the body; its name, when given, is the one the path names (null: it must not be given).</summary>
    private async Task<Dictionary<string, Value>> ReadDocument(HttpContext ctx, string? path)
    {
        var raw = await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes);
        var body = JsonFields.Of(JsonFields.ParseOrEmpty(raw), "document", "name", "fields", "createTime", "updateTime");
        if (body.String("name") is string name && (path is null || name != Names.FullName(path)))
            throw ApiException.BadRequest(path is null ? "A document to create names no document: its name comes from the path."
                : $"The document's name \"{name}\" is not the one the path names.");
        return body.Get("fields") is JsonElement f ? docs.Json.ParseFields(f, "document.fields") : new Dictionary<string, Value>();
    }

    /// <summary>The precondition currentDocument.exists or currentDocument.updateTime of the query, or null.</summary>
    private static Precondition? CurrentDocument(HttpContext ctx)
    {
        var exists = ctx.Request.Query["currentDocument.exists"].FirstOrDefault();
        var time = ctx.Request.Query["currentDocument.updateTime"].FirstOrDefault();
        if (exists is null && time is null) return null;
        if (exists is not null && time is not null) throw ApiException.BadRequest("A precondition has exactly one of exists, updateTime.");
        if (exists is not null)
            return new Precondition(bool.TryParse(exists, out var e) ? e
                : throw ApiException.BadRequest($"Invalid value at 'currentDocument.exists': \"{exists}\" is not a boolean."), null);
        if (!Timestamps.TryParse(time!,
            out var t)) throw ApiException.BadRequest($"Invalid value at 'currentDocument.updateTime': \"{time}\" is not a timestamp.");
        return new Precondition(null, t.Seconds * 1_000_000 + t.Nanos / 1000);
    }

    private Task Answer(HttpContext ctx, Committed outcome, List<FieldPath>? mask) =>
        HttpIo.WriteJsonAsync(ctx, 200, w => DocumentJson.Write(w, outcome.Shown![0]!, Names, mask));
}
