/*
 * Holds timelines under one name and length and passes each call on to them in list order, so a
 * later timeline acts on what earlier ones have already written to the skeleton.
 */
namespace Kestrova.Skeleton;

/// <summary>A named set of timelines played together.</summary>
public sealed class Animation
{
    public Animation(string name, IEnumerable<Timeline> timelines, float? duration = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an animation needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(timelines);
        Name = name;
        Timelines = timelines.ToArray();
        float keyed = Timelines.Count == 0 ? 0 : Timelines.Max(t => t.Duration);
        if (duration is { } d && (!float.IsFinite(d) || d < 0)) throw new ArgumentOutOfRangeException(nameof(duration),
            $"animation '{name}' duration {d} must be a finite number of seconds");
        // A given duration can lengthen the animation but not cut off keys: with the last key at
        // 1.5s, a duration of 1 still gives 1.5, and 2 gives 2.
        Duration = Math.Max(keyed, duration ?? 0);
    }

    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines { get; }

    /// <summary>Seconds of one pass: the last key, or longer when the author said so.</summary>
    public float Duration { get; }

    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1, MixBlend blend = MixBlend.Setup)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        // A loop of 2s asked for time 5 is read at 1, and at exactly 2 it is back at 0. Zero
        // length is left out because the remainder by zero is NaN.
        if (loop && Duration > 0) time %= Duration;
        foreach (var timeline in Timelines) timeline.Apply(skeleton, time, alpha, blend);
    }

    public void SetToSetupPose(Skeleton skeleton)
    {
        foreach (var timeline in Timelines) timeline.SetToSetupPose(skeleton);
    }

    public void CheckTargets(SkeletonData data)
    {
        foreach (var timeline in Timelines) timeline.CheckTarget(data);
    }

    public override string ToString() => $"Animation {Name} ({Duration}s)";
}
