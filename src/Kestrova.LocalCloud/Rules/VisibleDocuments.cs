using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Documents.Queries;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// The documents as one caller may see them, inside one snapshot. Every read an endpoint makes goes
/// through here: a document reaches a reply only once its read rule allowed it, and only in the view the
/// caller has of it (another user's record shows its public fields). A read the rules refuse is refused
/// whole with 403, whether or not the document exists.
/// </summary>
internal sealed class VisibleDocuments(Caller caller, DocumentReader reader)
{
    public Caller Caller { get; } = caller;

    /// <summary>The document as the caller may see it, or null when it does not exist.</summary>
    public StoredDocument? Get(string path)
    {
        var doc = reader.Get(path);
        if (!DocumentRules.CanRead(Caller, path, doc, reader)) throw ApiException.PermissionDenied();
        return doc is null ? null : UserRecordView.Shown(Caller, doc);
    }

    /// <summary>Each named document as the caller may see it, null where one does not exist; refused whole if one is not the caller's to read.</summary>
    public List<StoredDocument?> GetAll(IReadOnlyList<string> paths) => paths.Select(Get).ToList();

    /// <summary>Up to <paramref name="limit"/> documents of the collection after the name <paramref name="after"/>, in name order.</summary>
    public List<StoredDocument> List(string collectionPath, string after, int limit) =>
        Shown(reader.Page(collectionPath, after, limit), per: !DocumentRules.CanReadCollection(Caller, collectionPath));

    /// <summary>The query's documents; the whole query is refused when the caller may not read one of them or may not pick them by what it filters
    /// on.</summary>
    public List<StoredDocument> Query(Query q, QueryTrace? trace)
    {
        var docs = reader.Query(q, trace);
        var shown = Shown(docs, per: !DocumentRules.CanReadCollection(Caller, q.CollectionPath) || q.AllDescendants);
        if (!UserRecordView.MayQuery(Caller, q, docs)) throw ApiException.PermissionDenied();
        return shown;
    }

    /// <summary>The aggregations over what the caller may see of the query's documents, never over the fields kept from them.</summary>
    public (List<StoredDocument> Docs, List<Value> Results) Aggregate(Query q, IReadOnlyList<Aggregate> aggregates)
    {
        var docs = Query(q, null);
        return (docs, aggregates.Select(a => Aggregation.Compute(a, docs)).ToList());
    }

    /// <summary>Whether the caller may read the document at the path, as it is now or as its absence.</summary>
    public bool Readable(string path) => DocumentRules.CanRead(Caller, path, reader.Get(path), reader);

    /// <summary>
    /// The document a write left, as the caller may see it: a caller who may write but not read it learns
    /// only its name and times, which the write itself told. Null when the write deleted it.
    /// </summary>
    public StoredDocument? Written(string path)
    {
        if (reader.Get(path) is not StoredDocument doc) return null;
        return DocumentRules.CanRead(Caller, path, doc, reader) ? UserRecordView.Shown(Caller, doc)
            : new StoredDocument(path, new Dictionary<string, Value>(), doc.CreateMicros, doc.UpdateMicros);
    }

    /// <summary>
    /// Up to <paramref name="limit"/> ids, after <paramref name="after"/>, of the collections under the
    /// parent ("" for the root) that the caller may list: those of which it may read at least one
    /// document. The rest, even their names, tell about documents the caller may not see.
    /// </summary>
    public List<string> CollectionIds(string parentPath, string after, int limit)
    {
        var result = new List<string>();
        foreach (var id in reader.CollectionIds(parentPath))
        {
            if (result.Count == limit) break;
            if (string.CompareOrdinal(id, after) <= 0) continue;
            var collection = parentPath.Length == 0 ? id : parentPath + "/" + id;
            if (DocumentRules.CanReadCollection(Caller, collection) || reader.Members(collection).Any(d => DocumentRules.CanRead(Caller, d.Path, d, reader)))
                result.Add(id);
        }
        return result;
    }

    /// <param name="per">whether each document needs its own check (the collection is not one the caller reads whole)</param>
    private List<StoredDocument> Shown(List<StoredDocument> docs, bool per)
    {
        if (per)
            foreach (var d in docs)
                if (!DocumentRules.CanRead(Caller, d.Path, d, reader)) throw ApiException.PermissionDenied();
        for (var i = 0; i < docs.Count; i++) docs[i] = UserRecordView.Shown(Caller, docs[i]);
        return docs;
    }
}
