using System.Numerics;
using Kestrova.Engine;
using Kestrova.Skeleton;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>
/// The avatar part of the customisation scene, built from the demo pack: the dispatcher, the equips
/// manager, the displayed skeleton with its run-time skin and the skeleton assembly, one frame in.
/// </summary>
public sealed class AvatarStage
{
    private const string PremultipliedSuffix = " (premultiplied)";

    private AvatarStage(DemoPackFixture pack)
    {
        new SceneObject("MainThreadController").AddComponent<MainThreadController>();
        Equips = new SceneObject("EquipsManager").AddComponent<EquipsManager>();

        Avatar = new SceneObject("Avatar");
        Skeleton = Avatar.AddComponent<SkeletonAnimation>();
        Skeleton.SkeletonData = pack.SkeletonData;
        Skeleton.AnimationName = pack.Config.IdleAnimation;
        Visuals = Avatar.AddComponent<EquipsVisualsComponent>();
        Visuals.skeletonAnimation = Skeleton;
        Visuals.templateSkinName = pack.Config.TemplateSkinName;

        EquipSystem = new SceneObject("EquipSystem").AddComponent<EquipSystem>();
        EquipSystem.skeletonAnimation = Skeleton;
        EquipSystem.skeletonDataAsset = pack.SkeletonData;
        EquipSystem.target = Visuals;
        EquipSystem.empty = pack.Empty;
        EquipSystem.nude = pack.Body("nude");
        EquipSystem.nude_underwear = pack.Body("nude_underwear");
        EquipSystem.special00 = pack.Body("special00");
        EquipSystem.special01 = pack.Body("special01");
        EquipSystem.equippables = pack.Hooks();
    }

    public SceneObject Avatar { get; }
    public SkeletonAnimation Skeleton { get; }
    public EquipsVisualsComponent Visuals { get; }
    public EquipSystem EquipSystem { get; }
    public EquipsManager Equips { get; }

    /// <summary>Builds the stage and runs its first frame, which makes the run-time skin.</summary>
    public static AvatarStage Create(DemoPackFixture pack)
    {
        var stage = new AvatarStage(pack);
        EngineRuntime.Step();
        return stage;
    }

    public Slot Slot(string name) => Skeleton.Skeleton!.FindSlot(name) ?? throw new KeyNotFoundException($"no slot '{name}'");

    /// <summary>The picture a slot draws: the name of the texture its attachment was cloned from, or null when it shows nothing.</summary>
    public string? Shows(string slotName) =>
        (Slot(slotName).Attachment as ITexturedAttachment)?.Region?.Page.Texture?.Name is { } name
            ? name.EndsWith(PremultipliedSuffix, StringComparison.Ordinal) ? name[..^PremultipliedSuffix.Length] : name
            : null;

    /// <summary>Where the avatar stands in the world and how high it is, for framing a camera on it.</summary>
    public static (Vector2 Centre, float HalfHeight) Framing => (new Vector2(0, 3.5f), 3.7f);
}
