/// <summary>One cursor given by the value of the query's first ordering.</summary>
public readonly record struct StartEnd(QueryStartEnds startEndType, object? value);
