namespace Kestrova.LocalCloud.Documents.Queries;

internal sealed record Order(FieldPath Field, bool Descending);

/// <summary>A cursor position: values for the leading orderings; <c>Before</c> puts it just before those values.</summary>
internal sealed record Cursor(IReadOnlyList<Value> Values, bool Before);

/// <summary>A parsed structured query, its orderings already completed with the implicit ones.</summary>
internal sealed class Query
{
    public required string ParentPath { get; init; }
    public required string CollectionId { get; init; }
    public bool AllDescendants { get; init; }
    public Filter? Where { get; init; }
    public required IReadOnlyList<Order> Orders { get; init; }
    public Cursor? StartAt { get; init; }
    public Cursor? EndAt { get; init; }
    public int Offset { get; init; }
    public int? Limit { get; init; }
    public IReadOnlyList<FieldPath>? Select { get; init; }

    /// <summary>The collection's own path when the query reads one collection.</summary>
    public string CollectionPath => ParentPath.Length == 0 ? CollectionId : ParentPath + "/" + CollectionId;

    /// <summary>Orderings that add the implicit ones: inequality fields, then the document name.</summary>
    public static List<Order> Normalize(IReadOnlyList<Order> explicitOrders, Filter? where)
    {
        var orders = explicitOrders.ToList();
        if (where is not null)
        {
            var missing = where.InequalityFields().Where(f => orders.All(o => !o.Field.Equals(f)))
                .DistinctBy(f => f.Canonical).OrderBy(f => f.Canonical, Comparer<string>.Create(ValueOrder.CompareUtf8));
            orders.AddRange(missing.Select(f => new Order(f, false)));
        }
        if (orders.All(o => !o.Field.IsName))
            orders.Add(new Order(new FieldPath([FieldPath.NameField]), explicitOrders.Count > 0 && explicitOrders[^1].Descending));
        return orders;
    }
}
