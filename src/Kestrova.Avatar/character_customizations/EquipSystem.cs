using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Dresses the avatar: turns an item's plain pictures into clones of the skeleton's template
/// attachments, puts them into the run-time skin, shows the right body beneath clothes and tints
/// slots. The customisation scene's single instance.
/// </summary>
public partial class EquipSystem : SingletonMono<EquipSystem>
{
    /// <summary>Clones after which the premultiplied picture copies are dropped, so they do not pile up.</summary>
    public const int AtlasCacheClearThreshold = 10;

    public const string ClearAtlasCacheMessage = "Clear AtlasCache";

    public SkeletonAnimation? skeletonAnimation;

    /// <summary>Kept for scenes that also show the avatar in the UI; the assembly never reads it.</summary>
    public Component? skeletonGraphic;

    /// <summary>Templates and slots; the displayed skeleton's data when unset.</summary>
    public SkeletonData? skeletonDataAsset;

    public EquipAssetSO? nude;
    public EquipAssetSO? nude_underwear;
    public EquipAssetSO? special00;
    public EquipAssetSO? special01;
    public bool applyPMA = true;
    public List<EquipHook> equippables = new();
    public EquipsVisualsComponent? target;
    public Sprite? empty;
    public int attachmentCloneCount;

    public void Equip(EquipAssetSO asset, string? skinType)
    {
        ThreadGuard.AssertMainThread(nameof(Equip));
        ArgumentNullException.ThrowIfNull(asset);
        var hook = FindHook(asset.equipType);
        for (int i = 0; i < hook.slotsToEquip.Count; i++)
        {
            var slot = FindSlot(hook.slotsToEquip[i]);
            var setupName = SetupName(slot);
            var attachment = i < asset.sprites.Count && asset.sprites[i] != null
                ? GenerateAttachmentFromEquipAsset(asset, slot.Index, hook.skin, setupName, i)
                : GenerateAttachmentFromSprite(Empty(), slot.Index, hook.skin, setupName);
            Visuals().Equip(slot.Index, slot.Name, attachment);
        }

        if (hook.realatedSkinSlots.Count == 0) return;
        var body = ChooseSkinAsset(skinType) ?? throw new InvalidOperationException(
            $"EquipSystem has no body asset for skin type '{skinType}': set nude, nude_underwear, special00 and special01");
        foreach (var slotName in hook.realatedSkinSlots)
        {
            var sprite = BodySprite(body, slotName);
            if (sprite == null) continue;
            var slot = FindSlot(slotName);
            var setupName = SetupName(slot);
            // One line per slot and body part, a dozen for an outfit: detail for --verbose, not the console's news.
            Log.Debug($"{hook.type} Equip {body.name} on {setupName}");
            Visuals().Equip(slot.Index, setupName, GenerateAttachmentFromSprite(sprite, slot.Index, hook.skin, setupName));
        }
    }

    /// <summary>Empties the type's slots and puts the underwear body back beneath them.</summary>
    public void Unequip(EquipType equipType)
    {
        ThreadGuard.AssertMainThread(nameof(Unequip));
        var hook = FindHook(equipType);
        foreach (var slotName in hook.slotsToEquip)
        {
            var slot = FindSlot(slotName);
            Visuals().Equip(slot.Index, slot.Name, GenerateAttachmentFromSprite(Empty(), slot.Index, hook.skin, SetupName(slot)));
        }

        if (hook.realatedSkinSlots.Count == 0) return;
        var body = nude_underwear ?? throw new InvalidOperationException("EquipSystem has no nude_underwear body asset to restore");
        foreach (var slotName in hook.realatedSkinSlots)
        {
            var sprite = BodySprite(body, slotName);
            if (sprite == null) continue;
            var slot = FindSlot(slotName);
            Visuals().Equip(slot.Index, slot.Name, GenerateAttachmentFromSprite(sprite, slot.Index, hook.skin, SetupName(slot)));
        }
    }

    public void ChangeColor(float r, float g, float b, float a) => ChangeColor(r, g, b, a, CurrentEquipType());

    /// <summary>
    /// Tints the type's colour slots at the dispatcher's next drain, in the order they are listed. Always
    /// queued, even from the main thread, so tints keep the order in which they were asked for.
    /// </summary>
    public void ChangeColor(float r, float g, float b, float a, EquipType equipType)
    {
        var hook = FindHook(equipType);
        if (hook.slotsToColor.Count == 0) return;
        var color = new Color(r, g, b, a);
        var dispatcher = MainThreadController.Instance();
        foreach (var slotName in hook.slotsToColor)
        {
            dispatcher.Enqueue(() =>
            {
                var skeleton = skeletonAnimation is { IsDestroyed: false } s ? s.Skeleton : null;
                if (skeleton == null) return;
                var slot = skeleton.FindSlot(slotName);
                if (slot == null) Log.Warning($"EquipSystem: no slot '{slotName}' to colour for {equipType}");
                else slot.Color = color;
            });
        }
    }

