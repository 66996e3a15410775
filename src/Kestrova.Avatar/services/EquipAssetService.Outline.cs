/*
 * Moves the outline on the item grids' buttons as items go on or off. Each entry point finds a
 * loader, by equip type or, for the "new" grid, by category, and ends in
 * HandleEquippedEquipButtonOutline. Outfit and IsEquipped flags are not touched here; the
 * selection methods call HandleEquippedEquipData for those first.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

public static partial class EquipAssetService
{
    public static void HandleEquippedEquipButton(EquipType equipType, EquipButton? equipButton, bool isSelect)
    {
        var loader = Manager().GetEquipAssetLoaderByType(equipType);
        if (loader != null) HandleEquippedEquipButtonOutline(loader, equipButton, isSelect);
    }

    /// <summary>A grid that was never opened has no button for the code; its outline is then left alone.</summary>
    public static void HandleEquippedEquipButton(EquipType equipType, string? equipItemCode, bool isSelect)
    {
        var loader = Manager().GetEquipAssetLoaderByType(equipType);
        var button = loader?.GetButtonByItemCode(equipItemCode);
        if (button != null) HandleEquippedEquipButtonOutline(loader, button, isSelect);
    }

    /// <summary>
    /// Runs beside the equip-type overload when an item has IsNewAsset set; a type missing from
    /// ClothesEquipType, for example, is looked up under Facial.
    /// </summary>
    public static void HandleNewEquippedEquipButton(EquipCategory newEquipCategory, EquipButton? equipButton, bool isSelect)
    {
        var loader = Manager().GetNewEquipAssetLoaderByType(newEquipCategory);
        if (loader != null) HandleEquippedEquipButtonOutline(loader, equipButton, isSelect);
    }

    public static void HandleNewEquippedEquipButton(EquipCategory newEquipCategory, string? equipItemCode, bool isSelect)
    {
        var loader = Manager().GetNewEquipAssetLoaderByType(newEquipCategory);
        var button = loader?.GetButtonByItemCode(equipItemCode);
        if (button != null) HandleEquippedEquipButtonOutline(loader, button, isSelect);
    }

    /// <summary>Selecting outlines the button (and un-outlines the one it replaces); deselecting clears the type's outline.</summary>
    public static void HandleEquippedEquipButtonOutline(EquipAssetSOLoader? assetSOLoader, EquipButton? equipButton, bool isSelect)
    {
        if (assetSOLoader == null) return;
        // Clearing goes by the type of the button's item, so deselecting with a null button, or
        // one without an item, leaves the outline as it was.
        if (isSelect) assetSOLoader.SetButtonOutlineActive(equipButton);
        else if (equipButton?.EquipItem is { } item) assetSOLoader.RemoveOutlineByType(item.EquipType);
    }
}
