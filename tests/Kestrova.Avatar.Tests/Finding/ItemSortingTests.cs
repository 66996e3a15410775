/*
 * Checks the comparison, the label cycle and the filter rule behind the sort button on five
 * hand-made items, without a scene. Prices 50 and 20 and creation day 5 each occur twice, so a
 * comparison that ignored the featured rank would show up in the expected lists. The item "e" is
 * the only owned one, and "free" is listed at 40 but ranks and filters as costing nothing.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Finding;

/// <summary>The four orders of the sort button and the two filters, over a few items with ties.</summary>
public class ItemSortingTests
{
    /// <summary>
    /// Only the code, price, rarity, day and ownership vary; the day must exist in January, or the
    /// DateTime constructor throws.
    /// </summary>
    private static EquipItemModel Item(string code, long price, int rarity, int createdDay, bool owned = false) =>
        new(EquipType.Hat, new EquipsRecord
        {
            ItemCode = code,
            Type = EquipType.Hat,
            Rarity = rarity,
            CurrentPrice = price,
            CreatedAt = new DateTime(2026, 1, createdDay, 0, 0, 0, DateTimeKind.Utc),
        }, "", false, owned, new EquipSelectedColorRecord("", "", ""), null, null, null, false);

    // Featured order is the list's: a, b, c, d, e. "free" costs 40 on the list but nothing to wear.
    private static readonly EquipItemModel[] Items =
    [
        Item("a", 50, 1, 3),
        Item("b", 20, 1, 5),
        Item("free", 40, 0, 1),
        Item("d", 50, 2, 5),
        Item("e", 20, 1, 2, owned: true),
    ];

    /// <summary>
    /// Ties keep their featured order in both price directions: a stays before d and b before e, so
    /// high to low is not simply the reverse of low to high. By day, b and d (5) lead, then a (3),
    /// e (2) and free (1).
    /// </summary>
    public static TheoryData<ItemSortOrder, string[]> Orders => new()
    {
        { ItemSortOrder.Featured, ["a", "b", "free", "d", "e"] },
        { ItemSortOrder.PriceLowToHigh, ["free", "b", "e", "a", "d"] },
        { ItemSortOrder.PriceHighToLow, ["a", "d", "b", "e", "free"] },
        { ItemSortOrder.Newest, ["b", "d", "a", "e", "free"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_order_sorts_and_equal_items_keep_their_featured_order(ItemSortOrder order, string[] expected)
    {
        // List.Sort is not stable, so each item carries its original position, and Compare has to
        // settle ties with it.
        var ranked = Items.Select((item, rank) => (item, rank)).ToList();
        ranked.Sort((x, y) => ItemSorting.Compare(order, x.item, x.rank, y.item, y.rank));
        Assert.Equal(expected, ranked.Select(r => r.item.ItemCode));
    }

    [Fact]
    public void The_button_cycles_through_the_four_orders_with_their_labels()
    {
        var order = ItemSortOrder.Featured;
        var labels = new List<string>();
        // Five rounds over four orders, so the last label shows the cycle wrapping round to the
        // start.
        for (int i = 0; i < 5; i++)
        {
            labels.Add(ItemSorting.Label(order));
            order = ItemSorting.Next(order);
        }
        Assert.Equal(["Featured", "Price: low to high", "Price: high to low", "Newest", "Featured"], labels);
    }

    /// <summary>
    /// The balance is inclusive: 20 admits b, which costs 20, and 19 does not. The item e also
    /// costs 20 but passes at 19 and even at 0, because an owned item needs no stars. With the
    /// second flag off, the balance of 0 has no effect.
    /// </summary>
    public static TheoryData<bool, bool, long, string[]> Filters => new()
    {
        { false, false, 0, ["a", "b", "free", "d", "e"] },
        { true, false, 0, ["e"] },
        { false, true, 20, ["b", "free", "e"] },
        { false, true, 19, ["free", "e"] },
        { false, true, 50, ["a", "b", "free", "d", "e"] },
        { true, true, 1000, ["e"] },
        { true, true, 0, ["e"] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Owned_only_and_within_my_stars_combine(bool ownedOnly, bool affordable, long balance, string[] expected)
    {
        var listed = Items.Where(i => ItemSorting.IsListed(i, ownedOnly, affordable, balance)).Select(i => i.ItemCode);
        Assert.Equal(expected, listed);
    }
}
