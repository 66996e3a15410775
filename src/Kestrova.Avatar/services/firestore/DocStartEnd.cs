using Kestrova.Cloud.Documents;

/// <summary>One cursor given by a document read earlier.</summary>
public readonly record struct DocStartEnd(QueryDocStartEnds docStartEndType, DocumentSnapshot value);
