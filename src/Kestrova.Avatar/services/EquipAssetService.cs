using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Turns the catalogue in memory and the remote asset store into the item models of the grids, and
/// keeps the outfit, the buttons' flags and the drawing on the avatar in step when items go on and
/// off. Stateless: what it changes lives in the equips manager, the data store and the skeleton.
/// </summary>
public static partial class EquipAssetService
{
    /// <summary>Which tab a type belongs to; a type the clothes list does not name counts as facial.</summary>
    public static EquipCategory GetEquipCategoryByEquipType(EquipType equipeType) =>
        Manager().ClothesEquipType.Contains(equipeType) ? EquipCategory.Clothes : EquipCategory.Facial;

    private static EquipsManager Manager() =>
        EquipsManager.GetInstance() is { IsDestroyed: false } manager
            ? manager
            : throw new InvalidOperationException("no EquipsManager in the scene: the equip rules need the customisation scene's outfit state");

    private static EquipsManager? ManagerOrNull() =>
        EquipsManager.GetInstance() is { IsDestroyed: false } manager ? manager : null;
}
