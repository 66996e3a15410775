/// <summary>The orders a grid of item cards can take; "Featured" is the catalogue's own.</summary>
public enum ItemSortOrder
{
    Featured,
    PriceLowToHigh,
    PriceHighToLow,
    Newest,
}

/// <summary>
/// Sorting item cards: by price (what wearing the item costs, so a free item counts nothing) either
/// way, or newest first by release time; equal items keep their featured order.
/// </summary>
public static class ItemSorting
{
    public static string Label(ItemSortOrder order) => order switch
    {
        ItemSortOrder.PriceLowToHigh => "Price: low to high",
        ItemSortOrder.PriceHighToLow => "Price: high to low",
        ItemSortOrder.Newest => "Newest",
        _ => "Featured",
    };

    /// <summary>The order after <paramref name="order"/> in the button's cycle.</summary>
    public static ItemSortOrder Next(ItemSortOrder order) => order switch
    {
        ItemSortOrder.Featured => ItemSortOrder.PriceLowToHigh,
        ItemSortOrder.PriceLowToHigh => ItemSortOrder.PriceHighToLow,
        ItemSortOrder.PriceHighToLow => ItemSortOrder.Newest,
        _ => ItemSortOrder.Featured,
    };

    public static long Price(EquipItemModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.IsFree ? 0 : item.ActualPrice;
    }

    /// <summary>Compares two items, each with its featured rank; never 0 for two ranks that differ.</summary>
    public static int Compare(ItemSortOrder order, EquipItemModel a, int featuredA, EquipItemModel b, int featuredB)
    {
        int by = order switch
        {
            ItemSortOrder.PriceLowToHigh => Price(a).CompareTo(Price(b)),
            ItemSortOrder.PriceHighToLow => Price(b).CompareTo(Price(a)),
            ItemSortOrder.Newest => Released(b).CompareTo(Released(a)),
            _ => 0,
        };
        return by != 0 ? by : featuredA.CompareTo(featuredB);
    }

    /// <summary>Whether a person with <paramref name="balance"/> stars can have the item: owned, free, or priced within it.</summary>
    public static bool IsAffordable(EquipItemModel item, long balance)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.IsOwned || item.IsFree || item.ActualPrice <= balance;
    }

    /// <summary>Whether the filters list the item: the owned-only filter keeps only what is owned, "within my stars" what is affordable.</summary>
    public static bool IsListed(EquipItemModel item, bool ownedOnly, bool affordableOnly, long balance) =>
        (!ownedOnly || item.IsOwned) && (!affordableOnly || IsAffordable(item, balance));

    private static DateTime Released(EquipItemModel item) => item.Record?.CreatedAt ?? DateTime.MinValue;
}
