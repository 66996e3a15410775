namespace Kestrova.Engine;

/// <summary>A point of an <see cref="AnimationCurve"/>: value at a time, and the slopes arriving at and leaving it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
