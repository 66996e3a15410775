/// <summary>An item on the avatar together with the asset object it is drawn from.</summary>
public class EquipAssetItemModel : EquipItemModel
{
    public EquipAssetItemModel()
    {
    }

    public EquipAssetItemModel(EquipItemModel equipItem)
    {
        HandleEquipItemParas(equipItem);
    }

    public EquipAssetItemModel(EquipItemModel equipItem, EquipAssetSO? equipAsset)
    {
        HandleEquipItemParas(equipItem);
        EquipAsset = equipAsset;
    }

    public EquipAssetSO? EquipAsset { get; set; }

    /// <summary>
    /// Takes over the source's item state. Badges and the "new" mark stay behind on purpose: they
    /// belong to the catalogue button, not to what the avatar wears.
    /// </summary>
    public void HandleEquipItemParas(EquipItemModel equipItem)
    {
        ArgumentNullException.ThrowIfNull(equipItem);

        ItemCode = equipItem.ItemCode;
        ActualPrice = equipItem.ActualPrice;
        EquipCollectionId = equipItem.EquipCollectionId;
        EquipType = equipItem.EquipType;
        IsColorChanged = equipItem.IsColorChanged;
        IsDefault = equipItem.IsDefault;
        IsDiscount = equipItem.IsDiscount;
        IsEquipped = equipItem.IsEquipped;
        IsFree = equipItem.IsFree;
        IsOwned = equipItem.IsOwned;
        Record = equipItem.Record;
        SelectedColor = equipItem.SelectedColor;
        SkinType = equipItem.SkinType;
        VisualSprite = equipItem.VisualSprite;
    }
}
