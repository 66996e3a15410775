namespace Kestrova.Skeleton;

/// <summary>Keys of one property of one bone or slot over time.</summary>
public abstract class Timeline
{
    public abstract float Duration { get; }

    /// <summary>Poses the skeleton at <paramref name="time"/>, weighted by <paramref name="alpha"/> (0..1).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend);

    /// <summary>Puts the property this timeline keys back to its setup value.</summary>
    public abstract void SetToSetupPose(Skeleton skeleton);

    /// <summary>Throws when the bone or slot the timeline keys is not in <paramref name="data"/>.</summary>
    public abstract void CheckTarget(SkeletonData data);

    protected static float Mix(float setup, float current, float target, float alpha, MixBlend blend) =>
        blend == MixBlend.Setup ? setup + (target - setup) * alpha : current + (target - current) * alpha;
}
