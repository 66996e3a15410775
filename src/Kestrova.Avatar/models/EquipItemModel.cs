using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One catalogue entry as its button shows it.</summary>
public class EquipItemModel : BaseItemModel
{
    public EquipItemModel()
    {
    }

    public EquipItemModel(
        EquipType equipType,
        EquipsRecord equipRecord,
        string? equipedEquipColId,
        bool isEquipped,
        bool isOwned,
        EquipSelectedColorRecord selectedColor,
        Sprite? visualSprite,
        Sprite? leftSuperscript,
        Sprite? rightSuperscript,
        bool isNewAsset)
    {
        ArgumentNullException.ThrowIfNull(equipRecord);

        EquipType = equipType;
        ItemCode = equipRecord.ItemCode;
        // The catalogue shows the list price even for free items; only the saved outfit zeroes it.
        ActualPrice = equipRecord.CurrentPrice;
        EquipCollectionId = equipedEquipColId;
        IsDefault = equipRecord.IsDefault;
        IsDiscount = equipRecord.IsDiscount;
        SkinType = equipRecord.SkinType;
        IsFree = equipRecord.Rarity == 0;
        IsOwned = isOwned;
        IsEquipped = isEquipped;
        SelectedColor = selectedColor;
        VisualSprite = visualSprite;
        IsNewAsset = isNewAsset;
        IsColorChanged = false;
        Record = equipRecord;

        LeftSuperscriptSprite = leftSuperscript;
        DisplayLeftSuperscript = leftSuperscript is not null;
        RightSuperscriptSprite = rightSuperscript;
        DisplayRightSuperscript = rightSuperscript is not null;
    }

    /// <summary>Shared with the in-memory store; never modified through the model.</summary>
    public EquipsRecord? Record { get; set; }

    /// <summary>The item currently carries the badge named "new".</summary>
    public bool IsNewAsset { get; set; }
}
