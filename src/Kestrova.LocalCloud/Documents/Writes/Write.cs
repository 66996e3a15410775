namespace Kestrova.LocalCloud.Documents.Writes;

/// <summary>Verify only checks its precondition (transactions use it for documents they read but did not change).</summary>
internal enum WriteKind { Update, Delete, Transform, Verify }

internal enum TransformKind { ServerTime, Increment, Maximum, Minimum, AppendMissing, RemoveAll }

internal sealed record FieldTransform(FieldPath Field, TransformKind Kind, Value? Operand);

/// <summary>A condition on the document's current state; a write whose condition fails is refused.</summary>
internal sealed record Precondition(bool? Exists, long? UpdateMicros);

/// <summary>One write of a commit.</summary>
internal sealed class Write
{
    public required WriteKind Kind { get; init; }
    public required string Path { get; init; }
    public IReadOnlyDictionary<string, Value>? Fields { get; init; }
    public IReadOnlyList<FieldPath>? Mask { get; init; }
    public IReadOnlyList<FieldTransform> Transforms { get; init; } = [];
    public Precondition? Precondition { get; init; }
}

internal sealed record WriteResult(long UpdateMicros, IReadOnlyList<Value> TransformResults);
