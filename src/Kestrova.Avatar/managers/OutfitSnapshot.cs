using Kestrova.Engine;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Everything an outfit edit can change, taken whole so that putting it back needs no knowledge of the
/// edit: the selection and its items' flags and colours, the colour choices, the buttons' flags and
/// outlines, the not-saved flag (the buy list follows the selection) and what the avatar draws, slot by
/// slot, with its tints. Drawing is copied rather than redrawn from the selection because the live rules
/// leave stand-by pieces and tints that depend on the order of past edits.
/// </summary>
public sealed class OutfitSnapshot
{
    private readonly record struct ItemState(EquipAssetItemModel Item, bool IsEquipped, EquipSelectedColorRecord Color, bool IsColorChanged);

    private readonly List<(EquipType Type, ItemState State)> selection = [];
    private readonly Dictionary<EquipType, EquipSelectedColorRecord> colors;
    private readonly List<(EquipItemModel Item, bool IsEquipped)> buttonFlags = [];
    private readonly List<(EquipAssetSOLoader Loader, KeyValuePair<EquipType, EquipButton>[] Outlined)> outlines = [];
    private readonly bool isNotSaved;
    private readonly SkinEntry[] skinEntries;
    private readonly Skin? liveSkin;
    private readonly (Attachment? Attachment, Color Color)[] slots;

    private OutfitSnapshot(EquipsManager equips, ColorsManager colorsManager, EquipsVisualsComponent visuals, Skeleton skeleton)
    {
        foreach (var (type, item) in equips.selectedEquipsDict)
            selection.Add((type, new ItemState(item, item.IsEquipped, item.SelectedColor, item.IsColorChanged)));
        colors = new Dictionary<EquipType, EquipSelectedColorRecord>(colorsManager.selectedColorsDict);
        foreach (var item in ButtonModels(equips)) buttonFlags.Add((item, item.IsEquipped));
        foreach (var loader in Loaders(equips)) outlines.Add((loader, [.. loader.CurrentEquippedbuttonDic]));
        isNotSaved = equips.IsNotSaved;
        skinEntries = visuals.equipsSkin?.Entries.ToArray() ?? [];
        liveSkin = skeleton.Skin;
        slots = skeleton.Slots.Select(s => (s.Attachment, s.Color)).ToArray();
    }

    /// <summary>The outfit as it stands; none while the scene has no avatar to draw it on.</summary>
    public static OutfitSnapshot? Take()
    {
        ThreadGuard.AssertMainThread(nameof(OutfitSnapshot));
        if (Parts() is not var (equips, visuals, skeleton)) return null;
        return new OutfitSnapshot(equips, ColorsManager.GetInstance(), visuals, skeleton);
    }

    /// <summary>The item codes worn, by type: what two outfits are told apart by.</summary>
    public IReadOnlyDictionary<EquipType, string?> Codes => selection.ToDictionary(s => s.Type, s => s.State.Item.ItemCode);

    /// <summary>True when an edit changed anything a person sees or the save sends: items, colours, the not-saved flag, the drawing.</summary>
    public bool Differs(OutfitSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (isNotSaved != other.isNotSaved || selection.Count != other.selection.Count || colors.Count != other.colors.Count) return true;
        if (!selection.SequenceEqual(other.selection) && !selection.OrderBy(s => s.Type).SequenceEqual(other.selection.OrderBy(s => s.Type))) return true;
        if (colors.Any(c => !other.colors.TryGetValue(c.Key, out var o) || o != c.Value)) return true;
        return !slots.SequenceEqual(other.slots);
    }

    public void Restore()
    {
        ThreadGuard.AssertMainThread(nameof(Restore));
        if (Parts() is not var (equips, visuals, skeleton)) return;

        equips.selectedEquipsDict.Clear();
        foreach (var (type, state) in selection)
        {
            state.Item.IsEquipped = state.IsEquipped;
            state.Item.SelectedColor = state.Color;
            state.Item.IsColorChanged = state.IsColorChanged;
            equips.selectedEquipsDict[type] = state.Item;
        }

        var colorsManager = ColorsManager.GetInstance();
        colorsManager.selectedColorsDict.Clear();
        foreach (var (type, color) in colors) colorsManager.selectedColorsDict[type] = color;

        RestoreButtons(equips);
        RestoreDrawing(visuals, skeleton);
        // Set last: its announcement makes the save button read the restored outfit.
        equips.IsNotSaved = isNotSaved;
    }

