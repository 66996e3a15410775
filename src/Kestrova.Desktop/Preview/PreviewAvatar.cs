using Kestrova.Content.Scene;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// The avatar as the customisation scene sets it up: the dispatcher that applies tints, the equips
/// manager that caches cloned attachments, the pack's skeleton playing its idle animation with its
/// run-time skin, and the skeleton assembly with the scene's hook table. The body variants and the
/// blank picture are not here: they arrive from the cloud with the items.
/// </summary>
public sealed class PreviewAvatar
{
    private PreviewAvatar(DemoPack pack)
    {
        Config = SceneConfiguration.Load(Path.Combine(pack.AvatarFolder, SceneConfiguration.FileName));
        var data = LoadSkeleton(pack.AvatarFolder, Config);

        new SceneObject("MainThreadController").AddComponent<MainThreadController>();
        Equips = new SceneObject("EquipsManager").AddComponent<EquipsManager>();
        Equips.EquipTypesCanUnequip = Types(Config.EquipTypesCanUnequip);
        Equips.FacialEquipType = Types(Config.FacialEquipType);
        Equips.ClothesEquipType = Types(Config.ClothesEquipType);

        Root = new SceneObject("Avatar");
        Skeleton = Root.AddComponent<SkeletonAnimation>();
        Skeleton.SkeletonData = data;
        Skeleton.AnimationName = Config.IdleAnimation;
        var visuals = Root.AddComponent<EquipsVisualsComponent>();
        visuals.skeletonAnimation = Skeleton;
        visuals.templateSkinName = Config.TemplateSkinName;
        var player = Root.AddComponent<PlayerController>();
        player.track0 = Config.IdleAnimation;

        EquipSystem = new SceneObject("EquipSystem").AddComponent<EquipSystem>();
        EquipSystem.skeletonAnimation = Skeleton;
        EquipSystem.skeletonDataAsset = data;
        EquipSystem.target = visuals;
        EquipSystem.equippables = Config.EquipHooks.Select(h => new EquipSystem.EquipHook
        {
            type = Enum.Parse<EquipType>(h.Type),
            slotsToEquip = [.. h.SlotsToEquip],
            slotsToColor = [.. h.SlotsToColor],
            realatedSkinSlots = [.. h.RealatedSkinSlots],
            skin = h.Skin,
        }).ToList();
    }

    public SceneConfiguration Config { get; }
    public SceneObject Root { get; }
    public SkeletonAnimation Skeleton { get; }
    public EquipSystem EquipSystem { get; }
    public EquipsManager Equips { get; }

    /// <summary>Where the avatar's feet are and how tall it stands, in world units.</summary>
    public const float Height = 7.4f;

    public static PreviewAvatar Create(DemoPack pack) => new(pack);

    public static List<EquipType> Types(IEnumerable<string> names) => names.Select(Enum.Parse<EquipType>).ToList();

    private static SkeletonData LoadSkeleton(string folder, SceneConfiguration config)
    {
        var atlas = AtlasJson.Read(File.ReadAllText(Path.Combine(folder, config.Atlas)),
            page => TextureImages.LoadTexture(File.ReadAllBytes(Path.Combine(folder, page.ImageFile ?? page.Name)), page.Name));
        return SkeletonJson.Read(File.ReadAllText(Path.Combine(folder, config.Skeleton)), atlas);
    }
}
