/*
 * Turns three JSON calls into work on the ruled documents and the transaction table. Each handler
 * first passes DocumentsRequest.Open, which refuses another project or database and requires a
 * caller, then reads the body within MaxRequestBytes, acts, and writes the 200 reply last, so a
 * refused request has no partial reply from here. BeginTransactionAsync hands out the id that
 * CommitAsync passes along with its writes and RollbackAsync ends.
 */
using Kestrova.LocalCloud.Documents.Writes;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Rules;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>commit, beginTransaction and rollback of the documents protocol.</summary>
internal sealed class CommitEndpoints(CloudContext cloud, RuledDocuments docs)
{
    private readonly WriteParser writes = new(docs.Json);

    public async Task CommitAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, _) = DocumentsRequest.Open(cloud, ctx, route);
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "commit_request", "writes", "transaction");
        // The index goes into the label, so the third write is parsed as "writes[2]". ToList runs
        // the parser over the whole array here, so a malformed write throws before
        // docs.CommitAsync is reached.
        var list = body.Array("writes").Select((e, i) => writes.Parse(e, $"writes[{i}]")).ToList();
        // Without a transaction field this passes null, as the single-document writes do.
        var outcome = await docs.CommitAsync(caller, list, body.String("transaction"));
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("writeResults");
            w.WriteStartArray();
            foreach (var r in outcome.Results)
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
            w.WriteString("commitTime", Timestamps.FormatMicros(outcome.CommitMicros));
            w.WriteEndObject();
        });
    }

    public async Task BeginTransactionAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, _) = DocumentsRequest.Open(cloud, ctx, route);
        var raw = await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes);
        var body = JsonFields.Of(JsonFields.ParseOrEmpty(raw), "begin_transaction_request", "options");
        // The transaction is begun for this caller; later lookups pass the id together with the
        // caller.
        var id = cloud.Transactions.Begin(caller, TransactionOptions.ReadOnly(body.Object("options", "readOnly", "readWrite")));
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("transaction", id);
            w.WriteEndObject();
        });
    }

    public async Task RollbackAsync(HttpContext ctx, RouteValues route)
    {
        var (caller, _) = DocumentsRequest.Open(cloud, ctx, route);
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "rollback_request", "transaction");
        var id = body.String("transaction") ?? throw ApiException.BadRequest("rollback needs a transaction.");
        // The result is dropped: the call is here to look the id up together with the caller. End
        // receives only the id, so this must stay before it, or nothing in this method would tie
        // the transaction to whoever asks to end it.
        cloud.Transactions.Get(id, caller);
        cloud.Transactions.End(id);
        await HttpIo.WriteJsonAsync(ctx, 200, w => { w.WriteStartObject(); w.WriteEndObject(); });
    }
}
