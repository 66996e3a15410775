/// <summary>
/// One condition of a query. <paramref name="key"/> is a stored field name, or "DocumentId" to compare
/// the document's id; the three list operators take a list of values in <paramref name="value"/>.
/// </summary>
public readonly record struct QueryFilter(string key, QueryFilters queryFilter, object? value)
{
    /// <summary>The key that compares the document id instead of a stored field.</summary>
    public const string DocumentIdKey = "DocumentId";
}
