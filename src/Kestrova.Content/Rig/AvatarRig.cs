using Kestrova.Content.Art;
using SkiaSharp;

namespace Kestrova.Content.Rig;

/// <summary>A bone of the avatar, placed in the design canvas (pixels, y pointing down).</summary>
public sealed record RigBone(string Name, string? Parent, SKPoint Origin);

/// <summary>A drawing place of the avatar: which bone carries it.</summary>
public sealed record RigSlot(string Name, string Bone);

/// <summary>
/// The avatar's bones and slots. All art is drawn in one design canvas so that a part's place on
/// the body is simply where it was painted; the skeleton builder turns canvas places into offsets
/// from the bones.
/// </summary>
public static class AvatarRig
{
    private static readonly string[] Sides = ["l", "r"];

    public const int CanvasWidth = 520;
    public const int CanvasHeight = 820;

    public static IReadOnlyList<RigBone> Bones { get; } =
    [
        new("root", null, new(Figure.CX, Figure.FootBottom)),
        new("hips", "root", new(Figure.CX, Figure.HipY - 20)),
        new("torso", "hips", new(Figure.CX, Figure.WaistY)),
        new("neck", "torso", new(Figure.CX, Figure.NeckBottom - 12)),
        new("head", "neck", new(Figure.CX, Figure.NeckTop + 10)),
        new("arm_upper_l", "torso", Figure.ShoulderL),
        new("arm_lower_l", "arm_upper_l", Figure.ElbowL),
        new("hand_l", "arm_lower_l", Figure.WristL),
        new("arm_upper_r", "torso", Figure.ShoulderR),
        new("arm_lower_r", "arm_upper_r", Figure.ElbowR),
        new("hand_r", "arm_lower_r", Figure.WristR),
        new("leg_upper_l", "hips", Figure.HipJointL),
        new("leg_lower_l", "leg_upper_l", Figure.KneeL),
        new("foot_l", "leg_lower_l", Figure.AnkleL),
        new("leg_upper_r", "hips", Figure.HipJointR),
        new("leg_lower_r", "leg_upper_r", Figure.KneeR),
        new("foot_r", "leg_lower_r", Figure.AnkleR),
    ];

    /// <summary>Slots in draw order, back to front.</summary>
    public static IReadOnlyList<RigSlot> Slots { get; } = BuildSlots();

    /// <summary>The body slots that the skin items and the body variants fill, in the skin hook's order.</summary>
    public static IReadOnlyList<string> BodySlots { get; } =
    [
        "torso", "hips", "neck",
        "arm_upper_l", "arm_lower_l", "hand_l",
        "arm_upper_r", "arm_lower_r", "hand_r",
        "leg_upper_l", "leg_lower_l", "foot_l",
        "leg_upper_r", "leg_lower_r", "foot_r",
    ];

    public static RigSlot Slot(string name) =>
        Slots.FirstOrDefault(s => s.Name == name) ?? throw new KeyNotFoundException($"no slot '{name}'");

    public static RigBone Bone(string name) =>
        Bones.FirstOrDefault(b => b.Name == name) ?? throw new KeyNotFoundException($"no bone '{name}'");

    private static IReadOnlyList<RigSlot> BuildSlots()
    {
        var slots = new List<RigSlot> { new("hair_back", "head") };
        foreach (var side in Sides)
        {
            slots.Add(new($"leg_upper_{side}", $"leg_upper_{side}"));
            slots.Add(new($"leg_lower_{side}", $"leg_lower_{side}"));
            slots.Add(new($"foot_{side}", $"foot_{side}"));
        }
        slots.Add(new("hips", "hips"));
        slots.Add(new("torso", "torso"));
        slots.Add(new("neck", "neck"));
        foreach (var side in Sides)
        {
            slots.Add(new($"trousers_leg_upper_{side}", $"leg_upper_{side}"));
            slots.Add(new($"trousers_leg_lower_{side}", $"leg_lower_{side}"));
        }
        slots.Add(new("trousers_hips", "hips"));
        foreach (var side in Sides)
        {
            slots.Add(new($"shoe_{side}", $"foot_{side}"));
            slots.Add(new($"boot_{side}", $"leg_lower_{side}"));
        }
        // The skirt comes after the boots so that a long hem falls over a boot's top.
        slots.Add(new("skirt", "hips"));
        slots.Add(new("tshirt_torso", "torso"));
        slots.Add(new("necklace", "torso"));
        slots.Add(new("coat_torso", "torso"));
        foreach (var side in Sides)
        {
            slots.Add(new($"arm_upper_{side}", $"arm_upper_{side}"));
            slots.Add(new($"arm_lower_{side}", $"arm_lower_{side}"));
            slots.Add(new($"hand_{side}", $"hand_{side}"));
            slots.Add(new($"tshirt_arm_upper_{side}", $"arm_upper_{side}"));
            slots.Add(new($"tshirt_arm_lower_{side}", $"arm_lower_{side}"));
            slots.Add(new($"coat_arm_upper_{side}", $"arm_upper_{side}"));
            slots.Add(new($"coat_arm_lower_{side}", $"arm_lower_{side}"));
            slots.Add(new($"wrist_{side}", $"arm_lower_{side}"));
        }
        foreach (var name in new[]
                 {
                     "ear_l", "ear_r", "face", "earring_l", "earring_r",
                     "eyes", "eyes_iris", "eyes_lash", "nose", "mouth", "mouth_line",
                     "eyebrow", "moustache", "hair_front", "glasses", "hat",
                 })
        {
            slots.Add(new(name, "head"));
        }
        return slots;
    }

}
