namespace Kestrova.Skeleton;

/// <summary>Bone rotation in degrees, added to the setup rotation. Values are not wrapped, so keys can spin.</summary>
public sealed class RotateTimeline : BoneTimeline
{
    public RotateTimeline(int boneIndex) : base(boneIndex, 1) { }

    public RotateTimeline AddFrame(float time, float degrees, Curve curve = default)
    {
        AddFrame(time, curve, stackalloc float[] { degrees });
        return this;
    }

    protected override void Apply(Bone bone, ReadOnlySpan<float> value, float alpha, MixBlend blend) =>
        bone.Rotation = Mix(bone.Data.Rotation, bone.Rotation, bone.Data.Rotation + value[0], alpha, blend);

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation;
    }
}
