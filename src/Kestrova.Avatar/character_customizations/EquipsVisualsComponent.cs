using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;

/// <summary>
/// Owns the run-time skin of the displayed avatar. Items never touch the authored skins: their
/// attachments go into "Equips", which starts as a copy of the template skin.
/// </summary>
public class EquipsVisualsComponent : Component
{
    public const string EquipsSkinName = "Equips";
    public const string CollectedSkinName = "Collected skin";
    public const string RepackedSkinName = "Repacked skin";

    public SkeletonAnimation? skeletonAnimation;

    /// <summary>Kept for scenes that also show the avatar in the UI; the assembly never reads it.</summary>
    public Component? skeletonGraphic;

    public string templateSkinName = SkeletonData.DefaultSkinName;
    public Skin? equipsSkin;
    public Skin? collectedSkin;

    /// <summary>The page (texture and blend style) of the last repack, the run-time counterpart of a material.</summary>
    public AtlasPage? runtimeMaterial;

    public Texture2D? runtimeAtlas;

    protected override void Start()
    {
        var skeleton = LiveSkeleton();
        equipsSkin = new Skin(EquipsSkinName);
        var template = skeleton.Data.FindSkin(templateSkinName);
        if (template != null) equipsSkin.CopySkin(template);
        skeleton.SetSkin(equipsSkin);
        RefreshSkeletonAttachments();
    }

    public void Equip(int slotIndex, string attachmentName, Attachment attachment)
    {
        ThreadGuard.AssertMainThread(nameof(EquipsVisualsComponent));
        ArgumentNullException.ThrowIfNull(attachment);
        var skin = equipsSkin ?? throw new InvalidOperationException(
            $"{nameof(EquipsVisualsComponent)} on \"{Name}\" has not had its first frame yet, so there is no \"{EquipsSkinName}\" skin to equip into");
        skin.SetAttachment(slotIndex, attachmentName, attachment);
        LiveSkeleton().SetSkin(skin);
        RefreshSkeletonAttachments();
    }

    /// <summary>Draws the new attachments in the current pose at once instead of at the next animation step.</summary>
    public void RefreshSkeletonAttachments()
    {
        LiveSkeleton().SetAttachmentsToSetupPose();
        skeletonAnimation!.Pose();
    }

    /// <summary>Repacks the displayed outfit into one texture so the avatar draws in one batch.</summary>
    public void OptimizeSkin()
    {
        ThreadGuard.AssertMainThread(nameof(OptimizeSkin));
        var skeleton = LiveSkeleton();
        var skin = equipsSkin ?? throw new InvalidOperationException(
            $"{nameof(EquipsVisualsComponent)} on \"{Name}\" has not had its first frame yet, so there is nothing to repack");
        var data = skeleton.Data;

        collectedSkin ??= new Skin(CollectedSkinName);
        collectedSkin.Clear();
        if (data.DefaultSkin != null) collectedSkin.AddSkin(data.DefaultSkin);
        collectedSkin.AddSkin(skin);

        var options = RepackOptionsFor(data) with { MaxAtlasSize = 1024, Padding = 2, PageName = RepackedSkinName };
        RepackedSkin repacked;
        try
        {
            repacked = collectedSkin.GetRepackedSkin(RepackedSkinName, options);
        }
        finally
        {
            collectedSkin.Clear();
        }

        // The previous texture goes only once the new one exists: a repack that fails (an outfit too
        // large for one texture) must leave the avatar drawing what it drew.
        runtimeAtlas?.Dispose();
        runtimeMaterial = repacked.Page;
        runtimeAtlas = repacked.Texture;
        skeleton.SetSkin(repacked.Skin);
        RefreshSkeletonAttachments();
    }

    protected override void OnDestroy()
    {
        runtimeAtlas?.Dispose();
        runtimeAtlas = null;
    }

    private static RepackOptions RepackOptionsFor(SkeletonData data)
    {
        var page = data.Atlases.Count > 0 && data.Atlases[0].Pages.Count > 0 ? data.Atlases[0].Pages[0] : null;
        return page == null ? new RepackOptions() : RepackOptions.StyledAfter(page);
    }

    private Skeleton LiveSkeleton()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        return skeletonAnimation?.Skeleton ?? throw new InvalidOperationException(
            $"{nameof(EquipsVisualsComponent)} on \"{Name}\" has no built skeleton: set skeletonAnimation to an animated skeleton with skeleton data");
    }
}
