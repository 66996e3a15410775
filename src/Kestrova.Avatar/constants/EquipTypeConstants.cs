namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Two-letter item-code prefixes. A lookup table only: an item's type always comes from its record
/// or asset object, never from its code, which is why skin (whose colour codes use "SK") has no row.
/// </summary>
public static class EquipTypeConstants
{
    public static readonly IReadOnlyDictionary<string, EquipType> EquipTypeByPrefix = BuildPrefixTable();

    private static IReadOnlyDictionary<string, EquipType> BuildPrefixTable()
    {
        // Insertion order is kept so that enumerating the table is stable across runs.
        var table = new OrderedDictionary<string, EquipType>(StringComparer.Ordinal)
        {
            ["CT"] = EquipType.Coat,
            ["ER"] = EquipType.Ears,
            ["EB"] = EquipType.Eyebrow,
            ["EY"] = EquipType.Eyes,
            ["FS"] = EquipType.Face,
            ["GS"] = EquipType.Glasses,
            ["HR"] = EquipType.Hair,
            ["HT"] = EquipType.Hat,
            ["MT"] = EquipType.Mouth,
            ["MS"] = EquipType.Moustache,
            ["NL"] = EquipType.Necklace,
            ["NS"] = EquipType.Nose,
            ["SE"] = EquipType.Shoes,
            ["SR"] = EquipType.Skirt,
            ["TR"] = EquipType.Trousers,
            ["TS"] = EquipType.Tshirt,
            ["WR"] = EquipType.Wrist,
            ["SU"] = EquipType.Suit,
        };
        return new System.Collections.ObjectModel.ReadOnlyDictionary<string, EquipType>(table);
    }
}
