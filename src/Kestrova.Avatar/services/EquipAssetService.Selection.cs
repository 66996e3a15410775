using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

public static partial class EquipAssetService
{
    /// <summary>Put on or take off one item through its button (every type but suits).</summary>
    public static async Task ChangeSelectedEquip(EquipItemModel equipItem, bool isSelected)
    {
        ArgumentNullException.ThrowIfNull(equipItem);
        var manager = Manager();
        var asset = await LoadEquipAssetByCode(equipItem.ItemCode);
        if (asset == null) return;

        var equipType = equipItem.EquipType;
        if (!isSelected && !manager.EquipTypesCanUnequip.Contains(equipType))
        {
            Log.Info(string.Format("Equip {0} in type {1} can not unequip.", equipItem.ItemCode, equipType.ToString()));
            ReleaseHandle<EquipAssetSO>(asset.name);
            return;
        }

        await HandleEquippedEquipData(equipItem, isSelected);
        HandleEquippedEquipButton(equipType, equipItem.ItemCode, isSelected);
        if (equipItem.IsNewAsset) HandleNewEquippedEquipButton(GetEquipCategoryByEquipType(equipType), equipItem.ItemCode, isSelected);
        if (isSelected)
        {
            await HandleConflictEquippedAsset(equipType);
            await HandleConflictEquippedSuit(equipType);
        }
        HandleEquipAsset(asset, isSelected, equipItem.SkinType);
        if (!isSelected && manager.EquipTypesCanUnequip.Contains(equipType)) EquipDefaultAssetByType(equipType);
    }

    /// <summary>Takes off (or puts on again) whatever the outfit holds for the type; nothing when it holds none.</summary>
    public static async Task ChangeSelectedEquip(EquipType equipType, bool isSelected)
    {
        if (Manager().selectedEquipsDict.TryGetValue(equipType, out var selected))
            await ChangeSelectedEquip(selected, isSelected);
    }

    /// <summary>
    /// A suit is never drawn itself: its pieces are, each replacing what their slot held. The outfit holds
    /// one suit, so a suit already worn comes off whole first; left on, its pieces outside the new suit's
    /// slots would stay drawn while the outfit no longer holds it.
    /// </summary>
    public static async Task ChangeSelectedSuit(EquipItemModel suitItem, bool isSelected)
    {
        ArgumentNullException.ThrowIfNull(suitItem);
        if (isSelected && Manager().selectedEquipsDict.TryGetValue(EquipType.Suit, out var worn))
            await ChangeSelectedSuit(worn, false);
        await HandleEquippedEquipData(suitItem, isSelected);
        HandleEquippedEquipButton(suitItem.EquipType, suitItem.ItemCode, isSelected);
        if (suitItem.IsNewAsset) HandleNewEquippedEquipButton(GetEquipCategoryByEquipType(suitItem.EquipType), suitItem.ItemCode, isSelected);

        var suit = await LoadEquipAssetByCode(suitItem.ItemCode);
        if (suit != null)
        {
            foreach (var piece in suit.SuitEquipAssets.ToList())
            {
                if (piece == null) continue;
                if (isSelected)
                {
                    await ChangeSelectedEquip(piece.equipType, false);
                    await HandleConflictEquippedAsset(piece.equipType);
                }
                HandleEquipAsset(piece, isSelected, suitItem.SkinType);
                if (!isSelected) DrawUncovered(piece.equipType);
            }
            // The pieces are drawn: this load's use is given back, as an item's is once it is drawn.
            ReleaseHandle<EquipAssetSO>(suitItem.ItemCode ?? "");
        }
        ColorsManager.GetInstance().UpdateAllColor();
    }

    /// <summary>
    /// A type that may not be left bare keeps its item in the outfit under a suit's piece. When the piece
    /// comes off, that item is drawn again, so the avatar never shows less than the outfit that is bought
    /// and saved. A slot whose type holds nothing in the outfit stays bare, as the suit left it.
    /// </summary>
    private static void DrawUncovered(EquipType equipType)
    {
        if (equipType != EquipType.Suit && Manager().selectedEquipsDict.TryGetValue(equipType, out var held)
            && held.EquipAsset is { } asset)
            Skeleton().Equip(asset, held.SkinType);
    }

    /// <summary>The buy list's toggles: like a button, but a worn suit is left alone and a removed mandatory type gets its default back.</summary>
    public static async Task ChangeSelectedFromBuyList(EquipAssetItemModel equipAsset, bool isSelected)
    {
        ArgumentNullException.ThrowIfNull(equipAsset);
        if (equipAsset.EquipAsset is not { } asset)
        {
            Log.Warning($"Equip {equipAsset.ItemCode} of the buy list has no asset object to draw; nothing changed.");
            return;
        }
        var manager = Manager();
        var equipType = equipAsset.EquipType;
        await HandleEquippedEquipData(equipAsset, isSelected);
        HandleEquippedEquipButton(equipType, equipAsset.ItemCode, isSelected);
        if (isSelected) await HandleConflictEquippedAsset(equipType);
        HandleEquipAsset(asset, isSelected, SkinTypeConstants.Nude);
        if (!isSelected && !manager.EquipTypesCanUnequip.Contains(equipType)) EquipDefaultAssetByType(equipType);
    }

