/*
 * Assembles the scene's settings in one expression: the two file names come from the caller, the
 * default equipment from the given catalogue entries, and the rest from static tables and a few
 * literals. Enum values are written by member name, so renaming an EquipType member changes the
 * configuration's text too. Create keeps no state and projects the tables into new arrays on each
 * call.
 */
using Kestrova.Content.Booth;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Rig;

namespace Kestrova.Content.Scene;

/// <summary>The demo scene's configuration, derived from the rig and the catalogue so the two can never disagree.</summary>
public static class SceneConfigurationFactory
{
    /// <summary>
    /// Kept by hand, like Clothes: an EquipType added to the enum reaches FacialEquipType or
    /// ClothesEquipType only once it is listed in one of them.
    /// </summary>
    public static readonly IReadOnlyList<EquipType> Facial =
    [
        EquipType.Skin, EquipType.Face, EquipType.Hair, EquipType.Eyes, EquipType.Eyebrow, EquipType.Nose,
        EquipType.Mouth, EquipType.Ears, EquipType.Moustache,
    ];

    public static readonly IReadOnlyList<EquipType> Clothes =
    [
        EquipType.Hat, EquipType.Glasses, EquipType.Necklace, EquipType.Wrist, EquipType.Tshirt, EquipType.Coat,
        EquipType.Trousers, EquipType.Skirt, EquipType.Shoes, EquipType.Suit,
    ];

    /// <summary>
    /// "idle" goes ahead of the rig's pose names, and the default codes keep the order of the
    /// entries. A type can be unequipped exactly when DemoCatalogue.Mandatory lacks it.
    /// </summary>
    public static SceneConfiguration Create(IReadOnlyList<CatalogueEntry> entries, string skeletonFile, string atlasFile) => new()
    {
        Skeleton = skeletonFile,
        Atlas = atlasFile,
        Poses = ["idle", .. AvatarPoses.Names],
        Backdrops = BackdropArt.All.Select(b => new BackdropConfig(b.Name, b.File, b.WorldId)).ToArray(),
        EquipHooks = EquipHooks.All.Select(h => new EquipHookConfig(h.Type.ToString(), h.SlotsToEquip, h.SlotsToColor, h.RelatedSkinSlots, h.Skin)).ToArray(),
        BodyAssets = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["nude"] = "nude", ["nude_underwear"] = "nude_underwear", ["special00"] = "special00", ["special01"] = "special01",
        },
        EmptySprite = "empty",
        BasePieces = ["nude_underwear"],
        DefaultEquipAssets = entries.Where(e => e.IsDefault).Select(e => e.Code).ToArray(),
        EquipTypesCanUnequip = EquipTypes.All.Where(t => !DemoCatalogue.Mandatory.Contains(t)).Select(t => t.ToString()).ToArray(),
        FacialEquipType = Facial.Select(t => t.ToString()).ToArray(),
        ClothesEquipType = Clothes.Select(t => t.ToString()).ToArray(),
        ColorPalettes = Palettes.All.Select(p => new ColorPaletteConfig(p.Code, p.EquipType.ToString())).ToArray(),
    };
}
