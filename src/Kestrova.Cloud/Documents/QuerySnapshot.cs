/*
 * Presents the result of one query run as a read-only list, passing counting, indexing and
 * enumeration on to the document list it was given.
 */
using System.Collections;

namespace Kestrova.Cloud.Documents;

/// <summary>The documents a query matched, in the query's order.</summary>
public sealed class QuerySnapshot : IReadOnlyList<DocumentSnapshot>
{
    /// <summary>
    /// The list is kept, not copied, so it must already be in its final order, which is why
    /// Query.RunAsync reverses it beforehand.
    /// </summary>
    internal QuerySnapshot(Query query, IReadOnlyList<DocumentSnapshot> documents, DateTime? readTime)
    {
        Query = query;
        Documents = documents;
        ReadTime = readTime;
    }

    public Query Query { get; }

    public IReadOnlyList<DocumentSnapshot> Documents { get; }

    public DateTime? ReadTime { get; }

    public int Count => Documents.Count;

    public DocumentSnapshot this[int index] => Documents[index];

    public IEnumerator<DocumentSnapshot> GetEnumerator() => Documents.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
