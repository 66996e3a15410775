/*
 * Switches a slot's attachment at key times, held in two lists that grow together in time order.
 * Apply finds the last key at or before the given time and has the skeleton resolve its name.
 * Nothing is blended; alpha only decides whether the switch is made.
 */
namespace Kestrova.Skeleton;

/// <summary>Which attachment a slot shows; a key holds until the next one. A null name empties the slot.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly List<float> times = new();
    private readonly List<string?> names = new();

    public AttachmentTimeline(int slotIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }
    public int FrameCount => times.Count;
    public override float Duration => times.Count == 0 ? 0 : times[^1];

    public float GetTime(int frame) => times[frame];
    public string? GetName(int frame) => names[frame];

    public AttachmentTimeline AddFrame(float time, string? attachmentName)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time),
            $"key time {time} must be a finite number of seconds from 0");
        if (times.Count > 0 && time < times[^1]) throw new ArgumentException($"key at {time}s comes before the previous key at {times[^1]}s; keys go in " +
            "time order", nameof(time));
        times.Add(time);
        // An empty name is stored as null, so both empty the slot.
        names.Add(string.IsNullOrEmpty(attachmentName) ? null : attachmentName);
        return this;
    }

    /// <summary>A picture cannot be half shown, so while mixing the switch happens at the halfway weight.</summary>
    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        // Below half weight the slot keeps what it shows, even before the first key with a Setup
        // blend.
        if (alpha < 0.5f) return;
        // Searching from the end lets the last of several equal times win: with keys at 0, 1 and
        // 1, time 1 gives frame 2. A frame of -1 means no key has been reached.
        int frame = times.Count - 1;
        while (frame >= 0 && times[frame] > time) frame--;
        if (frame < 0)
        {
            // With other blends the choice of a lower track stays.
            if (blend == MixBlend.Setup) SetToSetupPose(skeleton);
            return;
        }
        var slot = skeleton.Slots[SlotIndex];
        var name = names[frame];
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }

    public override void SetToSetupPose(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        var name = slot.Data.AttachmentName;
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }

    public override void CheckTarget(SkeletonData data) => SlotTimelineChecks.Check(this, SlotIndex, data);
}
