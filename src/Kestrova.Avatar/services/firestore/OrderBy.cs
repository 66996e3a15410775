/// <summary>One ordering of a query.</summary>
public readonly record struct OrderBy(string field, bool descending = false);
