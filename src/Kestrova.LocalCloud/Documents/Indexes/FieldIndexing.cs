namespace Kestrova.LocalCloud.Documents.Indexes;

/// <summary>
/// One field override of the indexes file: whether the single-field index of a field (and of the fields
/// of a map under it) keeps its values, for equality and order, and its array elements, for array-contains.
/// A field nobody queries (a log of orders, a time that only grows) is exempted so that a write costs
/// fewer index rows.
/// </summary>
internal sealed record FieldOverride(string CollectionGroup, FieldPath Field, bool Values, bool Elements);

/// <summary>
/// The single-field indexing of one collection id: every field is indexed unless an override says
/// otherwise, and a field without an override of its own follows the nearest map above it that has one.
/// </summary>
internal sealed class FieldIndexing
{
    private readonly Dictionary<string, FieldOverride> overrides;

    public FieldIndexing(IEnumerable<FieldOverride> overrides) =>
        this.overrides = overrides.ToDictionary(o => o.Field.Canonical, StringComparer.Ordinal);

    /// <param name="element">an element of an array held in the field, rather than the field's own value</param>
    public bool Keeps(FieldPath field, bool element)
    {
        for (var n = field.Segments.Count; n > 0; n--)
        {
            var canonical = n == field.Segments.Count ? field.Canonical : new FieldPath(field.Segments.Take(n).ToList()).Canonical;
            if (overrides.TryGetValue(canonical, out var o)) return element ? o.Elements : o.Values;
        }
        return true;
    }

    /// <summary>The indexing of each collection id that has overrides; collection ids without any are indexed whole.</summary>
    public static IReadOnlyDictionary<string, FieldIndexing> ByCollection(IEnumerable<FieldOverride> overrides) =>
        overrides.GroupBy(o => o.CollectionGroup, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => new FieldIndexing(g), StringComparer.Ordinal);
}
