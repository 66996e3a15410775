namespace Kestrova.Skeleton;

/// <summary>
/// The setup pose of a bone, relative to its parent: position in parent units, rotation and shear in degrees
/// counter-clockwise, scale. Bones are made through <see cref="SkeletonData.AddBone"/> so that a parent always
/// comes before its children.
/// </summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float Length { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    public override string ToString() => Name;
}
