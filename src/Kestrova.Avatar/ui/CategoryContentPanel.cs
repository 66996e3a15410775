/*
 * Sets up a category's tabs once at start, then turns each tab that is switched on into a
 * TabSwitchedEvent, which CustomObjectsPanel answers by swapping its grid.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The tab strip of one category: one tab per equip type, and the "new" tab when the category has new items.</summary>
public class CategoryContentPanel : BasePanel
{
    public EquipCategory category;
    public RectTransform? categoryRectTransform;
    public CustomPartTog? newTab;

    protected override void Start()
    {
        var equips = EquipsManager.GetInstance();
        var hasNew = equips is { IsDestroyed: false } && (category == EquipCategory.Facial ? equips.IsFacialNewTabAvailable : equips.IsClothesNewTabAvailable);
        if (hasNew && newTab != null)
        {
            newTab.SceneObject.SetActive(true);
            if (newTab.Toggle != null) newTab.Toggle.IsOn = true;
        }
        // Decided only once, so AllEquips must be loaded before this runs; with no suit in it, the
        // suit tab is hidden.
        if (!FirestoreDataManager.Instance.AllEquips.Any(r => r?.Type == EquipType.Suit))
            GetControl<Toggle>("TogSuit")?.SceneObject.SetActive(false);
    }

    protected override void OnValueChanged(string toggleName, bool value)
    {
        var tab = GetControl<Toggle>(toggleName)?.GetComponent<CustomPartTog>();
        if (tab == null) return;
        tab.ChangeTogSprite(value);
        // Both changes restyle the tab, but only switching on is announced, so the tab being left
        // sends nothing.
        if (value) EventBus.Send(new TabSwitchedEvent(tab));
    }
}
