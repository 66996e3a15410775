using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The item search: "BtnSearch" opens the field "SearchInput" over the tab strip and puts the grid
/// "SearchResults" in the item view; each change of the text lists the items of every type it matches,
/// exact names first. "BtnClearSearch", or Escape, closes it and brings back the grid that was in view.
/// Switching the category closes it too, as the tab strip it covers belongs to the category left.
/// </summary>
public class ItemSearchPanel : Component
{
    public CustomObjectsPanel? Panel;
    public FindingCatalogue? Catalogue;
    public Button? BtnSearch;
    public Button? BtnClearSearch;
    public InputField? SearchInput;
    public SceneObject? SearchBar;
    public ItemCardGrid? Results;

    private RectTransform? before;
    private int shownVersion;

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        BtnSearch?.OnClick.AddListener(Open);
        BtnClearSearch?.OnClick.AddListener(Close);
        SearchInput?.OnValueChanged.AddListener(Search);
        if (SearchBar != null) EscapeAction.PressOnEscape(SearchBar, () => BtnClearSearch);
        EventBus.Register<CategorySwitchedEvent>(_ => Leave()).BindTo(SceneObject);
    }

    protected override void Update()
    {
        // A focused field keeps Escape from the keyboard's navigation; here it still closes the search.
        if (IsOpen && Input.GetKeyDown(Key.Escape) && !KeyboardNavigation.Took(Key.Escape)) Close();
        if (Catalogue is { IsReady: true } catalogue && catalogue.Version != shownVersion && Results != null)
        {
            shownVersion = catalogue.Version;
            Results.SetItems(catalogue.Items);
            Search(SearchInput?.Text ?? "");
        }
    }

    public void Open()
    {
        if (IsOpen || Panel is not { IsDestroyed: false } panel || Results == null) return;
        // A palette in view goes back to its grid first: that grid is the one to come back to.
        if (IsPalette(panel.curContent)) panel.OnBtnConfirmColorClicked();
        before = panel.curContent;
        IsOpen = true;
        Catalogue?.Request();
        SearchBar?.SetActive(true);
        panel.ChangeScrollRectContent((RectTransform)Results.Transform);
        panel.BtnColorPalette?.SceneObject.SetActive(false);
        panel.BtnConfirmColor?.SceneObject.SetActive(false);
        SearchInput?.SetTextWithoutNotify("");
        Search("");
        SearchInput?.Focus();
    }

    public void Close()
    {
        if (!IsOpen || Panel is not { IsDestroyed: false } panel) return;
        if (IsPalette(panel.curContent)) panel.OnBtnConfirmColorClicked();
        var back = before;
        Leave();
        if (back is { IsDestroyed: false }) panel.ChangeScrollRectContent(back);
    }

    /// <summary>Lists what <paramref name="query"/> finds; exact names go first.</summary>
    public void Search(string query)
    {
        if (Results == null || Catalogue == null) return;
        var index = Catalogue.Index;
        var items = Catalogue.Items;
        var found = index.Search(query);
        var codes = new List<string>(found.Count);
        var exact = new List<string>();
        foreach (var i in found)
        {
            if (i >= items.Count || items[i].ItemCode is not { } code) continue;
            codes.Add(code);
            if (index.IsExactName(i, query)) exact.Add(code);
        }
        Results.NoteWhenEmpty = SearchText.Words(query).Count > 0;
        Results.Want(codes, exact);
    }

    /// <summary>Closes the bar and the results without choosing what the view shows next.</summary>
    private void Leave()
    {
        if (!IsOpen) return;
        IsOpen = false;
        SearchBar?.SetActive(false);
        Results?.SceneObject.SetActive(false);
        Results?.Want([]);
        // The grid the results replaced is its category's shown grid again, which a later category switch looks for.
        if (before is { IsDestroyed: false } back) back.SceneObject.SetActive(true);
        before = null;
        SearchInput?.SetTextWithoutNotify("");
        if (EventSystem.Selected == SearchInput?.SceneObject) EventSystem.SetSelected(null);
    }

    private static bool IsPalette(RectTransform? grid) =>
        grid?.GetComponent<ColorButtonsLoader>() is { } palette && palette.equipTypeToColor != KestrovaXU3D.Assets.Scripts.Constants.EquipType.Skin;
}
