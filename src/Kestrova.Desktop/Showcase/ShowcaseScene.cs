/*
 * Builds a demonstration screen in code, with no data from outside. Register hands Build to the
 * scene manager under Name, and Build makes a canvas with one vertical column that five helpers
 * fill from top to bottom. The first four rows have fixed heights through FixedHeight, and the
 * tile card takes the height left over. Helpers find some objects again by their names, so those
 * strings tie the methods together: the jump button looks up the "Tiles" scroll view that
 * BuildGrid makes.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Showcase;

/// <summary>
/// A tour of the UI toolkit on one portrait screen: a header with a spinning progress ring, category
/// toggles in a group, buttons (one showing a toast), a slider and a text box, and a scroll view of 200
/// coloured tiles in a grid.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// The key for both registration and SceneCatalog.FirstScene, so the two must keep using this
    /// constant.
    /// </summary>
    public const string Name = "Showcase";

    private static readonly Color Page = new(0.965f, 0.955f, 0.94f);
    private static readonly Color Accent = Color.FromBytes(137, 75, 233);
    private static readonly Color AccentSoft = Color.FromBytes(235, 226, 252);
    private static readonly Color Card = Color.White;
    private static readonly Color Ink = new(0.16f, 0.17f, 0.22f);
    private static readonly Color Muted = new(0.45f, 0.46f, 0.52f);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var canvas = UIFactory.Canvas("ShowcaseCanvas");
        var root = canvas.SceneObject;
        var background = root.AddComponent<Image>();
        background.Color = Page;

        var column = UIFactory.Fill("Column", root, inset: 0);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(48, 48, 48, 48);
        layout.Spacing = 36;
        // With expansion off, spare height goes to the row that asks for it. The fixed rows take
        // 250 + 110 + 110 + 250 = 720, the four gaps 144 and the padding 96, so the tile card gets
        // what remains beyond 960.
        layout.ChildForceExpandHeight = false;

        // The order of these calls is the order of the rows on the screen.
        BuildHeader(column.SceneObject);
        BuildCategories(column.SceneObject);
        BuildActions(column.SceneObject);
        BuildSettings(column.SceneObject);
        BuildGrid(column.SceneObject);
    }

    private static void BuildHeader(SceneObject parent)
    {
        var header = UIFactory.Panel("Header", parent, Accent, 40);
        FixedHeight(header.SceneObject, 250);

        var title = UIFactory.Text("Title", header.SceneObject, "Kestrova UI", 64, Color.White, TextAnchor.UpperLeft);
        title.Bold = true;
        title.RectTransform.AnchorMin = new Vector2(0, 0);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        // The text stretches with the header, and the offsets are insets from its edges. The 220
        // on the right leaves room for the progress ring; the subtitle keeps the same margin.
        title.RectTransform.OffsetMin = new Vector2(56, 40);
        title.RectTransform.OffsetMax = new Vector2(-220, -70);

        var subtitle = UIFactory.Text("Subtitle", header.SceneObject, "Controls, layout, scrolling and tweens", 34,
            new Color(1, 1, 1, 0.85f), TextAnchor.LowerLeft);
        subtitle.RectTransform.AnchorMin = new Vector2(0, 0);
        subtitle.RectTransform.AnchorMax = new Vector2(1, 1);
        subtitle.RectTransform.OffsetMin = new Vector2(56, 60);
        subtitle.RectTransform.OffsetMax = new Vector2(-220, -40);

        var ringTrack = UIFactory.Rect("RingTrack", header.SceneObject, new Vector2(132, 132));
        ringTrack.AnchorMin = ringTrack.AnchorMax = new Vector2(1, 0.5f);
        // With a centred pivot, the 132-wide ring spans 54 to 186 units from the right edge,
        // inside the 220 that the texts leave free.
        ringTrack.AnchoredPosition = new Vector2(-120, 0);
        var track = ringTrack.SceneObject.AddComponent<Image>();
        track.Sprite = UISprites.Ring(132, 14);
        track.Color = new Color(1, 1, 1, 0.25f);

        // A child filling the track and using the same ring sprite, so the white arc lies exactly
        // over the faint full circle.
        var ring = UIFactory.Fill("Progress", ringTrack.SceneObject).SceneObject.AddComponent<Image>();
        ring.Sprite = UISprites.Ring(132, 14);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.1f;
        ring.Color = Color.White;
        // Starts from the FillAmount set above, so the arc swings between 0.1 and 0.95 at 1.6
        // seconds each way; -1 loops without end.
        ring.TweenFillAmount(0.95f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildCategories(SceneObject parent)
    {
        var row = UIFactory.Rect("Categories", parent);
        FixedHeight(row.SceneObject, 110);
        var rowLayout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 24;
        var group = row.SceneObject.AddComponent<ToggleGroup>();
        foreach (var (name, caption) in new[] { ("TogTops", "Tops"), ("TogBottoms", "Bottoms"), ("TogShoes", "Shoes") })
        {
            var toggle = UIFactory.Toggle(name, row.SceneObject, caption, Card, Accent, group: group);
            // "Label" must match the child name UIFactory.Toggle gives its caption; a missing
            // child would throw here.
            var label = toggle.SceneObject.Find("Label")!.GetComponent<TextLabel>()!;
            toggle.OnValueChanged.AddListener(on => label.Color = on ? Color.White : Ink);
            // Set before IsOn, so that the white which the listener gives the selected toggle is
            // not painted over. It also colours the toggles that start off and may raise no
            // change.
            label.Color = Ink;
            toggle.IsOn = name == "TogTops";
        }
    }

    private static void BuildActions(SceneObject parent)
    {
        var row = UIFactory.Rect("Actions", parent);
        FixedHeight(row.SceneObject, 110);
        var rowLayout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 24;

        var toast = UIFactory.Button("BtnToast", row.SceneObject, "Show toast", Accent);
        toast.OnClick.AddListener(() => Toast.Show("Your changes have been saved!", 2));

        var shuffle = UIFactory.Button("BtnShuffle", row.SceneObject, "Jump", AccentSoft, Accent);
        shuffle.OnClick.AddListener(() =>
        {
            // Looked up at click time because the grid is built after this row. If no such view
            // exists, the click does nothing.
            var scroll = SceneObject.Find("Tiles")?.GetComponent<ScrollRect>();
            if (scroll == null) return;
            // Goes to the farther end: from 0.7 it scrolls to 0, from 0.2 to 1, and from exactly
            // 0.5 to 1.
            float to = scroll.VerticalNormalizedPosition > 0.5f ? 0 : 1;
            scroll.TweenVerticalNormalizedPos(to, 0.6f).SetEase(Ease.InOutCubic);
        });

        var disabled = UIFactory.Button("BtnDisabled", row.SceneObject, "Disabled", Muted);
        disabled.Interactable = false;
    }

    private static void BuildSettings(SceneObject parent)
    {
        var card = UIFactory.Panel("Settings", parent, Card, 32);
        FixedHeight(card.SceneObject, 250);

        var caption = UIFactory.Text("VolumeCaption", card.SceneObject, "Volume", 32, Muted, TextAnchor.MiddleLeft);
        caption.RectTransform.AnchorMin = new Vector2(0, 1);
        caption.RectTransform.AnchorMax = new Vector2(0, 1);
        caption.RectTransform.Pivot = new Vector2(0, 1);
        caption.RectTransform.SizeDelta = new Vector2(220, 80);
        // The caption starts 20 below the card's top and is 80 high, so its middle lies at 60. The
        // slider has its pivot at mid-height and sits at -60, which puts both on one line.
        caption.RectTransform.AnchoredPosition = new Vector2(40, -20);

        var slider = UIFactory.Slider("VolumeSlider", card.SceneObject, AccentSoft, Accent, new Vector2(660, 22));
        slider.RectTransform.AnchorMin = slider.RectTransform.AnchorMax = new Vector2(1, 1);
        slider.RectTransform.Pivot = new Vector2(1, 0.5f);
        slider.RectTransform.AnchoredPosition = new Vector2(-56, -60);
        slider.Value = 0.6f;
        slider.HandleRect!.GetComponent<Image>()!.Color = Accent;

        var field = UIFactory.InputField("NameInput", card.SceneObject, "Your avatar's name", new Vector2(0, 96), 34);
        field.RectTransform.AnchorMin = new Vector2(0, 0);
        field.RectTransform.AnchorMax = new Vector2(1, 0);
        field.RectTransform.Pivot = new Vector2(0.5f, 0);
        // The anchors span the card's width, so -80 means 80 less than the card, 40 on each side.
        // The box reaches 28 + 96 = 124 from the bottom; the caption ends at 150, leaving a gap of
        // 26.
        field.RectTransform.SizeDelta = new Vector2(-80, 96);
        field.RectTransform.AnchoredPosition = new Vector2(0, 28);
        field.GetComponent<Image>()!.Color = Page;
        field.CharacterLimit = 24;
        // Ending the edit with an empty box shows no greeting.
        field.OnEndEdit.AddListener(text => { if (text.Length > 0) Toast.Show($"Hello, {text}!", 1.5f); });
    }

    private static void BuildGrid(SceneObject parent)
    {
        var card = UIFactory.Panel("TilesCard", parent, Card, 32);
        // The only row with a flexible height, which is why it absorbs the column's spare space.
        card.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;

        var scroll = UIFactory.ScrollView("Tiles", card.SceneObject, Vector2.Zero);
        scroll.RectTransform.Stretch();
        scroll.RectTransform.OffsetMin = new Vector2(16, 16);
        scroll.RectTransform.OffsetMax = new Vector2(-16, -16);
        var content = scroll.Content!;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        // Four columns need 4 * 208 + 3 * 20 + 2 * 24 = 940 units of width, so check that sum
        // against the card before changing the cell size, spacing or column count.
        grid.CellSize = new Vector2(208, 196);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = Padding.Uniform(24);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;

        for (int i = 0; i < 200; i++)
        {
            // Declared inside the loop so each click handler captures its own number. Capturing i
            // would share one variable, which holds 200 once the loop has ended.
            int number = i + 1;
            var tile = UIFactory.Button($"Tile{number}", content.SceneObject, "", TileColor(i), Ink, cornerRadius: 28);
            // Relies on UIFactory.Button naming its caption child "Text".
            var label = tile.SceneObject.Find("Text")!.GetComponent<TextLabel>()!;
            label.Text = $"Item {number}";
            label.FontSize = 32;
            label.Color = new Color(0.2f, 0.2f, 0.28f);
            label.Alignment = TextAnchor.LowerCenter;
            label.RectTransform.OffsetMin = new Vector2(0, 22);
            var dot = UIFactory.Rect("Icon", tile.SceneObject, new Vector2(84, 84));
            dot.AnchorMin = dot.AnchorMax = new Vector2(0.5f, 0.6f);
            var icon = dot.SceneObject.AddComponent<Image>();
            icon.Sprite = UISprites.Circle(84);
            icon.Color = new Color(1, 1, 1, 0.7f);
            // The circle lies over the button, so it must not take the pointer; a press on it then
            // counts for the tile.
            icon.RaycastTarget = false;
            tile.OnClick.AddListener(() => Toast.Show($"Item {number}", 1));
        }
    }

    /// <summary>A row of the column that keeps its height: a row of controls would otherwise share the spare height.</summary>
    private static void FixedHeight(SceneObject row, float height)
    {
        var element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.FlexibleHeight = 0;
    }

    /// <summary>Soft pastel hues around the colour wheel.</summary>
    private static Color TileColor(int i)
    {
        // Keeps the fraction of the product, so neighbouring tiles get hues far apart: i = 0 gives
        // 0, 1 gives about 0.618, and 2 gives 1.236, which wraps to about 0.236.
        float hue = i * 0.61803f % 1f;
        return FromHsv(hue, 0.28f, 0.97f);
    }

    /// <summary>
    /// Takes a hue from 0 up to 1, with saturation and value from 0 to 1. Each channel runs the
    /// same formula, shifted round the six-part colour wheel by its own n.
    /// </summary>
    private static Color FromHsv(float h, float s, float v)
    {
        float r = Channel(5), g = Channel(3), b = Channel(1);
        return new Color(r, g, b);

        float Channel(float n)
        {
            float k = (n + h * 6) % 6;
            // The clamped term runs from 0, which leaves the channel at v, to 1, which lowers it
            // to v - v * s. For hue 0, s 0.28 and v 0.97, red has k = 5 and stays 0.97, while
            // green (k = 3) and blue (k = 1) drop to about 0.70, a pale red.
            return v - v * s * MathF.Max(0, MathF.Min(MathF.Min(k, 4 - k), 1));
        }
    }
}
