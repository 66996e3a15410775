using Kestrova.Engine;

/// <summary>
/// How the item sheet is browsed during one visit of the customisation scene: the order of the cards and
/// whether only what the shown balance buys is listed. Every change counts up <see cref="Version"/>, which
/// the grids follow.
/// </summary>
public class ItemBrowsing : SingletonMono<ItemBrowsing>
{
    public ItemSortOrder Order { get; private set; }

    public bool IsAffordableOnly { get; private set; }

    public int Version { get; private set; }

    /// <summary>The card a finger or the mouse pressed last, for the details key.</summary>
    public EquipButton? LastPressedCard { get; set; }

    public ItemSortOrder CycleOrder()
    {
        Order = ItemSorting.Next(Order);
        Version++;
        return Order;
    }

    public void SetAffordableOnly(bool value)
    {
        if (IsAffordableOnly == value) return;
        IsAffordableOnly = value;
        Version++;
    }

    /// <summary>The star balance the view bar shows.</summary>
    public static long Balance => PlayerModel.GetInstance().PlayerStarNum;

    public static bool IsOwnedOnly => EquipsManager.GetInstance() is { IsDestroyed: false, IsShowOwnedOnly: true };
}