    /// <summary>
    /// Brings the flags of the type's buttons and the outfit in line with the change. The changed model
    /// itself always follows it too, so that a button of the "new" tab, which is not in the type's
    /// list, can be taken off again.
    /// </summary>
    public static async Task HandleEquippedEquipData(EquipItemModel equipModel, bool isSelect)
    {
        ArgumentNullException.ThrowIfNull(equipModel);
        var manager = Manager();
        var equipType = equipModel.EquipType;
        if (manager.equipAssetsByEquipType.TryGetValue(equipType, out var buttons))
        {
            foreach (var item in buttons) item.IsEquipped = false;
            if (isSelect)
                foreach (var item in buttons)
                    if (string.Equals(item.ItemCode, equipModel.ItemCode, StringComparison.Ordinal)) item.IsEquipped = true;
        }
        equipModel.IsEquipped = isSelect;

        var selected = await GetEquipAsset(equipModel);
        if (isSelect) manager.selectedEquipsDict[equipType] = selected;
        else manager.selectedEquipsDict.Remove(equipType);
        ReleaseHandle<EquipAssetSO>(equipModel.ItemCode ?? "");
    }

    /// <summary>Skirt and trousers cannot be worn together: the other one leaves the outfit, its button and the avatar.</summary>
    public static async Task HandleConflictEquippedAsset(EquipType equipType)
    {
        var manager = Manager();
        if (!manager.ConflicEquipTypeDict.TryGetValue(equipType, out var conflicting)) return;
        var loader = manager.GetEquipAssetLoaderByType(conflicting);
        if (loader == null) return;

        if (loader.CurrentEquippedbuttonDic.TryGetValue(conflicting, out var button) && button.EquipItem is { } item)
        {
            await HandleEquippedEquipData(item, false);
            HandleEquippedEquipButton(conflicting, button, false);
            if (item.IsNewAsset) HandleNewEquippedEquipButton(GetEquipCategoryByEquipType(conflicting), button, false);
            var asset = await LoadEquipAssetByCode(item.ItemCode);
            if (asset != null) HandleEquipAsset(asset, false, SkinTypeConstants.Nude);
        }
        else if (manager.selectedEquipsDict.ContainsKey(conflicting))
        {
            Skeleton().Unequip(conflicting);
            manager.selectedEquipsDict.Remove(conflicting);
        }
    }

    /// <summary>A worn suit goes off whole when one of its pieces is of the new type or conflicts with it.</summary>
    public static async Task HandleConflictEquippedSuit(EquipType equipType)
    {
        var manager = Manager();
        if (!manager.selectedEquipsDict.TryGetValue(EquipType.Suit, out var suit)) return;
        foreach (var piece in suit.EquipAsset?.SuitEquipAssets ?? [])
        {
            if (piece == null) continue;
            var conflicts = piece.equipType == equipType
                || (manager.ConflicEquipTypeDict.TryGetValue(piece.equipType, out var other) && other == equipType);
            if (!conflicts) continue;
            await ChangeSelectedSuit(suit, false);
            return;
        }
    }

    /// <summary>Draws or removes one asset object, lets go of its load and re-tints the avatar.</summary>
    public static void HandleEquipAsset(EquipAssetSO equipAsset, bool isEquip, string? skinType)
    {
        ArgumentNullException.ThrowIfNull(equipAsset);
        var skeleton = Skeleton();
        if (isEquip) skeleton.Equip(equipAsset, skinType);
        else skeleton.Unequip(equipAsset.equipType);
        ReleaseHandle<EquipAssetSO>(equipAsset.name);
        ColorsManager.GetInstance().UpdateAllColor();
    }

    /// <summary>Puts the type's stand-by piece on, in its own colours; nothing when none is configured.</summary>
    public static void EquipDefaultAssetByType(EquipType equipType)
    {
        var defaultAsset = Manager().DefaultEquipAssets.FirstOrDefault(a => a != null && a.equipType == equipType);
        if (defaultAsset == null) return;
        HandleEquipAsset(defaultAsset, true, SkinTypeConstants.Nude);
        ColorsManager.GetInstance().ColorCleanByEquipType(equipType);
    }

    /// <summary>Builds and draws the outfit when the screen opens, then gives every worn item its saved colours.</summary>
    public static async Task HandleInitialEquipAssetDisplay()
    {
        var manager = Manager();
        await manager.InitialSelectedEquipAssetItems();
        var handler = InitialEquipHandler.GetInstance() is { IsDestroyed: false } h
            ? h
            : throw new InvalidOperationException("no InitialEquipHandler in the scene to draw the opening outfit");
        handler.EquipInitialEquips();
        var colors = ColorsManager.GetInstance();
        foreach (var (equipType, item) in manager.selectedEquipsDict.ToList())
            colors.ColorSelected(item.SelectedColor, equipType);
    }

    private static EquipSystem Skeleton() =>
        EquipSystem.GetInstance() is { IsDestroyed: false } system
            ? system
            : throw new InvalidOperationException("no EquipSystem in the scene to draw the outfit on");
}