    private void RestoreButtons(EquipsManager equips)
    {
        var known = new HashSet<EquipItemModel>(ReferenceEqualityComparer.Instance);
        foreach (var (item, equipped) in buttonFlags)
        {
            item.IsEquipped = equipped;
            known.Add(item);
        }
        // Lists made after the snapshot (a grid first opened since) follow the restored selection.
        foreach (var item in ButtonModels(equips))
            if (known.Add(item)) item.IsEquipped = IsWorn(equips, item);

        foreach (var loader in Loaders(equips))
        {
            foreach (var type in loader.CurrentEquippedbuttonDic.Keys.ToList()) loader.RemoveOutlineByType(type);
            var saved = outlines.FirstOrDefault(o => o.Loader == loader).Outlined;
            if (saved != null)
            {
                foreach (var (_, button) in saved)
                    if (!button.IsDestroyed) loader.SetButtonOutlineActive(button);
                continue;
            }
            foreach (var button in loader.Buttons)
                if (button.EquipItem is { } item && IsWorn(equips, item)) loader.SetButtonOutlineActive(button);
        }
    }

    private void RestoreDrawing(EquipsVisualsComponent visuals, Skeleton skeleton)
    {
        if (visuals.equipsSkin is { } skin)
        {
            skin.Clear();
            foreach (var entry in skinEntries) skin.SetAttachment(entry.SlotIndex, entry.Name, entry.Attachment);
        }
        if (liveSkin != null && !ReferenceEquals(skeleton.Skin, liveSkin)) skeleton.SetSkin(liveSkin);
        visuals.RefreshSkeletonAttachments();
        var live = skeleton.Slots;
        for (int i = 0; i < live.Count && i < slots.Length; i++) live[i].Attachment = slots[i].Attachment;

        // Tints of the edit being undone may still wait in the dispatcher; these go after them.
        var tints = slots.Select(s => s.Color).ToArray();
        MainThreadController.Instance().Enqueue(() =>
        {
            if (visuals.IsDestroyed || !ReferenceEquals(visuals.skeletonAnimation?.Skeleton, skeleton)) return;
            for (int i = 0; i < skeleton.Slots.Count && i < tints.Length; i++) skeleton.Slots[i].Color = tints[i];
        });
    }

    private static bool IsWorn(EquipsManager equips, EquipItemModel item) =>
        equips.selectedEquipsDict.TryGetValue(item.EquipType, out var worn)
        && string.Equals(worn.ItemCode, item.ItemCode, StringComparison.Ordinal);

    private static (EquipsManager, EquipsVisualsComponent, Skeleton)? Parts()
    {
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } equips) return null;
        if (EquipSystem.GetInstance() is not { IsDestroyed: false, target: { IsDestroyed: false } visuals }) return null;
        if (visuals.skeletonAnimation?.Skeleton is not { } skeleton) return null;
        return (equips, visuals, skeleton);
    }

    private static IEnumerable<EquipAssetSOLoader> Loaders(EquipsManager equips) =>
        equips.equipAssetLoaders.Where(l => l is { IsDestroyed: false });

    /// <summary>The items behind every button: the per-type lists and whatever the grids (the "new" ones too) show.</summary>
    private static IEnumerable<EquipItemModel> ButtonModels(EquipsManager equips) =>
        equips.equipAssetsByEquipType.Values.SelectMany(l => l)
            .Concat(Loaders(equips).SelectMany(l => l.Buttons).Select(b => b.EquipItem).OfType<EquipItemModel>())
            .Distinct<EquipItemModel>(ReferenceEqualityComparer.Instance);
}
