using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using L = CharacterCustomSceneLayout;

public static partial class CharacterCustomSceneBuilder
{
    private const float SearchButtonSize = 110;

    /// <summary>
    /// Finding items: the search button at the left of the tab row and its bar over the strips, the results
    /// grid in the item view, "Within my stars" and the sort button in the tool row, and what keeps every
    /// grid in view sorted and filtered. Made while the item panel is still asleep, so it collects them.
    /// </summary>
    private static void FindingTools(SceneObject tabsRow, SceneObject toolRow, SceneObject viewport, SceneObject objectsObj,
        CustomObjectsPanel objects, EquipButton itemTemplate, IEnumerable<CategoryContentPanel> strips)
    {
        var finding = new SceneObject("ItemFinding");
        finding.AddComponent<ItemBrowsing>();
        var catalogue = finding.AddComponent<FindingCatalogue>();
        catalogue.Panel = objects;

        // The strips make room for the search button at the row's left.
        foreach (var strip in strips) ((RectTransform)strip.Transform).OffsetMin = new Vector2(SearchButtonSize + 28, 0);
        var open = UIFactory.Rect("BtnSearch", tabsRow, new Vector2(SearchButtonSize, SearchButtonSize));
        open.AnchorMin = open.AnchorMax = new Vector2(0, 0.5f);
        open.Pivot = new Vector2(0, 0.5f);
        open.AnchoredPosition = new Vector2(24, 0);
        var disc = open.SceneObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(110);
        disc.Color = SceneStyle.LavenderSoft;
        var glass = UIFactory.Rect("Icon", open.SceneObject, new Vector2(56, 56)).SceneObject.AddComponent<Image>();
        glass.Sprite = FindingSprites.Magnifier();
        glass.Color = SceneStyle.Lavender;
        glass.RaycastTarget = false;
        var searchButton = open.SceneObject.AddComponent<Button>();

        var bar = UIFactory.Fill("SearchBar", tabsRow).SceneObject.AddComponent<Image>();
        bar.Color = SceneStyle.Surface;
        bar.RaycastTarget = true;
        var input = UIFactory.InputField("SearchInput", bar.SceneObject, "Search items", new Vector2(0, 96), 34);
        input.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        input.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        input.RectTransform.OffsetMin = new Vector2(28, -48);
        input.RectTransform.OffsetMax = new Vector2(-210, 48);
        var clear = SceneWidgets.PillButton(bar.SceneObject, "BtnClearSearch", "Cancel", SceneStyle.Page, SceneStyle.Ink, 170, 96);
        clear.RectTransform.AnchorMin = clear.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        clear.RectTransform.Pivot = new Vector2(1, 0.5f);
        clear.RectTransform.AnchoredPosition = new Vector2(-24, 0);
        bar.SceneObject.SetActive(false);

        var results = ItemCardGridRect(viewport, "SearchResults", itemTemplate);
        results.EmptyNote = Note(objectsObj, "NoSearchResultsText", "No items match");
        var search = finding.AddComponent<ItemSearchPanel>();
        search.Panel = objects;
        search.Catalogue = catalogue;
        search.BtnSearch = searchButton;
        search.BtnClearSearch = clear;
        search.SearchInput = input;
        search.SearchBar = bar.SceneObject;
        search.Results = results;

        var affordable = UIFactory.Toggle("TogAffordable", toolRow, "Within my stars", SceneStyle.Page, SceneStyle.LavenderSoft, new Vector2(272, 72), 28);
        affordable.RectTransform.AnchorMin = affordable.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        affordable.RectTransform.Pivot = new Vector2(0, 0.5f);
        affordable.RectTransform.AnchoredPosition = new Vector2(32 + 260 + 14, 0);
        finding.AddComponent<AffordableFilter>().Toggle = affordable;

        var sort = SceneWidgets.PillButton(toolRow, "BtnSort", ItemSorting.Label(ItemSortOrder.Featured), SceneStyle.Page, SceneStyle.Ink, 236, 72);
        sort.RectTransform.AnchorMin = sort.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        sort.RectTransform.Pivot = new Vector2(0, 0.5f);
        sort.RectTransform.AnchoredPosition = new Vector2(32 + 260 + 14 + 272 + 14, 0);
        var sortLabel = sort.SceneObject.Find("Text")!.GetComponent<TextLabel>()!;
        sortLabel.FontSize = 24;
        var sorter = finding.AddComponent<SortButton>();
        sorter.Button = sort;
        sorter.Label = sortLabel;

        var arranger = finding.AddComponent<ItemGridArranger>();
        arranger.Panel = objects;
        arranger.NothingAffordableText = Note(objectsObj, "NothingAffordableText", "Nothing here within your stars");
        arranger.Grids.Add(results);
    }

    /// <summary>A grid of cards of every type, shaped as the type grids are, directly in the item view.</summary>
    private static ItemCardGrid ItemCardGridRect(SceneObject viewport, string name, EquipButton template)
    {
        var rect = GridRect(viewport, name, L.ItemCell, L.ItemSpacing, L.ItemColumns, 44);
        var grid = rect.SceneObject.AddComponent<ItemCardGrid>();
        grid.Template = template;
        return grid;
    }

    /// <summary>A note in the middle of the item view, where "NothingOwnedText" stands.</summary>
    private static TextLabel Note(SceneObject objectsObj, string name, string text)
    {
        var note = SceneWidgets.Label(objectsObj, name, text, SceneStyle.BodySize, SceneStyle.Muted);
        note.RectTransform.SizeDelta = new Vector2(800, 160);
        note.RectTransform.AnchoredPosition = new Vector2(0, 60);
        note.Wrap = true;
        note.RaycastTarget = false;
        note.SceneObject.SetActive(false);
        return note;
    }
}
