using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// A grid of item cards of every type (the search results, the favourites): it holds a card per item it
/// is given and lists those it is asked for, the ones named as pinned first. Its cards are pressed as the
/// cards of the item's own grid are (the item panel answers them by name), and their outlines follow the
/// outfit, whichever grid changed it.
/// </summary>
public class ItemCardGrid : Component
{
    public EquipButton? Template;

    /// <summary>What the grid says when it lists nothing ("No items match").</summary>
    public TextLabel? EmptyNote;

    /// <summary>Whether listing nothing deserves the note (a search with nothing typed does not).</summary>
    public bool NoteWhenEmpty = true;

    /// <summary>The item panel, whose palette button follows the type of the card pressed here.</summary>
    public CustomObjectsPanel? Panel;

    private EquipButton? lastHandled;

    private readonly Dictionary<string, EquipButton> cards = new(StringComparer.Ordinal);
    private HashSet<string> wanted = new(StringComparer.Ordinal);
    private HashSet<string> pinned = new(StringComparer.Ordinal);

    /// <summary>Counts up when the cards or the list asked for change.</summary>
    public int Version { get; private set; }

    public IEnumerable<EquipButton> Cards => cards.Values.Where(c => !c.IsDestroyed);

    public int WantedCount => wanted.Count;

    /// <summary>Makes the cards for <paramref name="items"/> in place of the ones held, in that order.</summary>
    public void SetItems(IEnumerable<EquipItemModel> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var template = Template ?? throw new InvalidOperationException($"the grid \"{Name}\" has no card template");
        foreach (var card in cards.Values) SceneObject.Destroy(card.SceneObject);
        cards.Clear();
        foreach (var item in items)
        {
            if (item.ItemCode is not { } code || cards.ContainsKey(code)) continue;
            var card = ItemCardFace.Make(template, SceneObject, item);
            card.SceneObject.SetActive(wanted.Contains(code));
            cards[code] = card;
        }
        Version++;
    }

    /// <summary>Lists the items of <paramref name="codes"/> (of those it holds), <paramref name="first"/> among them ahead.</summary>
    public void Want(IEnumerable<string> codes, IEnumerable<string>? first = null)
    {
        wanted = new HashSet<string>(codes, StringComparer.Ordinal);
        pinned = new HashSet<string>(first ?? [], StringComparer.Ordinal);
        Version++;
    }

    public bool IsWanted(EquipButton card) => card.EquipItem?.ItemCode is { } code && wanted.Contains(code);

    public bool IsPinned(EquipButton card) => card.EquipItem?.ItemCode is { } code && pinned.Contains(code);

    public EquipButton? Card(string? itemCode) =>
        itemCode != null && cards.TryGetValue(itemCode, out var card) && !card.IsDestroyed ? card : null;

    protected override void LateUpdate()
    {
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } equips || !SceneObject.ActiveInHierarchy) return;
        FollowPress(equips);
        foreach (var card in cards.Values)
        {
            if (card.IsDestroyed || card.EquipItem is not { } item) continue;
            card.ToggleOutline(IsWorn(equips, item));
        }
    }

    /// <summary>
    /// A press on one of these cards makes its type the open one, as opening its tab would: the palette
    /// button then recolours that type, and is shown when the type has a palette.
    /// </summary>
    private void FollowPress(EquipsManager equips)
    {
        var pressed = ItemBrowsing.GetInstance()?.LastPressedCard;
        if (KeyboardNavigation.Took(Key.Enter) && KeyboardNavigation.FocusedControl?.GetComponent<EquipButton>() is { } focused) pressed = focused;
        if (pressed == null || pressed == lastHandled || pressed.IsDestroyed || pressed.EquipItem is not { } item
            || !ReferenceEquals(pressed.SceneObject.Parent, SceneObject)) return;
        lastHandled = pressed;
        equips.ChangeCurEquipType(item.EquipType.ToString());
        if (Panel is not { IsDestroyed: false } panel) return;
        panel.BtnColorPalette?.SceneObject.SetActive(equips.GetEquipAssetLoaderByType(item.EquipType)?.IsUsingColorPalette == true);
        panel.BtnConfirmColor?.SceneObject.SetActive(false);
    }

    private static bool IsWorn(EquipsManager equips, EquipItemModel item) =>
        equips.selectedEquipsDict.TryGetValue(item.EquipType, out var worn)
        && string.Equals(worn.ItemCode, item.ItemCode, StringComparison.Ordinal)
        && item.EquipType != EquipType.UnSupport;
}
