using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using L = CharacterCustomSceneLayout;

public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// The view over the avatar: a top bar with the quit button, the star count and the save button, and
    /// the two category toggles at its lower right, over the stage.
    /// </summary>
    private static ViewPanel ViewBar(SceneObject parent)
    {
        var root = UIFactory.Rect("ViewPanel", parent, new Vector2(0, L.ViewFullBodyHeight)).SceneObject;
        // Collected when first shown, whole.
        root.SetActive(false);
        SceneWidgets.FixedHeight(root, L.ViewFullBodyHeight);

        var bar = UIFactory.Rect("TopBar", root);
        Pin(bar, top: true, L.TopBarHeight);
        var quit = UIFactory.Panel("QuitButton", bar.SceneObject, SceneStyle.Surface.WithAlpha(0.92f), 0, new Vector2(112, 112));
        quit.Sprite = UISprites.Circle(112);
        quit.RectTransform.AnchorMin = quit.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        quit.RectTransform.AnchoredPosition = new Vector2(40 + 56, 0);
        quit.SceneObject.AddComponent<Button>();
        quit.SceneObject.AddComponent<QuitButton>();
        var arrow = SceneWidgets.Label(quit.SceneObject, "Glyph", "‹", 84, SceneStyle.Ink, bold: true);
        arrow.RectTransform.Stretch();
        arrow.RectTransform.OffsetMin = new Vector2(-4, 10);
        arrow.Wrap = false;

        StarPill(bar.SceneObject);

        var update = SceneWidgets.PillButton(bar.SceneObject, "BtnUpdate", "Save", SceneStyle.Lavender, Color.White, 210, 100);
        update.RectTransform.AnchorMin = update.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        update.RectTransform.AnchoredPosition = new Vector2(-40 - 105, 0);
        update.Interactable = false;

        var column = UIFactory.Rect("Categories", root, new Vector2(SideColumnWidth, 260));
        column.AnchorMin = column.AnchorMax = new Vector2(1, 0);
        column.Pivot = new Vector2(1, 0);
        column.AnchoredPosition = new Vector2(-28, 34);
        var stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 20;
        stack.ChildControlHeight = stack.ChildControlWidth = true;
        var group = column.SceneObject.AddComponent<ToggleGroup>();
        var facial = CategoryToggle(column.SceneObject, "TogFacial", "Face", group, on: true);
        CategoryToggle(column.SceneObject, "TogClothes", "Clothes", group, on: false);
        _ = facial;

        // Outfit history hook: undo and redo in the bar, randomise and compare over the stage.
        EditTools(bar.SceneObject, root);

        // Photo booth hook: the camera over the stage opens it.
        PhotoBoothBuilder.CameraButton(root);

        var view = root.AddComponent<ViewPanel>();
        view.zoomInHeight = L.ViewHalfBodyHeight;
        view.zoomOutHeight = L.ViewFullBodyHeight;
        view.tweenDuration = 0.5f;
        root.SetActive(true);
        return view;
    }

    /// <summary>A star on a gold disc and the count beside it, in a white pill that grows with the count.</summary>
    private static void StarPill(SceneObject bar)
    {
        var pill = UIFactory.Panel("StarNumView", bar, SceneStyle.Surface.WithAlpha(0.92f), 50, new Vector2(200, 96));
        pill.RectTransform.AnchorMin = pill.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        // A little right of the middle, so undo and redo have room for their captions.
        pill.RectTransform.AnchoredPosition = new Vector2(36, 0);
        var row = pill.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(16, 34, 12, 12);
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        var fitter = pill.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;

        var coin = UIFactory.Panel("StarIcon", pill.SceneObject, SceneStyle.Gold, 0, new Vector2(72, 72));
        coin.Sprite = UISprites.Circle(72);
        var star = SceneWidgets.Label(coin.SceneObject, "Star", "★", 46, Color.White, bold: true);
        star.RectTransform.Stretch();
        star.Wrap = false;

        var count = SceneWidgets.Label(pill.SceneObject, "StarNum", "0", 40, SceneStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        count.RectTransform.SizeDelta = new Vector2(69, 72);
        count.Wrap = false;
    }

    /// <summary>A category toggle: its background takes the view bar's colours, its first child (the caption) turns white or black.</summary>
    private static Toggle CategoryToggle(SceneObject parent, string name, string caption, ToggleGroup group, bool on)
    {
        var background = UIFactory.Panel(name, parent, on ? Color.FromBytes(137, 75, 233) : Color.White, 40, new Vector2(SideColumnWidth, 120));
        var label = SceneWidgets.Label(background.SceneObject, "Caption", caption, 32, on ? Color.White : Color.Black, bold: true);
        label.RectTransform.Stretch();
        label.Wrap = false;
        var toggle = background.SceneObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Makes a strip as wide as its parent at the top or bottom edge. The anchors span the width,
    /// so a SizeDelta.X of 0 means full width, and the pivot lies on the same edge, so the height
    /// grows inwards. With top true and 150, the strip covers the parent's uppermost 150 units.
    /// </summary>
    private static void Pin(RectTransform rect, bool top, float height)
    {
        float y = top ? 1 : 0;
        rect.AnchorMin = new Vector2(0, y);
        rect.AnchorMax = new Vector2(1, y);
        rect.Pivot = new Vector2(0.5f, y);
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = Vector2.Zero;
    }
}
