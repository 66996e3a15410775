/*
 * Collects document writes as protocol JSON and sends them in one commit. Set, Create, Update and
 * Delete check that the document belongs to this client, convert through the client's mapper and
 * WriteBuilder where there is data, and append to one list. That work happens during the call, so
 * a bad argument throws before anything is added, and later changes to the caller's data do not
 * reach the batch. CommitAsync passes the list on in the order the calls were made.
 */
using System.Text.Json.Nodes;

namespace Kestrova.Cloud.Documents;

/// <summary>Writes that commit together or not at all.</summary>
public sealed class WriteBatch
{
    /// <summary>
    /// Supplies the mapper and the transport, and is the identity that CheckOwn compares documents
    /// against.
    /// </summary>
    private readonly FirestoreDb db;
    private readonly List<JsonObject> writes = [];

    internal WriteBatch(FirestoreDb db) => this.db = db;

    /// <summary>
    /// A live view of the list, not a copy: writes added later show up in it.
    /// </summary>
    internal IReadOnlyList<JsonObject> Writes => writes;

    public int Count => writes.Count;

    /// <summary>Writes <paramref name="data"/> (a record or a string-keyed map) as the whole document, or merged into it.</summary>
    public WriteBatch Set(DocumentReference document, object data, SetOptions? options = null)
    {
        var fields = Fields(document, data);
        // Without options, or with Merge false, the stored document becomes exactly these fields;
        // a merge touches just the paths the data names.
        writes.Add(options?.Merge == true ? WriteBuilder.Merge(document, fields) : WriteBuilder.Replace(document, fields, null));
        return this;
    }

    /// <summary>Writes a new document; the commit fails with "ALREADY_EXISTS" when it exists.</summary>
    public WriteBatch Create(DocumentReference document, object data)
    {
        writes.Add(WriteBuilder.Replace(document, Fields(document, data), Precondition.MustNotExist));
        return this;
    }

    /// <summary>Changes fields named by dotted paths; unless told otherwise, the document must exist.</summary>
    public WriteBatch Update(DocumentReference document, IReadOnlyDictionary<string, object?> updates, Precondition? precondition = null)
    {
        ArgumentNullException.ThrowIfNull(updates);
        // Turns each key into a path and hands over to the overload below, which does the
        // ownership check and queues the write.
        return Update(document, updates.ToDictionary(kv => FieldPath.FromDotted(kv.Key), kv => kv.Value), precondition);
    }

    public WriteBatch Update(DocumentReference document, IReadOnlyDictionary<FieldPath, object?> updates, Precondition? precondition = null)
    {
        CheckOwn(document);
        ArgumentNullException.ThrowIfNull(updates);
        var raw = updates.ToDictionary(kv => kv.Key, kv => db.Mapper.ToRaw(kv.Value));
        // A null precondition here means "must exist", unlike in Delete, where null means no
        // condition at all.
        writes.Add(WriteBuilder.Update(document, raw, precondition ?? Precondition.MustExist));
        return this;
    }

    public WriteBatch Delete(DocumentReference document, Precondition? precondition = null)
    {
        CheckOwn(document);
        var write = new JsonObject { ["delete"] = document.FullName };
        // The condition is attached only when it yields JSON; otherwise the delete is sent without
        // one.
        if (precondition?.ToJson() is { } p) write["currentDocument"] = p;
        writes.Add(write);
        return this;
    }

    /// <summary>
    /// Hands over the list itself, and this class does not empty it afterwards.
    /// </summary>
    public Task<IReadOnlyList<WriteResult>> CommitAsync(CancellationToken ct = default) =>
        db.Transport.CommitAsync(writes, null, ct);

    /// <summary>
    /// Shared by Set and Create; the checks run before the mapper sees the data.
    /// </summary>
    private Dictionary<string, object?> Fields(DocumentReference document, object data)
    {
        CheckOwn(document);
        ArgumentNullException.ThrowIfNull(data);
        return db.Mapper.ToFields(data);
    }

    private void CheckOwn(DocumentReference document)
    {
        ArgumentNullException.ThrowIfNull(document);
        // Compares client instances, not project names: a document from a second client for the
        // same project is refused, because the commit goes through this client's transport.
        if (!ReferenceEquals(document.Database, db)) throw new ArgumentException("The document belongs to another database client.", nameof(document));
    }
}
