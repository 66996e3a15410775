using System.Globalization;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// What an item card shows, for the cards of the search results and the favourites: the same face as a
/// card of the item's own grid (icon, price or owned mark, the earlier price of a discount, the badges).
/// </summary>
public static class ItemCardFace
{
    public static EquipButton Make(EquipButton template, SceneObject parent, EquipItemModel item)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(item);
        var button = SceneObject.Instantiate(template, parent);
        button.EquipItem = item;
        button.MatchImage();
        // The name of the card in the item's own grid, so a press is told apart by the card that is shown.
        button.SceneObject.Name = item.ItemCode + "EquipBtn";
        ShowOwnership(button, item);
        if (item.DisplayLeftSuperscript) button.DisplayTopLeftTag(item.LeftSuperscriptSprite);
        if (item.DisplayRightSuperscript) button.DisplayTopRightTag(item.RightSuperscriptSprite);
        button.SceneObject.SetActive(true);
        if (button.GetComponent<Button>() is { } clickable) EventBus.Send(new ButtonInstantiatedEvent(clickable));
        return button;
    }

    /// <summary>The foot of a card: the check mark of an owned item, else the price of one that costs stars, else "Free".</summary>
    public static void ShowOwnership(EquipButton button, EquipItemModel item)
    {
        var isShowPrice = !item.IsOwned && !item.IsFree && !item.IsEquipped;
        button.CheckMark?.SetActive(item.IsOwned);
        button.Price?.SetActive(isShowPrice);
        button.FreeTag?.SetActive(!item.IsOwned && item.IsFree && !item.IsEquipped);
        if (button.CurrentPriceText is { } current)
            current.Text = isShowPrice ? item.ActualPrice.ToString(CultureInfo.InvariantCulture) : "";
        var isShowOriginal = isShowPrice && item.IsDiscount;
        if (button.OriginalPriceText is { } original)
        {
            original.SceneObject.SetActive(isShowOriginal);
            original.Text = isShowOriginal ? (item.Record?.OriginalPrice ?? 0).ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}
