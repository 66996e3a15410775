/// <summary>Comparison of one filter; the numbers are those of the client's own operators.</summary>
public enum QueryFilters
{
    isEqualTo = 0,
    isNotEqualTo = 1,
    isLessThan = 2,
    isLessThanOrEqualTo = 3,
    isGreaterThan = 4,
    isGreaterThanOrEqualTo = 5,
    arrayContains = 6,
    arrayContainsAny = 7,
    whereIn = 8,
    whereNotIn = 9,
}
