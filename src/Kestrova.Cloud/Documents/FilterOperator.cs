namespace Kestrova.Cloud.Documents;

/// <summary>Comparison of a field filter. The numbers match the repository's own filter enumeration.</summary>
public enum FilterOperator
{
    EqualTo = 0,
    NotEqualTo = 1,
    LessThan = 2,
    LessThanOrEqualTo = 3,
    GreaterThan = 4,
    GreaterThanOrEqualTo = 5,
    ArrayContains = 6,
    ArrayContainsAny = 7,
    In = 8,
    NotIn = 9,
}
