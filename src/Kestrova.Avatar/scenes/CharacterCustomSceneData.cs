using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// What the customisation scene is set up with, from the content that ships with it: the avatar's skeleton
/// and hook table, the addresses of the bodies, blank picture and base and default pieces, which types may
/// be left bare, how the types split into the two categories, and the palettes.
/// </summary>
public sealed record CharacterCustomSceneData
{
    public required SkeletonData Skeleton { get; init; }
    public string TemplateSkinName { get; init; } = "default";
    public string IdleAnimation { get; init; } = "idle";

    /// <summary>The photo booth's poses by animation name, the standing one first.</summary>
    public IReadOnlyList<string> Poses { get; init; } = ["idle"];

    /// <summary>The photo booth's backdrops after "None" (its soft washes and patterns, and the worlds' own).</summary>
    public IReadOnlyList<BoothBackdrop> Backdrops { get; init; } = [];
    public required IReadOnlyList<EquipSystem.EquipHook> EquipHooks { get; init; }
    public required string EmptySprite { get; init; }

    /// <summary>Body asset addresses by skin type ("nude", "nude_underwear", "special00", "special01").</summary>
    public required IReadOnlyDictionary<string, string> BodyAssets { get; init; }

    public required IReadOnlyList<string> BasePieces { get; init; }
    public required IReadOnlyList<string> DefaultEquipAssets { get; init; }
    public required IReadOnlyList<EquipType> EquipTypesCanUnequip { get; init; }
    public required IReadOnlyList<EquipType> FacialEquipType { get; init; }
    public required IReadOnlyList<EquipType> ClothesEquipType { get; init; }
    public required IReadOnlyList<(ColorSettingsCode Code, EquipType EquipType)> ColorPalettes { get; init; }
}
