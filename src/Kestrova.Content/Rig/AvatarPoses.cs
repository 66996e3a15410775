using Kestrova.Skeleton;

namespace Kestrova.Content.Rig;

/// <summary>
/// Poses for pictures: each a short move from standing into a key pose that is then held, so a picture taken
/// at the end of the animation (or any time after <see cref="Settle"/>) shows the pose itself. Angles are for
/// the viewer's right side; the left side mirrors them. The figure is a big-headed cartoon, arms shorter than
/// the head is tall, so hands go beside the face or before the chest, never over the head.
/// </summary>
public static class AvatarPoses
{
    /// <summary>Seconds into a pose at which the key pose is reached; it is held from there to the end.</summary>
    public const float Settle = 0.35f;

    /// <summary>Length of every pose animation.</summary>
    public const float Length = 1.0f;

    private static readonly Curve Ease = Curve.Bezier(0.25f, 0, 0.75f, 1);

    /// <summary>One bone of a key pose: degrees added to its rotation and units added to its place.</summary>
    private sealed record Key(string Bone, float Rotate, float X = 0, float Y = 0);

    /// <summary>The prop a pose shows once its hands are in place: slot and attachment.</summary>
    private static (string Slot, string Attachment)? Prop(string name) => name switch
    {
        "heart" => (AvatarProps.HeartSlot, AvatarProps.Heart),
        _ => null,
    };

    /// <summary>The poses in the order the booth offers them, after the idle stance.</summary>
    public static IReadOnlyList<string> Names { get; } = ["wave", "peace", "cheer", "jump", "heart", "hips", "shrug"];

    private static IReadOnlyList<Key> KeyPose(string name) => name switch
    {
        // The viewer's right hand up beside the head, the body leaning into the wave.
        "wave" => [
            new("arm_upper_r", 128), new("arm_lower_r", 38), new("hand_r", 10),
            new("arm_upper_l", -6), new("arm_lower_l", -4),
            new("torso", -3), new("head", 6),
            new("leg_upper_l", -3), new("leg_upper_r", 2),
        ],
        // A hand by the cheek, the head tipped towards it, the other fist on the hip.
        "peace" => [
            new("arm_upper_r", 102), new("arm_lower_r", 72), new("hand_r", 12),
            new("arm_upper_l", -36), new("arm_lower_l", 88),
            new("head", -7), new("torso", 2),
        ],
        // Both arms flung up and out, a little hop.
        "cheer" => [
            new("arm_upper_r", 135), new("arm_lower_r", 8), new("hand_r", 8),
            new("arm_upper_l", -135), new("arm_lower_l", -8), new("hand_l", -8),
            new("hips", 0, 0, 14), new("head", 3),
            new("leg_upper_l", -5), new("leg_upper_r", 5),
        ],
        // A star jump: off the ground, legs apart, arms up and wide.
        "jump" => [
            new("hips", 0, 0, 70),
            new("arm_upper_r", 118), new("arm_lower_r", 12),
            new("arm_upper_l", -118), new("arm_lower_l", -12),
            new("leg_upper_r", 20), new("leg_lower_r", -6), new("foot_r", -10),
            new("leg_upper_l", -20), new("leg_lower_l", 6), new("foot_l", 10),
            new("head", -4),
        ],
        // Both hands meet before the chest, elbows out, head tipped: a heart held to the viewer.
        "heart" => [
            new("arm_upper_r", -18), new("arm_lower_r", -98), new("hand_r", -30),
            new("arm_upper_l", 18), new("arm_lower_l", 98), new("hand_l", 30),
            new("head", 8), new("torso", -2),
        ],
        // Fists on the hips, elbows out, standing tall.
        "hips" => [
            new("arm_upper_r", 36), new("arm_lower_r", -90), new("hand_r", -20),
            new("arm_upper_l", -36), new("arm_lower_l", 90), new("hand_l", 20),
            new("leg_upper_l", -4), new("leg_upper_r", 4),
            new("neck", 0, 0, 3),
        ],
        // Palms up beside the shoulders, the head sinking in and tilted.
        "shrug" => [
            new("arm_upper_r", 48), new("arm_lower_r", 80), new("hand_r", 16),
            new("arm_upper_l", -48), new("arm_lower_l", -80), new("hand_l", -16),
            new("neck", 0, 0, -5), new("head", 9),
        ],
        _ => throw new KeyNotFoundException($"no pose '{name}'"),
    };

    public static IEnumerable<Animation> All(SkeletonData data) => Names.Select(name => Build(data, name));

    private static Animation Build(SkeletonData data, string name)
    {
        var timelines = new List<Timeline>();
        foreach (var key in KeyPose(name))
        {
            int bone = data.FindBone(key.Bone)?.Index ?? throw new KeyNotFoundException($"no bone '{key.Bone}'");
            if (key.Rotate != 0)
            {
                timelines.Add(new RotateTimeline(bone)
                    .AddFrame(0, 0, Ease).AddFrame(Settle, key.Rotate).AddFrame(Length, key.Rotate));
            }
            if (key.X != 0 || key.Y != 0)
            {
                var move = new TranslateTimeline(bone);
                move.AddFrame(0, 0, 0, Ease);
                move.AddFrame(Settle, key.X, key.Y);
                move.AddFrame(Length, key.X, key.Y);
                timelines.Add(move);
            }
        }
        if (Prop(name) is var (slot, attachment))
        {
            int index = data.FindSlot(slot)?.Index ?? throw new KeyNotFoundException($"no slot '{slot}'");
            timelines.Add(new AttachmentTimeline(index).AddFrame(0, null).AddFrame(Settle * 0.8f, attachment));
        }
        return new Animation(name, timelines, Length);
    }
}
