namespace Kestrova.Content.Catalogue;

/// <summary>
/// The slot types of the avatar, with the member names the documents and the asset labels use.
/// The pack stands apart from the module, so it keeps its own copy of the vocabulary.
/// </summary>
public enum EquipType
{
    Skin = 0,
    Face = 1,
    Hair = 2,
    Eyes = 3,
    Eyebrow = 4,
    Nose = 5,
    Mouth = 6,
    Ears = 7,
    Moustache = 8,
    Hat = 9,
    Glasses = 10,
    Necklace = 11,
    Wrist = 12,
    Tshirt = 13,
    Coat = 14,
    Trousers = 15,
    Skirt = 16,
    Shoes = 17,
    Suit = 18,
    UnSupport = 19,
}

public static class EquipTypes
{
    /// <summary>Every real slot, in declaration order.</summary>
    public static IReadOnlyList<EquipType> All { get; } =
        Enum.GetValues<EquipType>().Where(t => t != EquipType.UnSupport).ToArray();

    /// <summary>Two-letter code prefixes; skin has none in the module's table, so the pack uses "SK" like the skin colours.</summary>
    public static string Prefix(EquipType type) => type switch
    {
        EquipType.Skin => "SK",
        EquipType.Face => "FS",
        EquipType.Hair => "HR",
        EquipType.Eyes => "EY",
        EquipType.Eyebrow => "EB",
        EquipType.Nose => "NS",
        EquipType.Mouth => "MT",
        EquipType.Ears => "ER",
        EquipType.Moustache => "MS",
        EquipType.Hat => "HT",
        EquipType.Glasses => "GS",
        EquipType.Necklace => "NL",
        EquipType.Wrist => "WR",
        EquipType.Tshirt => "TS",
        EquipType.Coat => "CT",
        EquipType.Trousers => "TR",
        EquipType.Skirt => "SR",
        EquipType.Shoes => "SE",
        EquipType.Suit => "SU",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a slot"),
    };
}
