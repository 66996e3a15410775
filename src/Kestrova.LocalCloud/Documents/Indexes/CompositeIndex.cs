using System.Globalization;
using System.Text;

namespace Kestrova.LocalCloud.Documents.Indexes;

internal sealed record IndexField(FieldPath Field, bool Descending);

/// <summary>
/// A composite index over several fields of the documents of one collection id. Its key for a document
/// joins the equality keys of the fields in the index's order, each prefixed by its length, so that the
/// key of the first fields is a prefix of the whole key: one lookup finds the documents that agree on
/// any leading fields. A document that lacks one of the fields is not in it (as a query ordered by that
/// field leaves it out); a value without an equality key (a map, a list, a long text) holds a place that
/// no equality matches, so the document is still found by its leading fields.
/// </summary>
internal sealed record CompositeIndex(long Id, string CollectionGroup, IReadOnlyList<IndexField> Fields)
{
    private const string NoKey = "~";

    public string? Key(IReadOnlyDictionary<string, Value> fields)
    {
        var sb = new StringBuilder();
        foreach (var f in Fields)
        {
            if (f.Field.Get(fields) is not Value v) return null;
            Append(sb, IndexKeys.Key(v) ?? NoKey);
        }
        return sb.ToString();
    }

    /// <summary>The key of leading values, or null when one of them has no key.</summary>
    public static string? Prefix(IEnumerable<Value?> values)
    {
        var sb = new StringBuilder();
        foreach (var v in values)
        {
            if (v is null || IndexKeys.Key(v) is not string k) return null;
            Append(sb, k);
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string key) => sb.Append(key.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(key);

    /// <summary>The index in the form of the indexes file, as the server suggests it.</summary>
    public static string Describe(string collectionGroup, IEnumerable<IndexField> fields) =>
        "{\"collectionGroup\": \"" + collectionGroup + "\", \"queryScope\": \"COLLECTION\", \"fields\": [" +
        string.Join(", ", fields.Select(f =>
            $"{{\"fieldPath\": \"{f.Field.Canonical}\", \"order\": \"{(f.Descending ? "DESCENDING" : "ASCENDING")}\"}}")) + "]}";
}
