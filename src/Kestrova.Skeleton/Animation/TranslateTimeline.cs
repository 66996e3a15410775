/*
 * Offsets a bone's setup X and Y by two keyed values and blends the result in through Mix, each
 * axis on its own.
 */
namespace Kestrova.Skeleton;

/// <summary>Bone position, added to the setup position.</summary>
public sealed class TranslateTimeline : BoneTimeline
{
    public TranslateTimeline(int boneIndex) : base(boneIndex, 2) { }

    public TranslateTimeline AddFrame(float time, float x, float y, Curve curve = default)
    {
        AddFrame(time, curve, stackalloc float[] { x, y });
        return this;
    }

    protected override void Apply(Bone bone, ReadOnlySpan<float> value, float alpha, MixBlend blend)
    {
        // At alpha 0, Setup still puts the bone back at its setup position, while Replace leaves
        // it where it is.
        bone.X = Mix(bone.Data.X, bone.X, bone.Data.X + value[0], alpha, blend);
        bone.Y = Mix(bone.Data.Y, bone.Y, bone.Data.Y + value[1], alpha, blend);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X;
        bone.Y = bone.Data.Y;
    }
}