    /// <summary>Repacks the displayed outfit into one texture; bound to a control by scene data.</summary>
    public void Done() => Visuals().OptimizeSkin();

    public EquipAssetSO? ChooseSkinAsset(string? skinTypeName) => skinTypeName switch
    {
        SkinTypeConstants.Nude => nude,
        SkinTypeConstants.NudeUnderwear => nude_underwear,
        SkinTypeConstants.Special00 => special00,
        SkinTypeConstants.Special01 => special01,
        _ => nude,
    };

    /// <summary>One clone per asset object and template attachment: the cache key is "{asset}_{template}".</summary>
    public Attachment GenerateAttachmentFromEquipAsset(EquipAssetSO asset, int slotIndex, string skinName, string attachmentName, int i)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var cache = Equips().renderedAttachments;
        var key = CloneKey(asset, attachmentName);
        if (cache.TryGetValue(key, out var cached) && cached != null) return cached;
        if (i < 0 || i >= asset.sprites.Count || asset.sprites[i] == null)
            throw new ArgumentOutOfRangeException(nameof(i), $"asset '{asset.name}' has no sprite at position {i}");
        var attachment = GenerateAttachmentFromSprite(asset.sprites[i], slotIndex, skinName, attachmentName);
        cache[key] = attachment;
        return attachment;
    }

    /// <summary>
    /// A clone of the template that shows <paramref name="sprite"/> at the template's size and scale,
    /// the sprite's pivot where the template's was, so pictures of any pixel size fit the authored art.
    /// </summary>
    public Attachment GenerateAttachmentFromSprite(Sprite sprite, int slotIndex, string skinName, string attachmentName)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var data = TemplateData();
        var skin = data.FindSkin(skinName) ?? throw new InvalidOperationException(
            $"skeleton '{data.Name}' has no template skin '{skinName}'");
        var template = skin.GetAttachment(slotIndex, attachmentName) ?? throw new InvalidOperationException(
            $"template skin '{skinName}' has no attachment '{attachmentName}' for slot '{SlotName(data, slotIndex)}'");
        var clone = template.GetRemappedClone(sprite, useOriginalRegionSize: true, premultiplyAlpha: applyPMA);
        attachmentCloneCount++;
        return clone;
    }

    /// <summary>Checked once a frame, so the cache goes at the first check after the tenth clone since the last drop.</summary>
    protected override void Update()
    {
        if (attachmentCloneCount < AtlasCacheClearThreshold) return;
        attachmentCloneCount = 0;
        Log.Info(ClearAtlasCacheMessage);
        AttachmentCloning.ClearCache();
        SceneManager.UnloadUnusedAssets();
    }

    private EquipHook FindHook(EquipType equipType) =>
        equippables.FirstOrDefault(h => h.type == equipType)
        ?? throw new InvalidOperationException($"EquipSystem has no EquipHook for {equipType}: add one to equippables");

    private SlotData FindSlot(string slotName)
    {
        var data = TemplateData();
        return data.FindSlot(slotName) ?? throw new InvalidOperationException($"skeleton '{data.Name}' has no slot '{slotName}'");
    }

    private static string SetupName(SlotData slot) =>
        slot.AttachmentName ?? throw new InvalidOperationException($"slot '{slot.Name}' has no setup attachment to take a template from");

    private static Sprite? BodySprite(EquipAssetSO body, string slotName) =>
        body.sprites.FirstOrDefault(s => s != null && s.Name == slotName);

    private static string SlotName(SkeletonData data, int slotIndex) =>
        slotIndex >= 0 && slotIndex < data.Slots.Count ? data.Slots[slotIndex].Name : $"#{slotIndex}";

    private SkeletonData TemplateData() =>
        skeletonDataAsset ?? skeletonAnimation?.SkeletonData
        ?? throw new InvalidOperationException("EquipSystem has no skeleton data: set skeletonDataAsset or skeletonAnimation");

    private EquipsVisualsComponent Visuals() =>
        target is { IsDestroyed: false } t ? t : throw new InvalidOperationException("EquipSystem has no target EquipsVisualsComponent");

    private Sprite Empty() => empty ?? throw new InvalidOperationException("EquipSystem has no empty sprite for the slots an item leaves bare");

    private static EquipsManager Equips()
    {
        var manager = EquipsManager.GetInstance();
        return manager is { IsDestroyed: false } ? manager : throw new InvalidOperationException(
            "no EquipsManager in the scene to hold the attachment cache");
    }

    private static EquipType CurrentEquipType()
    {
        var manager = EquipsManager.GetInstance();
        return manager is { IsDestroyed: false } ? manager.curEquipType : default;
    }
}
