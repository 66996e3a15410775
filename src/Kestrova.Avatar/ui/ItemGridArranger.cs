using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Keeps the grid in the item view in the chosen order and to the chosen filters before it is drawn:
/// the cards sorted (pinned ones first, ties in their featured order), the cards hidden that the owned-only
/// filter or "within my stars" leave out, and the note that says why a grid shows nothing. The cards keep
/// their names, so they are found the same in any order.
/// </summary>
public class ItemGridArranger : Component
{
    public CustomObjectsPanel? Panel;
    public TextLabel? NothingAffordableText;

    /// <summary>The grids of every type's items (search results, favourites), whose notes it shows and hides.</summary>
    public List<ItemCardGrid> Grids = new();

    private readonly Dictionary<EquipButton, int> featured = new();
    private readonly Dictionary<EquipButton, SceneObject?> marks = new();
    private readonly List<EquipButton> cards = new();
    private int nextRank;
    private (object? Grid, ItemSortOrder Order, int Children, int Version) sorted;

    protected override void LateUpdate()
    {
        if (Panel is not { IsDestroyed: false } panel || ItemBrowsing.GetInstance() is not { } browsing) return;
        var grid = panel.curContent;
        var loader = grid?.GetComponent<EquipAssetSOLoader>();
        var own = grid?.GetComponent<ItemCardGrid>();
        if (grid == null || (loader == null && own == null))
        {
            ShowNotes(null, false, false);
            return;
        }

        cards.Clear();
        foreach (var child in grid.SceneObject.Children)
            if (!child.IsDestroyed && child.GetComponent<EquipButton>() is { EquipItem: not null } card) cards.Add(card);
        Rank(cards);
        var version = own?.Version ?? 0;
        if (sorted != (grid, browsing.Order, cards.Count, version))
        {
            Sort(cards, browsing.Order, own);
            sorted = (grid, browsing.Order, cards.Count, version);
        }

        bool ownedOnly = ItemBrowsing.IsOwnedOnly, affordable = browsing.IsAffordableOnly;
        long balance = ItemBrowsing.Balance;
        var favourites = FavouritesStore.GetInstance();
        int wanted = 0, shown = 0;
        foreach (var card in cards)
        {
            var item = card.EquipItem!;
            bool isWanted = own == null || own.IsWanted(card);
            bool show = isWanted && ItemSorting.IsListed(item, ownedOnly, affordable, balance);
            if (isWanted) wanted++;
            if (show) shown++;
            if (card.SceneObject.ActiveSelf != show) card.SceneObject.SetActive(show);
            if (show) Mark(card, favourites != null && favourites.IsFavourite(item));
        }
        bool filteredAway = wanted > 0 && shown == 0;
        ShowNotes(own, affordable && !ownedOnly && filteredAway, ownedOnly && filteredAway);
        if (own != null && own.EmptyNote is { IsDestroyed: false } empty)
            empty.SceneObject.SetActive(own.NoteWhenEmpty && shown == 0 && !(affordable && !ownedOnly && filteredAway));
    }

    /// <summary>
    /// The grid's own note, and the type grids' owned-only note, which the item panel leaves as it was when a
    /// grid of this kind comes into view.
    /// </summary>
    private void ShowNotes(ItemCardGrid? own, bool nothingAffordable, bool nothingOwned)
    {
        if (NothingAffordableText is { IsDestroyed: false } note && note.SceneObject.ActiveSelf != nothingAffordable)
            note.SceneObject.SetActive(nothingAffordable);
        foreach (var grid in Others(own))
            if (grid.EmptyNote is { IsDestroyed: false } other && other.SceneObject.ActiveSelf) other.SceneObject.SetActive(false);
        if (own != null && Panel?.nothingOwnedText is { IsDestroyed: false } owned && owned.SceneObject.ActiveSelf != nothingOwned)
            owned.SceneObject.SetActive(nothingOwned);
    }

    private IEnumerable<ItemCardGrid> Others(ItemCardGrid? own) => Grids.Where(g => g is { IsDestroyed: false } && g != own);

    /// <summary>The small heart of a favourite's card.</summary>
    private void Mark(EquipButton card, bool favourite)
    {
        if (!marks.TryGetValue(card, out var mark)) marks[card] = mark = card.SceneObject.Find(FavouriteMarkName);
        if (mark is { IsDestroyed: false } && mark.ActiveSelf != favourite) mark.SetActive(favourite);
    }

    public const string FavouriteMarkName = "FavouriteMark";

    /// <summary>A card's featured rank is its place when first seen: the order its grid made it in.</summary>
    private void Rank(List<EquipButton> list)
    {
        foreach (var card in list)
            if (!featured.ContainsKey(card)) featured[card] = nextRank++;
        if (featured.Count > 4096)
        {
            foreach (var gone in featured.Keys.Where(c => c.IsDestroyed).ToList()) featured.Remove(gone);
            foreach (var gone in marks.Keys.Where(c => c.IsDestroyed).ToList()) marks.Remove(gone);
        }
    }

    private void Sort(List<EquipButton> list, ItemSortOrder order, ItemCardGrid? own)
    {
        var wanted = list.OrderBy(c => own != null && own.IsPinned(c) ? 0 : 1)
            .ThenBy(c => c, Comparer<EquipButton>.Create((a, b) => ItemSorting.Compare(order, a.EquipItem!, featured[a], b.EquipItem!, featured[b])))
            .ToList();
        bool same = true;
        for (int i = 0; i < list.Count && same; i++) same = ReferenceEquals(list[i], wanted[i]);
        if (same) return;
        // Other children (none today) keep their places after the cards.
        for (int i = 0; i < wanted.Count; i++) wanted[i].Transform.SetSiblingIndex(i);
        list.Clear();
        list.AddRange(wanted);
    }
}
