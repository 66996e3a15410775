namespace Kestrova.Skeleton;

/// <summary>One attachment of a skin, stored under a slot index and a name.</summary>
public readonly record struct SkinEntry(int SlotIndex, string Name, Attachment Attachment);
