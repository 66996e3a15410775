using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>
/// A named drawing place on a bone. Its setup attachment is looked up by <see cref="AttachmentName"/> in the
/// skeleton's skin; slots draw in their index order unless the draw order changes.
/// </summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.White;
    public string? AttachmentName { get; set; }
    public SlotBlend Blend { get; set; }

    public override string ToString() => Name;
}
