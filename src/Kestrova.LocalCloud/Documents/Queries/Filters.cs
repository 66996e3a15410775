/*
 * Evaluates a query's condition tree against one document in memory. Composite nodes combine their
 * children's answers, and the leaves read a value through QueryDocument.Get and compare it using
 * ValueOrder or a null or NaN test. QueryEngine runs Matches on its candidates, except when a
 * composite index lookup already proves the whole filter. Query.Normalize calls InequalityFields
 * to add the implicit orderings.
 */
namespace Kestrova.LocalCloud.Documents.Queries;

/// <summary>A condition on one document; evaluated in memory on every candidate, whatever the index said.</summary>
internal abstract class Filter
{
    public abstract bool Matches(QueryDocument doc);

    /// <summary>Fields that this filter constrains with an inequality (they get an implicit order).</summary>
    public abstract IEnumerable<FieldPath> InequalityFields();
}

internal enum FieldOp { LessThan, LessThanOrEqual, GreaterThan, GreaterThanOrEqual, Equal, NotEqual, ArrayContains, In, ArrayContainsAny, NotIn }

internal enum UnaryOp { IsNaN, IsNull, IsNotNaN, IsNotNull }

internal sealed class FieldFilter(FieldPath field, FieldOp op, Value value) : Filter
{
    public FieldPath Field { get; } = field;
    public FieldOp Op { get; } = op;
    /// <summary>
    /// In, NotIn and ArrayContainsAny need an ArrayValue here, because Matches casts it and would
    /// throw on any other kind.
    /// </summary>
    public Value Value { get; } = value;

    public override bool Matches(QueryDocument doc)
    {
        var other = doc.Get(Field);
        // An absent field fails every operator, NotEqual and NotIn included.
        if (other is null) return false;
        switch (Op)
        {
            case FieldOp.NotEqual:
                return other is not NullValue && !ValueOrder.Equal(other, Value);
            case FieldOp.NotIn:
                var list = ((ArrayValue)Value).Values;
                // A null in the list makes NotIn match no document at all.
                if (list.Any(v => v is NullValue)) return false;
                return other is not NullValue && !list.Any(v => ValueOrder.Equal(v, other));
            case FieldOp.ArrayContains:
                return other is ArrayValue a && a.Values.Any(v => ValueOrder.Equal(v, Value));
            case FieldOp.ArrayContainsAny:
                return other is ArrayValue b && b.Values.Any(v => ((ArrayValue)Value).Values.Any(w => ValueOrder.Equal(v, w)));
            case FieldOp.In:
                return ((ArrayValue)Value).Values.Any(v => ValueOrder.Equal(v, other));
        }
        // Comparisons only hold between values of the same kind rank (an integer is never "less" than a text).
        if (other.TypeOrder != Value.TypeOrder) return false;
        // The stored value is the left operand, so a stored 3 against a filter value of 5 gives a
        // negative result and passes LessThan. Equal also ends up here and takes the default arm.
        var c = ValueOrder.Compare(other, Value);
        return Op switch
        {
            FieldOp.LessThan => c < 0,
            FieldOp.LessThanOrEqual => c <= 0,
            FieldOp.GreaterThan => c > 0,
            FieldOp.GreaterThanOrEqual => c >= 0,
            _ => c == 0,
        };
    }

    public override IEnumerable<FieldPath> InequalityFields()
    {
        if (Op is FieldOp.LessThan or FieldOp.LessThanOrEqual or FieldOp.GreaterThan or FieldOp.GreaterThanOrEqual or FieldOp.NotEqual or FieldOp.NotIn)
            yield return Field;
    }
}

internal sealed class UnaryFilter(FieldPath field, UnaryOp op) : Filter
{
    public FieldPath Field { get; } = field;
    public UnaryOp Op { get; } = op;

    public override bool Matches(QueryDocument doc)
    {
        var v = doc.Get(Field);
        // Absent is not null: IsNull matches only a stored NullValue.
        if (v is null) return false;
        return Op switch
        {
            UnaryOp.IsNaN => v.IsNaN,
            UnaryOp.IsNull => v is NullValue,
            UnaryOp.IsNotNaN => !v.IsNaN,
            _ => v is not NullValue,
        };
    }

    public override IEnumerable<FieldPath> InequalityFields()
    {
        if (Op is UnaryOp.IsNotNaN or UnaryOp.IsNotNull) yield return Field;
    }
}

internal sealed class CompositeFilter(bool isAnd, IReadOnlyList<Filter> filters) : Filter
{
    public bool IsAnd { get; } = isAnd;
    public IReadOnlyList<Filter> Filters { get; } = filters;

    /// <summary>
    /// With no children, a conjunction matches every document and a disjunction matches none.
    /// </summary>
    public override bool Matches(QueryDocument doc) => IsAnd ? Filters.All(f => f.Matches(doc)) : Filters.Any(f => f.Matches(doc));

    /// <summary>
    /// Fields come from OR branches too, and may repeat; Normalize removes the duplicates. For a =
    /// 1 OR b &gt; 2 it adds an order on b, so QueryEngine leaves out documents lacking b.
    /// </summary>
    public override IEnumerable<FieldPath> InequalityFields() => Filters.SelectMany(f => f.InequalityFields());
}

/// <summary>A stored document seen by a query: its fields plus its name under <c>__name__</c>.</summary>
internal readonly struct QueryDocument(StoredDocument doc, ReferenceValue name)
{
    public StoredDocument Doc { get; } = doc;
    public ReferenceValue Name { get; } = name;

    /// <summary>
    /// The name is not among the stored fields, so it is answered first and is never null.
    /// </summary>
    public Value? Get(FieldPath field) => field.IsName ? Name : field.Get(Doc.Fields);
}
