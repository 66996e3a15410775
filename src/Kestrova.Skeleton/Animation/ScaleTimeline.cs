/*
 * Turns two keyed factors into a bone's ScaleX and ScaleY by multiplying each by the setup scale
 * and blending the product in through Mix.
 */
namespace Kestrova.Skeleton;

/// <summary>Bone scale, multiplying the setup scale.</summary>
public sealed class ScaleTimeline : BoneTimeline
{
    public ScaleTimeline(int boneIndex) : base(boneIndex, 2) { }

    public ScaleTimeline AddFrame(float time, float x, float y, Curve curve = default)
    {
        AddFrame(time, curve, stackalloc float[] { x, y });
        return this;
    }

    protected override void Apply(Bone bone, ReadOnlySpan<float> value, float alpha, MixBlend blend)
    {
        // With setup 2, key 1.5 and alpha 0.5 the target is 3, so Setup gives 2.5; a key of 1
        // targets the setup scale itself.
        bone.ScaleX = Mix(bone.Data.ScaleX, bone.ScaleX, bone.Data.ScaleX * value[0], alpha, blend);
        bone.ScaleY = Mix(bone.Data.ScaleY, bone.ScaleY, bone.Data.ScaleY * value[1], alpha, blend);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX;
        bone.ScaleY = bone.Data.ScaleY;
    }
}
