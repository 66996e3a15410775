/*
 * Builds the controls for finding items in the character editor's item sheet: search, favourites,
 * an affordable filter, sorting and a detail card. Sheet first calls FavouritesTabStrips, once the
 * strips have their toggle groups, and later passes the two grids it returns to FindingTools,
 * which creates the remaining controls and wires them to components on one "ItemFinding" object.
 * Those components share the CustomObjectsPanel, which is still inactive at that point. The item
 * card template is changed in place, and the detail card is hung from the topmost parent, so the
 * sheet must already be attached to its canvas.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using L = CharacterCustomSceneLayout;

public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// Used for both the pill's size and the start of the sort button after it, so a change here
    /// moves and narrows the sort button too.
    /// </summary>
    private const float AffordableWidth = 288;

    /// <summary>
    /// The strips start at 110 + 28 = 138; the button spans 24 to 134, which leaves 4 units between
    /// them.
    /// </summary>
    private const float SearchButtonSize = 110;

    /// <summary>
    /// Finding items: the search button at the left of the tab row and its bar over the strips, the results
    /// grid in the item view, "Within my stars" and the sort button in the tool row, and what keeps every
    /// grid in view sorted and filtered. Made while the item panel is still asleep, so it collects them.
    /// </summary>
    private static void FindingTools(SceneObject tabsRow, SceneObject toolRow, SceneObject viewport, SceneObject objectsObj,
        CustomObjectsPanel objects, EquipButton itemTemplate, IEnumerable<CategoryContentPanel> strips,
        (ItemCardGrid Facial, ItemCardGrid Clothes) favourites)
    {
        // One object carries the finding components, apart from the visuals they drive. Search
        // bar, notes and detail card can therefore be switched off without switching off the
        // components that have to show them again.
        var finding = new SceneObject("ItemFinding");
        finding.AddComponent<ItemBrowsing>();
        var catalogue = finding.AddComponent<FindingCatalogue>();
        catalogue.Panel = objects;
        var store = finding.AddComponent<FavouritesStore>();
        store.Panel = objects;
        var tabs = finding.AddComponent<FavouritesTabs>();
        tabs.Panel = objects;
        tabs.Store = store;
        tabs.Catalogue = catalogue;
        tabs.FacialGrid = favourites.Facial;
        tabs.ClothesGrid = favourites.Clothes;
        var none = Note(objectsObj, "NoFavouritesText", "No favourites yet.\nHold an item, or right-click it, and tap ♥.");
        // Both favourites grids share a single note object, so whatever shows or hides it for one
        // grid does so for the other as well.
        foreach (var grid in new[] { favourites.Facial, favourites.Clothes })
        {
            grid.EmptyNote = none;
            grid.Panel = objects;
        }
        // The item grids already hold this same template by reference, so what is added to it here
        // belongs to the template they were given.
        FindingCard(itemTemplate);

        // The strips make room for the search button at the row's left.
        foreach (var strip in strips) ((RectTransform)strip.Transform).OffsetMin = new Vector2(SearchButtonSize + 28, 0);
        var open = UIFactory.Rect("BtnSearch", tabsRow, new Vector2(SearchButtonSize, SearchButtonSize));
        open.AnchorMin = open.AnchorMax = new Vector2(0, 0.5f);
        open.Pivot = new Vector2(0, 0.5f);
        open.AnchoredPosition = new Vector2(24, 0);
        var disc = open.SceneObject.AddComponent<Image>();
        // The 110 repeats SearchButtonSize; change the two together or the disc no longer matches
        // the button's rectangle.
        disc.Sprite = UISprites.Circle(110);
        disc.Color = SceneStyle.LavenderSoft;
        var glass = UIFactory.Rect("Icon", open.SceneObject, new Vector2(56, 56)).SceneObject.AddComponent<Image>();
        glass.Sprite = FindingSprites.Magnifier();
        glass.Color = SceneStyle.Lavender;
        // The icon lies over the disc, so it lets presses through to the disc, whose object
        // carries the Button.
        glass.RaycastTarget = false;
        var searchButton = open.SceneObject.AddComponent<Button>();

        // Made after the strips and the search button, so it covers the whole tab row when shown.
        // As a raycast target it also keeps presses from reaching the tabs underneath.
        var bar = UIFactory.Fill("SearchBar", tabsRow).SceneObject.AddComponent<Image>();
        bar.Color = SceneStyle.Surface;
        bar.RaycastTarget = true;
        var input = UIFactory.InputField("SearchInput", bar.SceneObject, "Search items", new Vector2(0, 96), 34);
        // The field stretches with the row: 28 in from the left, 210 in from the right, and 48 +
        // 48 = 96 high. The Cancel button takes 194 to 24 from the right edge (170 wide, inset
        // 24), so 16 units stay free between the two.
        input.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        input.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        input.RectTransform.OffsetMin = new Vector2(28, -48);
        input.RectTransform.OffsetMax = new Vector2(-210, 48);
        var clear = SceneWidgets.PillButton(bar.SceneObject, "BtnClearSearch", "Cancel", SceneStyle.Page, SceneStyle.Ink, 170, 96);
        clear.RectTransform.AnchorMin = clear.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        clear.RectTransform.Pivot = new Vector2(1, 0.5f);
        clear.RectTransform.AnchoredPosition = new Vector2(-24, 0);
        bar.SceneObject.SetActive(false);

        // The results sit directly in the viewport, not under the Facial or Clothes container, so
        // switching either container off does not hide them.
        var results = ItemCardGridRect(viewport, "SearchResults", itemTemplate);
        results.Panel = objects;
        results.EmptyNote = Note(objectsObj, "NoSearchResultsText", "No items match");
        var search = finding.AddComponent<ItemSearchPanel>();
        search.Panel = objects;
        search.Catalogue = catalogue;
        search.BtnSearch = searchButton;
        search.BtnClearSearch = clear;
        search.SearchInput = input;
        search.SearchBar = bar.SceneObject;
        search.Results = results;

        // The pill starts at 32 + 240 + 14 = 286, just past the owned-only filter, and ends at 286
        // + 288 = 574.
        var affordable = SceneWidgets.FilterPill(toolRow, "TogAffordable", "Within my stars", new Vector2(AffordableWidth, 72), 28, 32 + FilterWidth + 14);
        finding.AddComponent<AffordableFilter>().Toggle = affordable;

        // As wide as the row leaves beside the palette button, for the longest order's name ("Price: high to low").
        float sortAt = 32 + FilterWidth + 14 + AffordableWidth + 14;
        // With sortAt at 588, the width comes to ReferenceWidth - 812: 32 for the palette button's
        // right inset, 180 for that button, 12 for the gap and 588 already used. It is a fixed
        // width, worked out from the reference width and not from the row's actual one.
        var sort = SceneWidgets.PillButton(toolRow, "BtnSort", ItemSorting.Label(ItemSortOrder.Featured), SceneStyle.Page, SceneStyle.Ink,
            SceneStyle.ReferenceWidth - 32 - PaletteButtonWidth - 12 - sortAt, 72);
        sort.RectTransform.AnchorMin = sort.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        sort.RectTransform.Pivot = new Vector2(0, 0.5f);
        sort.RectTransform.AnchoredPosition = new Vector2(sortAt, 0);
        // Relies on the pill having a child called "Text" with a TextLabel; without either, the
        // next line throws while the scene is being built.
        var sortLabel = sort.SceneObject.Find("Text")!.GetComponent<TextLabel>()!;
        sortLabel.FontSize = 22;
        var sorter = finding.AddComponent<SortButton>();
        sorter.Button = sort;
        sorter.Label = sortLabel;

        var arranger = finding.AddComponent<ItemGridArranger>();
        arranger.Panel = objects;
        arranger.NothingAffordableText = Note(objectsObj, "NothingAffordableText", "Nothing here within your stars");
        // Lists the three ItemCardGrid instances; the per-type grids are a different component and
        // are not added here.
        arranger.Grids.AddRange([results, favourites.Facial, favourites.Clothes]);
        // The ItemDetailPanel component goes on the finding object, while its visuals go under the
        // canvas and start inactive. Putting it on those visuals would leave it asleep with them.
        DetailPanel(DetailParent(objectsObj), finding.AddComponent<ItemDetailPanel>());
    }

    /// <summary>The canvas the sheet is on: the details open over the whole scene.</summary>
    private static SceneObject DetailParent(SceneObject objectsObj)
    {
        // Climbs until an object has no parent, and returns the starting object itself if it has
        // none. The result is the canvas only when the sheet is already attached to it.
        var o = objectsObj;
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    /// <summary>A grid of cards of every type, shaped as the type grids are, directly in the item view.</summary>
    private static ItemCardGrid ItemCardGridRect(SceneObject viewport, string name, EquipButton template)
    {
        // GridRect returns an inactive object, so ItemCardGrid is added asleep and its template is
        // set before it can wake. The cell, spacing, columns and 44 padding are those ItemGrid
        // uses, which keeps both kinds of grid aligned.
        var rect = GridRect(viewport, name, L.ItemCell, L.ItemSpacing, L.ItemColumns, 44);
        var grid = rect.SceneObject.AddComponent<ItemCardGrid>();
        grid.Template = template;
        return grid;
    }

    /// <summary>A note in the middle of the item view, where "NothingOwnedText" stands.</summary>
    private static TextLabel Note(SceneObject objectsObj, string name, string text)
    {
        // Every note made here gets the same size and offset, so two shown together would print
        // over each other. Each starts hidden and ignores presses, leaving them to the grid
        // behind.
        var note = SceneWidgets.Label(objectsObj, name, text, SceneStyle.BodySize, SceneStyle.Muted);
        note.RectTransform.SizeDelta = new Vector2(800, 160);
        note.RectTransform.AnchoredPosition = new Vector2(0, 60);
        note.Wrap = true;
        note.RaycastTarget = false;
        note.SceneObject.SetActive(false);
        return note;
    }
}

public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// The favourites tab first in each strip, with its grid last in its category's container (the first grid
    /// is the one a category opens on). Made before the strips wake, so their panels collect the tabs.
    /// </summary>
    private static (ItemCardGrid Facial, ItemCardGrid Clothes) FavouritesTabStrips(CategoryContentPanel facialTabs, CategoryContentPanel clothesTabs,
        RectTransform facial, RectTransform clothes, EquipButton itemTemplate)
    {
        // The two strips get tabs and grids with identical names, so tell them apart by their
        // parent or by this tuple, not by name alone.
        return (Make(facialTabs, facial), Make(clothesTabs, clothes));

        ItemCardGrid Make(CategoryContentPanel strip, RectTransform container)
        {
            // The content must already have its ToggleGroup, which CategoryGrids adds. The
            // null-forgiving mark checks nothing: called too early, this would pass a null group
            // and the tab would not be exclusive with its neighbours.
            var content = strip.GetComponent<ScrollRect>()!.Content!.SceneObject;
            // Passing isNew gives the heart the pink style and the large caption without a
            // picture; it does not make this the strip's newTab.
            var tab = Tab(content, FavouritesTabs.TabName, "♥", content.GetComponent<ToggleGroup>()!, CustomPartTog.Zoom.FullBody, isNew: true);
            // Moves the heart ahead of the "New" tab and the type tabs, which CategoryGrids
            // created earlier.
            tab.Transform.SetAsFirstSibling();
            var grid = ItemCardGridRect(container.SceneObject, FavouritesTabs.GridName, itemTemplate);
            grid.Transform.SetAsLastSibling();
            return grid;
        }
    }

    /// <summary>What a card adds for finding items: the long press and right click, and the heart of a favourite.</summary>
    private static void FindingCard(EquipButton template)
    {
        template.SceneObject.AddComponent<ItemCardPress>();
        // The heart takes its name from ItemGridArranger's constant, so keep using that constant
        // here. It starts hidden, and it ignores presses so that they land on the card.
        var heart = SceneWidgets.Label(template.SceneObject, ItemGridArranger.FavouriteMarkName, "♥", 40, SceneStyle.Pink, bold: true);
        var rect = heart.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(52, 52);
        // Measured from the card's lower right corner: 10 in from the edge, with the 52-unit box
        // reaching from 74 to 126 above the bottom.
        rect.AnchoredPosition = new Vector2(-10, 74);
        heart.RaycastTarget = false;
        heart.SceneObject.SetActive(false);
    }

    /// <summary>The item's details over the scene, under the purchase prompts and the loading screen.</summary>
    private static void DetailPanel(SceneObject canvas, ItemDetailPanel panel)
    {
        // Added to the canvas at this moment, so it lies over the siblings already there; siblings
        // that must cover it have to come later in the order.
        var root = UIFactory.Fill("ItemDetailPanel", canvas).SceneObject;
        // A tap beside the card closes it; the card itself catches the taps on it.
        var dim = UIFactory.Fill("Dim", root).SceneObject.AddComponent<Image>();
        dim.Color = Color.Black.WithAlpha(0.45f);
        dim.RaycastTarget = true;
        var backdrop = dim.SceneObject.AddComponent<Button>();

        // Created after the dim so that it is drawn, and pressed, above it.
        var card = UIFactory.Panel("Card", root, SceneStyle.Surface, SceneStyle.CardRadius, new Vector2(900, 1180));
        card.RaycastTarget = true;
        var tile = UIFactory.Panel("Tile", card.SceneObject, SceneStyle.LavenderSoft.WithAlpha(0.55f), 40, new Vector2(420, 420));
        tile.RectTransform.AnchorMin = tile.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        tile.RectTransform.Pivot = new Vector2(0.5f, 1);
        tile.RectTransform.AnchoredPosition = new Vector2(0, -60);
        tile.RaycastTarget = false;
        var picture = UIFactory.Rect("ItemPicture", tile.SceneObject, new Vector2(380, 380)).SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // The badges are pushed 14 units outward from the tile's top corners, and the size set
        // below replaces whatever size Badge gave them.
        var left = Badge(tile.SceneObject, "ItemLeftBadge", new Vector2(0, 1), new Vector2(-14, 14));
        var right = Badge(tile.SceneObject, "ItemRightBadge", new Vector2(1, 1), new Vector2(14, 14));
        left.RectTransform.SizeDelta = right.RectTransform.SizeDelta = new Vector2(110, 110);

        // The top edge of the next text line, measured down from the card's top. The tile ends at
        // -60 - 420 = -480, so the text starts 30 below it. Each call to Line moves this value, so
        // the order of the calls is the order on the card.
        float y = -510;
        var name = Line("ItemName", "", 52, SceneStyle.Ink, bold: true, height: 70);
        var description = Line("ItemDescription", "", 34, SceneStyle.Muted, bold: false, height: 110);
        description.Wrap = true;
        // Read before the price line moves y: y is -718 here, so the centre of the 64-high line is
        // -750. Read afterwards, it would place the old price a row too low.
        var priceCentre = y - 32;
        var price = Line("ItemPrice", "", 46, SceneStyle.Ink, bold: true, height: 64);
        // The old price's text and its strike share this parent, so the panel can show or hide
        // them together through OriginalPriceGroup.
        var original = UIFactory.Rect("ItemOriginalPrice", card.SceneObject, new Vector2(160, 64)).SceneObject;
        var was = SceneWidgets.Label(original, "Text", "", 34, SceneStyle.Muted);
        was.RectTransform.Stretch();
        var originalRect = (RectTransform)original.Transform;
        originalRect.AnchorMin = originalRect.AnchorMax = new Vector2(0.5f, 1);
        originalRect.AnchoredPosition = new Vector2(190, priceCentre);
        // Added after the text so that it is drawn across it; its width is a fixed 64 and does not
        // follow the length of the price.
        UIFactory.Panel("Strike", original, SceneStyle.Muted, 0, new Vector2(64, 4));
        var owned = Line("ItemOwned", "", 32, Color.FromBytes(46, 140, 112), bold: true, height: 50);
        // The last line ends at -910. The buttons below reach 56 + 110 = 166 up from the bottom of
        // the 1180-high card, which is -1014, so 104 units remain for a taller or an additional
        // line.
        var recolour = Line("ItemRecolour", "", 32, SceneStyle.Muted, bold: false, height: 50);

        var tryOn = SceneWidgets.PillButton(card.SceneObject, "BtnTryOn", ItemDetailPanel.TryOnCaption, SceneStyle.Lavender, Color.White, 420, 110);
        tryOn.RectTransform.AnchorMin = tryOn.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        tryOn.RectTransform.Pivot = new Vector2(0.5f, 0);
        // Try-on is 420 wide around -70, so it spans -280 to 140; the heart toggle is 130 wide
        // around 220 and spans 155 to 285. Together they sit almost centred with a gap of 15.
        tryOn.RectTransform.AnchoredPosition = new Vector2(-70, 56);
        var heart = UIFactory.Toggle("TogFavourite", card.SceneObject, "♥", SceneStyle.Page, SceneStyle.PinkSoft, new Vector2(130, 110), 56);
        heart.RectTransform.AnchorMin = heart.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        heart.RectTransform.Pivot = new Vector2(0.5f, 0);
        heart.RectTransform.AnchoredPosition = new Vector2(220, 56);
        var close = SceneWidgets.PillButton(card.SceneObject, "BtnCloseDetail", "✕", SceneStyle.Page, SceneStyle.Ink, 96, 96);
        close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = new Vector2(1, 1);
        close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-28, -28);
        root.SetActive(false);

        panel.Root = root;
        panel.Picture = picture;
        panel.ItemName = name;
        panel.Description = description;
        panel.Price = price;
        panel.OriginalPrice = was;
        panel.OriginalPriceGroup = original;
        panel.LeftBadge = left;
        panel.RightBadge = right;
        panel.Owned = owned;
        panel.Recolour = recolour;
        panel.BtnTryOn = tryOn;
        // Unlike the sort button's label, this one may be null: a pill without a "Text" child
        // leaves the field empty instead of throwing.
        panel.TryOnLabel = tryOn.SceneObject.Find("Text")?.GetComponent<TextLabel>();
        panel.TogFavourite = heart;
        panel.FavouriteGlyph = heart.SceneObject.GetComponentInChildren<TextLabel>();
        panel.BtnClose = close;
        panel.Backdrop = backdrop;

        // Places a label across the card with 60 units free on each side, from y down to y -
        // height, then lowers the shared y by the height plus a gap of 14. The name, 70 high at
        // -510, leaves y at -594 for the description.
        TextLabel Line(string lineName, string text, float size, Color colour, bool bold, float height)
        {
            var label = SceneWidgets.Label(card.SceneObject, lineName, text, size, colour, bold);
            var rect = label.RectTransform;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.OffsetMin = new Vector2(60, y - height);
            rect.OffsetMax = new Vector2(-60, y);
            y -= height + 14;
            label.RaycastTarget = false;
            return label;
        }
    }
}
