/*
 * Assembles the bottom sheet of the character editor: tab strips, tool row, item grids, colour
 * palettes and the panel that controls them. Sheet builds everything under an inactive panel
 * object, fills in the panel's fields, lets FindingTools add its controls, and wakes the panel
 * last. CategoryGrids runs once per category and creates each tab together with its grid, or with
 * a palette for the skin. The smaller helpers return grids and strips switched off, so components
 * are configured before they wake. Sibling order in the viewport decides what covers what, so the
 * order of creation matters.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;
using L = CharacterCustomSceneLayout;

public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// What Sheet hands back to its caller. A first tab is null when its category lists no types.
    /// Palettes holds the skin's palette as well, whereas the panel itself is given just the ones
    /// that open over a grid.
    /// </summary>
    private sealed record SheetParts(
        CategoryContentPanel FacialTabs,
        CategoryContentPanel ClothesTabs,
        CustomPartTog? FirstFacialTab,
        CustomPartTog? FirstClothesTab,
        IReadOnlyList<ColorButtonsLoader> Palettes,
        CustomObjectsPanel Objects);

    /// <summary>Types whose tab frames the head and shoulders; the rest show the whole figure.</summary>
    private static readonly HashSet<EquipType> HalfBodyTypes =
    [
        EquipType.Face, EquipType.Hair, EquipType.Eyes, EquipType.Eyebrow, EquipType.Nose, EquipType.Mouth,
        EquipType.Ears, EquipType.Moustache, EquipType.Hat, EquipType.Glasses, EquipType.Necklace,
    ];

    /// <summary>
    /// The bottom sheet: the tab strips of the two categories, the filter row, and the item panel whose
    /// scrolling view holds the grids of both categories and the palettes.
    /// </summary>
    private static SheetParts Sheet(SceneObject parent, CharacterCustomSceneData data, EquipButton itemTemplate,
        ColorButton colorTemplate, EquipsManager equips)
    {
        var sheet = UIFactory.Panel("Sheet", parent, SceneStyle.Surface, SceneStyle.CardRadius);
        sheet.RaycastTarget = true;
        var element = sheet.SceneObject.AddComponent<LayoutElement>();
        // Claims the height left over in the parent's layout.
        element.FlexibleHeight = 1;
        var stack = sheet.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(0, 0, 18, 0);
        stack.ChildControlHeight = stack.ChildControlWidth = true;
        // Without forced expansion the two fixed rows keep their heights, and the item panel, the
        // child given a flexible height here, takes what remains.
        stack.ChildForceExpandHeight = false;
        stack.ChildForceExpandWidth = true;

        var tabsRow = UIFactory.Rect("Tabs", sheet.SceneObject).SceneObject;
        SceneWidgets.FixedHeight(tabsRow, L.TabRowHeight);
        var toolRow = UIFactory.Rect("Tools", sheet.SceneObject).SceneObject;
        SceneWidgets.FixedHeight(toolRow, L.ToolRowHeight);
        FilterRow(toolRow);

        var objectsObj = UIFactory.Rect("CustomObjectsPanel", sheet.SceneObject).SceneObject;
        // Kept off until it is whole, so that it collects every control when it first wakes.
        objectsObj.SetActive(false);
        objectsObj.AddComponent<LayoutElement>().FlexibleHeight = 1;
        var scroll = UIFactory.ScrollView("ItemScrollView", objectsObj, Vector2.Zero);
        scroll.RectTransform.Stretch();
        scroll.MovementType = ScrollMovementType.Clamped;
        var viewport = scroll.Viewport!.SceneObject;
        // The grids are parented to the viewport themselves, so the content object that comes with
        // the scroll view is not used. The reference is cleared as well, so that the scroll view
        // does not keep pointing at a destroyed object.
        SceneObject.Destroy(scroll.Content!.SceneObject);
        scroll.Content = null;

        var palettesByType = new Dictionary<EquipType, ColorSettingsCode>();
        // Turns the code-to-type pairs round into one palette per type. TryAdd keeps the first: if
        // two codes name Hair, the first gets the palette and the second is skipped without an
        // exception.
        foreach (var (code, type) in data.ColorPalettes) palettesByType.TryAdd(type, code);

        // Facial starts shown and Clothes hidden, matching the one strip that is woken below.
        var facial = Container(viewport, "Facial", active: true);
        var clothes = Container(viewport, "Clothes", active: false);
        var backdrop = UIFactory.Fill("ColorPalettesBackGroundImg", viewport).SceneObject.AddComponent<Image>();
        backdrop.Color = SceneStyle.Surface;
        backdrop.SceneObject.SetActive(false);
        // The shelf itself stays active; each palette on it starts inactive, so it shows nothing
        // until one is opened.
        var paletteShelf = Container(viewport, "Palettes", active: true);

        var palettes = new List<ColorButtonsLoader>();
        var facialTabs = TabStrip(tabsRow, "FacialTabs", EquipCategory.Facial);
        var clothesTabs = TabStrip(tabsRow, "ClothesTabs", EquipCategory.Clothes);
        // Both calls add to palettes and to the equips manager's loaders, facial first, and need
        // palettesByType to be filled already.
        var facialNew = CategoryGrids(EquipCategory.Facial, data.FacialEquipType, facial, facialTabs, out var firstFacial);
        var clothesNew = CategoryGrids(EquipCategory.Clothes, data.ClothesEquipType, clothes, clothesTabs, out var firstClothes);
        // Has to follow both CategoryGrids calls, which add the toggle groups the heart tabs join.
        var favourites = FavouritesTabStrips(facialTabs, clothesTabs, facial, clothes, itemTemplate);
        // Only now are the facial tabs complete, the heart included. The clothes strip is left
        // asleep, since both strips fill the same row.
        facialTabs.SceneObject.SetActive(true);

        // The palettes that open over an item grid. The skin's is in palettes but not here,
        // because it stands in its category as a grid of its own.
        var overlays = new List<ColorButtonsLoader>();
        foreach (var (type, code) in palettesByType)
        {
            // The skin's palette is made by CategoryGrids when a category lists Skin; making one
            // here too would give the skin two.
            if (type == EquipType.Skin) continue;
            var loader = PaletteGrid(paletteShelf.SceneObject, "Palette" + type, code, type, colorTemplate);
            palettes.Add(loader);
            overlays.Add(loader);
        }

        var note = SceneWidgets.Label(objectsObj, "NothingOwnedText", "Nothing owned here yet.\nItems you buy show up in this list.",
            SceneStyle.BodySize, SceneStyle.Muted);
        note.RectTransform.SizeDelta = new Vector2(800, 160);
        note.RectTransform.AnchoredPosition = new Vector2(0, 60);
        note.Wrap = true;
        note.RaycastTarget = false;
        note.SceneObject.SetActive(false);

        var open = FloatingButton(objectsObj, "BtnColorPalette", "Colours", Color.FromBytes(236, 92, 146));
        // Sits exactly where the "Colours" button does, so it starts hidden and just one of the
        // two is seen.
        var done = FloatingButton(objectsObj, "BtnConfirmColor", "Done", SceneStyle.Lavender);
        done.SceneObject.SetActive(false);

        // Added while its object is inactive, so the fields below are set before the component can
        // wake.
        var objects = objectsObj.AddComponent<CustomObjectsPanel>();
        objects.facial = facial;
        objects.clothes = clothes;
        objects.facialNew = facialNew;
        objects.clothesNew = clothesNew;
        objects.colorPalettes = [.. overlays];
        objects.ColorPalettesBackGroundImg = backdrop;
        objects.BtnColorPalette = open;
        objects.BtnConfirmColor = done;
        objects.scrollRect = scroll;
        FindingTools(tabsRow, toolRow, viewport, objectsObj, objects, itemTemplate, [facialTabs, clothesTabs], favourites);
        // A palette opens over whatever grid is showing, the search's and the favourites' among them: its
        // backdrop and shelf come last in the view, so they are drawn, and pressed, above every grid.
        backdrop.RectTransform.SetAsLastSibling();
        // The shelf must be moved after the backdrop; the other way round, the backdrop would
        // cover the swatches.
        paletteShelf.SetAsLastSibling();
        objectsObj.SetActive(true);

        return new SheetParts(facialTabs, clothesTabs, firstFacial, firstClothes, palettes, objects);

        // Fills one category: a "New" grid and tab first, then a grid and tab for each type in the
        // order given. It returns the "New" grid, and sets firstTab to the first type's tab.
        EquipAssetSOLoader CategoryGrids(EquipCategory category, IReadOnlyList<EquipType> types, RectTransform container,
            CategoryContentPanel tabs, out CustomPartTog? firstTab)
        {
            var content = tabs.GetComponent<ScrollRect>()!.Content!.SceneObject;
            // One group per strip, so picking a tab releases the others of its own category and
            // leaves the other strip alone.
            var group = content.AddComponent<ToggleGroup>();
            var newName = "New" + category;
            var newGrid = ItemGrid(container.SceneObject, newName, itemTemplate);
            newGrid.IsNewTab = true;
            newGrid.EquipCategory = category;
            // The "New" grid belongs to no single type, so it gets UnSupport, with IsNewTab
            // telling it apart.
            newGrid.EquipTypeToLoad = EquipType.UnSupport;
            equips.equipAssetLoaders.Add(newGrid);
            var newTab = Tab(content, "Tog" + newName, "New", group,
                category == EquipCategory.Facial ? CustomPartTog.Zoom.HalfBody : CustomPartTog.Zoom.FullBody, isNew: true);
            // Hidden at first; the strip's panel receives it as newTab and so can reach it while
            // it is inactive.
            newTab.SceneObject.SetActive(false);
            tabs.newTab = newTab;
            tabs.categoryRectTransform = container;

            // Set before the loop so that an empty list of types returns null.
            firstTab = null;
            foreach (var type in types)
            {
                var zoom = HalfBodyTypes.Contains(type) ? CustomPartTog.Zoom.HalfBody : CustomPartTog.Zoom.FullBody;
                // Both conditions count: Skin without a palette falls through to the ordinary
                // branch and gets an item grid with IsUsingColorPalette false.
                if (type == EquipType.Skin && palettesByType.TryGetValue(type, out var skinCode))
                {
                    // The skin has no items to pick, only its colours: its tab opens the skin palette.
                    palettes.Add(PaletteGrid(container.SceneObject, type.ToString(), skinCode, type, colorTemplate));
                }
                else
                {
                    // The grid is named after its type and the tab after "Tog" plus the type; the
                    // skin's palette follows the same naming.
                    var grid = ItemGrid(container.SceneObject, type.ToString(), itemTemplate);
                    grid.EquipTypeToLoad = type;
                    grid.EquipCategory = category;
                    grid.IsUsingColorPalette = palettesByType.ContainsKey(type);
                    equips.equipAssetLoaders.Add(grid);
                }
                var tab = Tab(content, "Tog" + type, EquipTypeCaptions.Of(type), group, zoom, isNew: false, type);
                // The "New" tab does not count here. With types Skin and Face, the skin's tab is
                // the one that starts open.
                if (firstTab == null)
                {
                    firstTab = tab;
                    // Switched on without raising the toggle's change event, so nothing reacts
                    // while the sheet is half built. For the same reason the sprite has to be
                    // changed by hand on the next line.
                    tab.Toggle!.SetIsOnWithoutNotify(true);
                    tab.ChangeTogSprite(true);
                }
            }
            return newGrid;
        }
    }

    /// <summary>
    /// A full-size layer in the viewport; its children are stacked in the order the containers are
    /// made.
    /// </summary>
    private static RectTransform Container(SceneObject viewport, string name, bool active)
    {
        var rect = UIFactory.Fill(name, viewport);
        rect.SceneObject.SetActive(active);
        return rect;
    }

    /// <summary>A grid of item cards under its category's container, hidden until its tab opens it.</summary>
    private static EquipAssetSOLoader ItemGrid(SceneObject container, string name, EquipButton template)
    {
        var rect = GridRect(container, name, L.ItemCell, L.ItemSpacing, L.ItemColumns, 44);
        // The object is inactive already, so the template, and the type and category the caller
        // sets, are in place before the loader wakes.
        var loader = rect.SceneObject.AddComponent<EquipAssetSOLoader>();
        loader.EquipButtonTemplate = template;
        return loader;
    }

    /// <summary>
    /// Builds a hidden grid of swatches; the caller chooses the parent, which is the shelf for
    /// overlays and the category's container for the skin.
    /// </summary>
    private static ColorButtonsLoader PaletteGrid(SceneObject container, string name, ColorSettingsCode code, EquipType type, ColorButton template)
    {
        var rect = GridRect(container, name, L.PaletteCell, 30, L.PaletteColumns, 60);
        var loader = rect.SceneObject.AddComponent<ColorButtonsLoader>();
        loader.colorButton = template;
        loader.colorSettingsCode = code;
        loader.equipTypeToColor = type;
        return loader;
    }

    private static RectTransform GridRect(SceneObject container, string name, Vector2 cell, float spacing, int columns, int sidePadding)
    {
        var rect = UIFactory.Rect(name, container);
        // Switched off before any component is added, so none wakes half configured. Whoever opens
        // the grid has to activate it.
        rect.SceneObject.SetActive(false);
        // Pinned to the parent's top edge across its full width, with the top as pivot, so the
        // grid grows downwards as rows are added. The zero SizeDelta means exactly the parent's
        // width; the height comes from the ContentSizeFitter.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        // Rows stand 6 units further apart than columns: the palettes' spacing of 30 gives 36
        // between rows.
        grid.Spacing = new Vector2(spacing, spacing + 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        // Leaves 16 above the first row and 200 below the last, so the last row can be scrolled
        // well clear of the view's bottom edge.
        grid.Padding = new Padding(sidePadding, sidePadding, 16, 200);
        grid.ChildAlignment = TextAnchor.UpperLeft;
        // Receives the same side padding as the layout; take both from the one parameter so they
        // stay equal.
        rect.SceneObject.AddComponent<GridRowStart>().MinSidePadding = sidePadding;
        rect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The arrows walk the cards and swatches; Tab treats the grid as one stop.
        rect.SceneObject.AddComponent<GridNavigation>();
        return rect;
    }

    /// <summary>A strip of tabs that scrolls sideways when the tabs are wider than the screen.</summary>
    private static CategoryContentPanel TabStrip(SceneObject row, string name, EquipCategory category)
    {
        var scroll = UIFactory.ScrollView(name, row, Vector2.Zero, vertical: false);
        scroll.RectTransform.Stretch();
        scroll.MovementType = ScrollMovementType.Clamped;
        // Tab reaches the tabs past the strip's edge too, scrolling them in.
        scroll.RevealsFocus = true;
        var content = scroll.Content!.SceneObject;
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new Padding(32, 32, 20, 20);
        layout.Spacing = 16;
        // The layout places the tabs but does not size them, so each keeps the 164 by 124 that Tab
        // gives it.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // Shown once its tabs are in, so the panel collects them when it wakes.
        scroll.SceneObject.SetActive(false);
        // Added after the strip is switched off, so it does not wake before its category, tabs and
        // container are set.
        var panel = scroll.SceneObject.AddComponent<CategoryContentPanel>();
        panel.category = category;
        return panel;
    }

    /// <summary>A tab: a rounded tile with the type's picture over its caption; the open tab is tinted and edged.</summary>
    private static CustomPartTog Tab(SceneObject content, string name, string caption, ToggleGroup group, CustomPartTog.Zoom zoom,
        bool isNew, EquipType type = EquipType.UnSupport)
    {
        // Wide enough for "Necklace" and "Trousers" with room at the tile's rounded sides.
        var rect = UIFactory.Rect(name, content, new Vector2(164, 124));
        var image = rect.SceneObject.AddComponent<Image>();
        // The tile sprites are 40 * 2 + 2 = 82 units square with 40-unit borders. Slicing
        // stretches just the middle, so the corners stay round on a 164 by 124 tab.
        image.Type = ImageType.Sliced;
        var accent = isNew ? SceneStyle.Pink : SceneStyle.Lavender;
        var soft = isNew ? SceneStyle.PinkSoft : SceneStyle.LavenderSoft;
        var label = SceneWidgets.Label(rect.SceneObject, "Caption", caption, isNew ? 34 : 22, isNew ? SceneStyle.Pink : SceneStyle.Ink, bold: true);
        label.RectTransform.Stretch();
        // These offsets must come after Stretch. On a type tab they leave the caption a band from
        // 6 to 124 - 82 = 42 above the bottom, under the picture; "New" and the heart use the full
        // height.
        if (!isNew) label.RectTransform.OffsetMax = new Vector2(0, -82);
        label.RectTransform.OffsetMin = new Vector2(0, isNew ? 0 : 6);
        label.Wrap = false;
        label.RaycastTarget = false;
        if (!isNew)
        {
            var picture = UIFactory.Rect("Icon", rect.SceneObject, new Vector2(74, 74), new Vector2(0, 14)).SceneObject.AddComponent<Image>();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            // Until the pack's picture arrives (and for the skin, for good) a soft disc stands in.
            picture.Sprite = UISprites.Circle(74);
            // The skin keeps this fixed skin tone and gets no TabIcon, so no loader is given its
            // picture.
            picture.Color = type == EquipType.Skin ? Color.FromBytes(241, 200, 172) : soft;
            if (type != EquipType.Skin)
            {
                var loader = rect.SceneObject.AddComponent<TabIcon>();
                loader.equipType = type;
                loader.icon = picture;
            }
        }
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Group = group;
        var tab = rect.SceneObject.AddComponent<CustomPartTog>();
        tab.zoom = zoom;
        tab.Toggle = toggle;
        tab.image = image;
        // Tile draws a new texture on every call, so each tab owns its pair of sprites and the
        // names are merely labels. For the off sprite a thickness of 0 makes Tile use the fill
        // alone.
        tab.isOnSprite = CardSprites.Tile(40, soft, accent, 6, "tab-on-" + (isNew ? "new" : "type"));
        tab.isOffSprite = CardSprites.Tile(40, SceneStyle.Page, SceneStyle.Page, 0, "tab-off");
        // Every tab starts in its off look; CategoryGrids changes the one that begins open.
        image.Sprite = tab.isOffSprite;
        return tab;
    }

    /// <summary>The owned-only filter's width; the other tools of its row stand after it.</summary>
    internal const float FilterWidth = 240;

    /// <summary>The owned-only filter: a switch-like toggle as the only direct control of its panel.</summary>
    private static void FilterRow(SceneObject row)
    {
        var panelObj = UIFactory.Fill("CustomPanel", row).SceneObject;
        // The panel is off while the toggle is made, so CustomPanel finds it in place when it
        // first wakes.
        panelObj.SetActive(false);
        // The 32 is the pill's left start; FindingTools counts 32 + FilterWidth + 14 for the tool
        // after it, so a change here must be repeated there.
        SceneWidgets.FilterPill(panelObj, "TogFilter", "Owned only", new Vector2(FilterWidth, 72), 30, 32);
        panelObj.AddComponent<CustomPanel>();
        panelObj.SetActive(true);
    }

    /// <summary>The palette's buttons' width, at the right of the tool row after the filters and the sort.</summary>
    internal const float PaletteButtonWidth = 180;

    /// <summary>
    /// Both palette buttons come from here and share one place; the caller decides which of them
    /// starts visible.
    /// </summary>
    private static Button FloatingButton(SceneObject parent, string name, string caption, Color colour)
    {
        var button = SceneWidgets.PillButton(parent, name, caption, colour, Color.White, PaletteButtonWidth, 96);
        button.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 30;
        var rect = button.RectTransform;
        // Anchored to the parent's top right corner with the pivot at the button's own bottom
        // right, so it stands on the item panel's top edge and reaches up into the tool row. The
        // inset of 32 and PaletteButtonWidth are both subtracted in the sort button's width.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-32, 0);
        return button;
    }
}
