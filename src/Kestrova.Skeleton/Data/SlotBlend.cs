namespace Kestrova.Skeleton;

/// <summary>How a slot's pictures combine with what is under them.</summary>
public enum SlotBlend
{
    Normal,
    /// <summary>Adds light; drawn premultiplied with zero alpha, so it needs no blend mode of its own.</summary>
    Additive,
}
