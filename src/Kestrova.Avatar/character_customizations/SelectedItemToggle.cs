/*
 * Fills one row from its item once, in Start, and from then on reports each change of the toggle
 * on the event bus with that item, leaving the outfit itself untouched. The picture is separate:
 * it appears only when MatchImage is called.
 */
using System.Globalization;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>One row of the buy list: the item's picture, name and price, and a toggle to keep or drop it.</summary>
public class SelectedItemToggle : Component
{
    /// <summary>Set by the buy panel before the row's first frame.</summary>
    public EquipAssetItemModel? equipAsset;

    public TextLabel? displayName;
    public Image? displayImage;
    public SceneObject? price;
    public TextLabel? currentPriceText;
    public SceneObject? freeTag;
    public Toggle? selectedToggle;

    protected override void Start()
    {
        var item = equipAsset;
        if (item == null)
        {
            // Without an item the whole row object goes, not just this component.
            SceneObject.Destroy(SceneObject);
            return;
        }

        if (item.Record != null && displayName is { IsDestroyed: false } name)
            name.Text = item.Record.DisplayName ?? "";

        // An owned item shows neither price nor free tag; an unowned one priced 50 shows "50", or
        // the tag instead if free.
        if (!item.IsOwned && !item.IsFree)
        {
            price?.SetActive(true);
            if (currentPriceText is { IsDestroyed: false } priceText)
                priceText.Text = item.ActualPrice.ToString(CultureInfo.InvariantCulture);
        }
        freeTag?.SetActive(!item.IsOwned && item.IsFree);

        if (selectedToggle is not { IsDestroyed: false } toggle) return;
        toggle.SceneObject.SetActive(true);
        toggle.Enabled = true;
        toggle.Interactable = true;
        // The listener captures the local item, so reassigning equipAsset later does not change
        // what is reported.
        toggle.OnValueChanged.AddListener(isOn => EventBus.Send(new BuyPanelItemToggleOnClickEvent(item, isOn)));
    }

    public void MatchImage()
    {
        if (displayImage is not { IsDestroyed: false } image) return;
        image.Sprite = equipAsset?.VisualSprite;
    }
}
