/*
 * Adds two keyed angles to a bone's setup ShearX and ShearY and blends the sums in through Mix,
 * each axis on its own.
 */
namespace Kestrova.Skeleton;

/// <summary>Bone shear in degrees, added to the setup shear.</summary>
public sealed class ShearTimeline : BoneTimeline
{
    public ShearTimeline(int boneIndex) : base(boneIndex, 2) { }

    public ShearTimeline AddFrame(float time, float x, float y, Curve curve = default)
    {
        AddFrame(time, curve, stackalloc float[] { x, y });
        return this;
    }

    protected override void Apply(Bone bone, ReadOnlySpan<float> value, float alpha, MixBlend blend)
    {
        // With setup 10, key 20, current 50 and alpha 0.5 the target is 30: Setup gives 20,
        // Replace gives 40.
        bone.ShearX = Mix(bone.Data.ShearX, bone.ShearX, bone.Data.ShearX + value[0], alpha, blend);
        bone.ShearY = Mix(bone.Data.ShearY, bone.ShearY, bone.Data.ShearY + value[1], alpha, blend);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ShearX = bone.Data.ShearX;
        bone.ShearY = bone.Data.ShearY;
    }
}
