using System.Numerics;

namespace Kestrova.Skeleton;

/// <summary>One bone's share of a weighted vertex: where the vertex sits in that bone's space, and how much it counts.</summary>
public readonly record struct BoneWeight(int BoneIndex, Vector2 Position, float Weight);
