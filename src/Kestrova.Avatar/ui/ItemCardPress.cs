using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// On every item card: a long press (half a second held in place) or a right click opens the item's
/// details, and each press is remembered as the last one for the details key. Letting go over the details
/// that opened is no tap, so the item does not also go on.
/// </summary>
public class ItemCardPress : Component, IPointerDownHandler, IPointerUpHandler, IPointerSecondaryClickHandler
{
    public const float LongPressSeconds = 0.5f;

    private double pressedAt = -1;

    public void OnPointerDown(PointerEventData e)
    {
        pressedAt = GameTime.UnscaledTime;
        if (ItemBrowsing.GetInstance() is { } browsing) browsing.LastPressedCard = GetComponent<EquipButton>();
    }

    public void OnPointerUp(PointerEventData e) => pressedAt = -1;

    public void OnPointerSecondaryClick(PointerEventData e)
    {
        if (ItemBrowsing.GetInstance() is { } browsing) browsing.LastPressedCard = GetComponent<EquipButton>();
        Open();
    }

    protected override void Update()
    {
        if (pressedAt < 0 || GameTime.UnscaledTime - pressedAt < LongPressSeconds) return;
        pressedAt = -1;
        Open();
    }

    protected override void OnDisable() => pressedAt = -1;

    private void Open()
    {
        if (GetComponent<EquipButton>() is { EquipItem: not null } card) ItemDetailPanel.GetInstance()?.Open(card);
    }
}
