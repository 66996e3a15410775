using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The "Favourites" tab of each category ("TogFavourites", first in both strips) and its grid, named
/// "Favourites" in both: the user's favourite items of every type, in the order they were added (the
/// sort button orders them like any grid). The item panel finds a tab's grid by the tab's name, which
/// the two grids share, so the grid of the tab's own category is put in view after it.
/// </summary>
public class FavouritesTabs : Component
{
    public const string TabName = "TogFavourites";
    public const string GridName = "Favourites";

    public CustomObjectsPanel? Panel;
    public FavouritesStore? Store;
    public FindingCatalogue? Catalogue;
    public ItemCardGrid? FacialGrid;
    public ItemCardGrid? ClothesGrid;

    private (int Store, int Catalogue) shown = (-1, -1);

    protected override void Start() => _ = Listen();

    /// <summary>Listens once the item panel does, so this answer comes after the panel's.</summary>
    private async Task Listen()
    {
        await Frames.Until(() => IsDestroyed || Panel is not { IsDestroyed: false } || Panel.IsStarted);
        if (IsDestroyed) return;
        EventBus.Register<TabSwitchedEvent>(e => OnTab(e.SelectedTab)).BindTo(SceneObject);
    }

    private void OnTab(CustomPartTog tab)
    {
        if (tab.Name != TabName || Panel is not { IsDestroyed: false } panel) return;
        var category = tab.SceneObject.GetComponentInParent<CategoryContentPanel>()?.category;
        var grid = category == KestrovaXU3D.Assets.Scripts.Constants.EquipCategory.Clothes ? ClothesGrid : FacialGrid;
        Catalogue?.Request();
        if (grid == null) return;
        if (panel.curContent != grid.Transform) panel.ChangeScrollRectContent((RectTransform)grid.Transform);
        panel.BtnColorPalette?.SceneObject.SetActive(false);
        panel.BtnConfirmColor?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Store is not { IsLoaded: true } store || Catalogue is not { IsReady: true } catalogue) return;
        if (shown == (store.Version, catalogue.Version)) return;
        shown = (store.Version, catalogue.Version);
        var byId = catalogue.Items.Where(i => i.Record?.Id != null).GroupBy(i => i.Record!.Id!).ToDictionary(g => g.Key, g => g.First());
        var items = store.EquipIds.Select(id => byId.GetValueOrDefault(id)).OfType<EquipItemModel>().ToList();
        foreach (var grid in new[] { FacialGrid, ClothesGrid })
        {
            if (grid == null) continue;
            grid.Want(items.Select(i => i.ItemCode!));
            grid.SetItems(items);
        }
    }
}
