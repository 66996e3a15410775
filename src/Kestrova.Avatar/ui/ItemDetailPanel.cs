using System.Globalization;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// "ItemDetailPanel": one item's picture large, its name ("ItemName"), description, price (the earlier one
/// struck through when discounted), badges, whether it is owned and whether it can be recoloured, with "Try
/// on" ("BtnTryOn", a tap on its card) and the favourite heart ("TogFavourite"). Opened by a long press or a
/// right click on a card, or by the I key for the focused card (else the card pressed last); closed by
/// "BtnCloseDetail", a tap beside it, or Escape.
/// </summary>
public class ItemDetailPanel : SingletonMono<ItemDetailPanel>
{
    public const string TryOnCaption = "Try on";
    public const string TakeOffCaption = "Take off";

    public SceneObject? Root;
    public Image? Picture;
    public TextLabel? ItemName;
    public TextLabel? Description;
    public TextLabel? Price;
    public TextLabel? OriginalPrice;
    /// <summary>"ItemOriginalPrice": the earlier price with its strike, shown for a discount.</summary>
    public SceneObject? OriginalPriceGroup;
    public Image? LeftBadge;
    public Image? RightBadge;
    public TextLabel? Owned;
    public TextLabel? Recolour;
    public Button? BtnTryOn;
    public TextLabel? TryOnLabel;
    public Toggle? TogFavourite;
    public TextLabel? FavouriteGlyph;
    public Button? BtnClose;
    public Button? Backdrop;

    private static readonly Color OwnedColour = Color.FromBytes(46, 140, 112);

    private EquipButton? card;

    public EquipItemModel? Item => card?.EquipItem;

    public bool IsOpen => Root is { ActiveSelf: true };

    protected override void Start()
    {
        BtnTryOn?.OnClick.AddListener(TryOn);
        BtnClose?.OnClick.AddListener(Close);
        Backdrop?.OnClick.AddListener(Close);
        TogFavourite?.OnValueChanged.AddListener(SetFavourite);
        if (Root != null) EscapeAction.PressOnEscape(Root, () => BtnClose);
    }

    protected override void Update()
    {
        if (IsOpen)
        {
            ShowFavourite();
            return;
        }
        // The photo booth poses the outfit over the sheet: its cards are not what a key there means.
        if (KeyboardNavigation.IsTyping || Input.GetKey(Key.Control) || PhotoBoothPanel.IsOpen) return;
        foreach (var key in Input.KeyPresses)
            if (key == Key.I && Target() is { } target) Open(target);
    }

    /// <summary>The card the details key is for: the focused one, else the one pressed last, while it is on screen.</summary>
    private static EquipButton? Target()
    {
        if (KeyboardNavigation.FocusedControl?.GetComponent<EquipButton>() is { EquipItem: not null } focused) return focused;
        return ItemBrowsing.GetInstance()?.LastPressedCard is { IsDestroyed: false, EquipItem: not null } pressed
               && pressed.SceneObject.ActiveInHierarchy ? pressed : null;
    }

    public void Open(EquipButton target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.EquipItem is not { } item || Root == null) return;
        card = target;
        var record = item.Record;
        if (Picture != null) Picture.Sprite = item.VisualSprite;
        if (ItemName != null) ItemName.Text = record?.DisplayName ?? item.ItemCode ?? "";
        if (Description != null) Description.Text = record?.Description ?? "";
        bool priced = !item.IsFree && item.ActualPrice > 0;
        if (Price != null) Price.Text = priced ? "★ " + item.ActualPrice.ToString(CultureInfo.InvariantCulture) : "Free";
        bool struck = priced && item.IsDiscount && record is { OriginalPrice: > 0 } && record.OriginalPrice != item.ActualPrice;
        OriginalPriceGroup?.SetActive(struck);
        if (OriginalPrice != null) OriginalPrice.Text = struck ? record!.OriginalPrice.ToString(CultureInfo.InvariantCulture) : "";
        Badge(LeftBadge, item.DisplayLeftSuperscript ? item.LeftSuperscriptSprite : null);
        Badge(RightBadge, item.DisplayRightSuperscript ? item.RightSuperscriptSprite : null);
        if (Owned != null)
        {
            Owned.Text = item.IsOwned ? "✓ Owned" : "Not owned yet";
            Owned.Color = item.IsOwned ? OwnedColour : SceneStyle.Muted;
        }
        if (Recolour != null) Recolour.Text = record?.CanCustomColor == true ? "Can be recoloured" : "Comes in one colour";
        if (TryOnLabel != null) TryOnLabel.Text = IsWorn(item) ? TakeOffCaption : TryOnCaption;
        Root.SetActive(true);
        ShowFavourite();
    }

    public void Close()
    {
        Root?.SetActive(false);
        card = null;
    }

    /// <summary>As a tap on the card: the item panel answers it by the card's name, as it answers a finger.</summary>
    public void TryOn()
    {
        var target = card;
        Close();
        if (target is { IsDestroyed: false } && target.GetComponent<Button>() is { } button) button.Press();
    }

    private void SetFavourite(bool on)
    {
        if (Item is { } item && FavouritesStore.GetInstance() is { } store) store.Set(item, on);
        ShowFavourite();
    }

    /// <summary>The heart shows the store's word, so a change the cloud refused is seen taken back here too.</summary>
    private void ShowFavourite()
    {
        if (TogFavourite == null) return;
        var store = FavouritesStore.GetInstance();
        TogFavourite.Interactable = store is { IsLoaded: true };
        bool on = store != null && store.IsFavourite(Item);
        if (TogFavourite.IsOn != on) TogFavourite.SetIsOnWithoutNotify(on);
        if (FavouriteGlyph != null) FavouriteGlyph.Color = on ? SceneStyle.Pink : SceneStyle.Muted;
    }

    private static bool IsWorn(EquipItemModel item) =>
        EquipsManager.GetInstance() is { IsDestroyed: false } equips && equips.selectedEquipsDict.TryGetValue(item.EquipType, out var worn)
        && string.Equals(worn.ItemCode, item.ItemCode, StringComparison.Ordinal);

    private static void Badge(Image? image, Kestrova.Engine.Rendering.Sprite? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(sprite != null);
    }
}
