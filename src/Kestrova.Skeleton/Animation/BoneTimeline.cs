/*
 * Evaluates the keys for one bone and hands the value to the subclass, which writes it to the
 * bone.
 */
namespace Kestrova.Skeleton;

/// <summary>A curve timeline of one bone.</summary>
public abstract class BoneTimeline : CurveTimeline
{
    protected BoneTimeline(int boneIndex, int components) : base(components)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(boneIndex);
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var bone = skeleton.Bones[BoneIndex];
        // Evaluate writes one number per component, so a subclass may have at most two.
        Span<float> value = stackalloc float[2];
        if (!Evaluate(time, value))
        {
            if (blend == MixBlend.Setup) SetToSetupPose(skeleton);
            return;
        }
        Apply(bone, value, alpha, blend);
    }

    protected abstract void Apply(Bone bone, ReadOnlySpan<float> value, float alpha, MixBlend blend);

    public override void CheckTarget(SkeletonData data)
    {
        // The constructor knows no skeleton and can only refuse negative indices; the upper bound
        // is checked here.
        if (BoneIndex >= data.Bones.Count)
            throw new ArgumentException($"{GetType().Name} keys bone {BoneIndex}, but skeleton '{data.Name}' has {data.Bones.Count} bones");
    }
}
