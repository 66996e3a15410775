/*
 * Builds the customisation scene's data in two stages: Load reads the configuration, atlas and
 * skeleton from disk, and From turns the configuration's strings into the typed values the scene
 * uses. SceneCatalog.RegisterAll calls Load while it registers the scenes, so an unreadable file
 * among these fails there. The backdrop pictures are put off until they are asked for.
 */
using Kestrova.Content.Scene;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine.Images;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Scenes;

/// <summary>The customisation scene's set-up, read from the content pack's avatar folder: its scene configuration and skeleton.</summary>
public static class CustomSceneData
{
    public static CharacterCustomSceneData Load(DemoPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var folder = pack.AvatarFolder;
        var config = SceneConfiguration.Load(Path.Combine(folder, SceneConfiguration.FileName));
        // The configuration names the other two files and the skeleton is read against the atlas,
        // so the three loads must stay in this order. A page without an ImageFile is read from the
        // file called by its Name.
        var atlas = AtlasJson.Read(File.ReadAllText(Path.Combine(folder, config.Atlas)),
            page => TextureImages.LoadTexture(File.ReadAllBytes(Path.Combine(folder, page.ImageFile ?? page.Name)), page.Name));
        var skeleton = SkeletonJson.Read(File.ReadAllText(Path.Combine(folder, config.Skeleton)), atlas);
        return From(config, skeleton, Backdrops(config, folder));
    }

    /// <summary>The booth's backdrops of the configuration, their pictures read from beside it when the booth opens.</summary>
    public static IReadOnlyList<BoothBackdrop> Backdrops(SceneConfiguration config, string folder)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Each delegate reads its file when invoked, so a missing picture shows up only then and
        // not during Load.
        return config.Backdrops.Select(b => new BoothBackdrop(b.Name,
            () => TextureImages.LoadTexture(File.ReadAllBytes(Path.Combine(folder, b.Image)), "backdrop-" + b.Name), b.WorldId)).ToList();
    }

    /// <summary>
    /// Poses the skeleton lacks are dropped quietly, whereas a type or palette name unknown to its
    /// enum makes Enum.Parse throw.
    /// </summary>
    public static CharacterCustomSceneData From(SceneConfiguration config, SkeletonData skeleton, IReadOnlyList<BoothBackdrop>? backdrops = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new CharacterCustomSceneData
        {
            Skeleton = skeleton,
            TemplateSkinName = config.TemplateSkinName,
            IdleAnimation = config.IdleAnimation,
            Poses = config.Poses.Where(p => skeleton.FindAnimation(p) != null).ToList(),
            Backdrops = backdrops ?? [],
            EquipHooks = config.EquipHooks.Select(h => new EquipSystem.EquipHook
            {
                type = Enum.Parse<EquipType>(h.Type),
                slotsToEquip = [.. h.SlotsToEquip],
                slotsToColor = [.. h.SlotsToColor],
                realatedSkinSlots = [.. h.RealatedSkinSlots],
                skin = h.Skin,
            }).ToList(),
            EmptySprite = config.EmptySprite,
            BodyAssets = config.BodyAssets,
            BasePieces = config.BasePieces,
            DefaultEquipAssets = config.DefaultEquipAssets,
            EquipTypesCanUnequip = Types(config.EquipTypesCanUnequip),
            FacialEquipType = Types(config.FacialEquipType),
            ClothesEquipType = Types(config.ClothesEquipType),
            ColorPalettes = config.ColorPalettes.Select(p => (Enum.Parse<ColorSettingsCode>(p.Code), Enum.Parse<EquipType>(p.EquipType))).ToList(),
        };
    }

    /// <summary>
    /// Keeps the order and any repeats of the names, which must match the enum's case.
    /// </summary>
    private static List<EquipType> Types(IEnumerable<string> names) => names.Select(Enum.Parse<EquipType>).ToList();
}
