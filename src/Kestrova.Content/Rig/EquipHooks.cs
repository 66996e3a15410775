using Kestrova.Content.Catalogue;

namespace Kestrova.Content.Rig;

/// <summary>Which slots an equip type fills (in the order of an item's sprites), tints, and re-skins underneath.</summary>
public sealed record EquipHook(
    EquipType Type,
    IReadOnlyList<string> SlotsToEquip,
    IReadOnlyList<string> SlotsToColor,
    IReadOnlyList<string> RelatedSkinSlots,
    string Skin = "default");

public static class EquipHooks
{
    private static readonly string[] LegSkin = ["hips", "leg_upper_l", "leg_lower_l", "leg_upper_r", "leg_lower_r"];

    public static IReadOnlyList<EquipHook> All { get; } =
    [
        // Skin items are whole bodies; the palette tints the face, ears and nose with them.
        new(EquipType.Skin, AvatarRig.BodySlots,
            [.. AvatarRig.BodySlots, "face", "ear_l", "ear_r", "nose"], []),
        new(EquipType.Face, ["face"], [], []),
        new(EquipType.Hair, ["hair_back", "hair_front"], ["hair_back", "hair_front"], []),
        // Only the iris takes the eye colour: the whites and the lashes keep theirs.
        new(EquipType.Eyes, ["eyes", "eyes_iris", "eyes_lash"], ["eyes_iris"], []),
        new(EquipType.Eyebrow, ["eyebrow"], ["eyebrow"], []),
        new(EquipType.Nose, ["nose"], [], []),
        // Lips take the lip colour; the mouth line, teeth and tongue do not.
        new(EquipType.Mouth, ["mouth", "mouth_line"], ["mouth"], []),
        new(EquipType.Ears, ["ear_l", "ear_r", "earring_l", "earring_r"], [], []),
        new(EquipType.Moustache, ["moustache"], ["moustache"], []),
        new(EquipType.Hat, ["hat"], [], []),
        new(EquipType.Glasses, ["glasses"], [], []),
        new(EquipType.Necklace, ["necklace"], [], []),
        new(EquipType.Wrist, ["wrist_l", "wrist_r"], [], []),
        new(EquipType.Tshirt,
            ["tshirt_torso", "tshirt_arm_upper_l", "tshirt_arm_lower_l", "tshirt_arm_upper_r", "tshirt_arm_lower_r"],
            [], ["torso", "arm_upper_l", "arm_lower_l", "arm_upper_r", "arm_lower_r"]),
        new(EquipType.Coat,
            ["coat_torso", "coat_arm_upper_l", "coat_arm_lower_l", "coat_arm_upper_r", "coat_arm_lower_r"], [], []),
        new(EquipType.Trousers,
            ["trousers_hips", "trousers_leg_upper_l", "trousers_leg_lower_l", "trousers_leg_upper_r", "trousers_leg_lower_r"],
            [], LegSkin),
        new(EquipType.Skirt, ["skirt"], [], LegSkin),
        new(EquipType.Shoes, ["shoe_l", "shoe_r", "boot_l", "boot_r"], [], []),
        // A suit is never drawn itself: its pieces go through their own types.
        new(EquipType.Suit, [], [], []),
    ];

    public static EquipHook For(EquipType type) =>
        All.FirstOrDefault(h => h.Type == type) ?? throw new KeyNotFoundException($"no hook for {type}");
}
