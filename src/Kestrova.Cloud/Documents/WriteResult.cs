namespace Kestrova.Cloud.Documents;

/// <summary>The outcome of one write of a commit.</summary>
public sealed record WriteResult(DateTime? UpdateTime, DateTime? CommitTime);
