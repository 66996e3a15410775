using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// Builds the usual controls as named object trees, ready to style: scenes are made by code, and the
/// panels find their controls by these names.
/// </summary>
public static class UIFactory
{
    public static readonly Color TextColor = new(0.16f, 0.17f, 0.22f);

    /// <summary>A root canvas with a portrait reference resolution.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float referenceWidth = 1080, float referenceHeight = 1920, float matchWidthOrHeight = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty rectangle.</summary>
    public static RectTransform Rect(string name, SceneObject parent, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        if (size is { } s) rt.SizeDelta = s;
        if (anchoredPosition is { } p) rt.AnchoredPosition = p;
        return rt;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, SceneObject parent, float inset = 0)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A panel: a plain colour, rounded and nine-sliced when <paramref name="cornerRadius"/> is above 0.</summary>
    public static Image Panel(string name, SceneObject parent, Color color, int cornerRadius = 0, Vector2? size = null)
    {
        var rt = Rect(name, parent, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (cornerRadius > 0)
        {
            image.Sprite = UISprites.RoundedRect(cornerRadius);
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    public static TextLabel Text(string name, SceneObject parent, string text, float fontSize = 36, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = new SceneObject(name, parent).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption in a child named "Text".</summary>
    public static Button Button(string name, SceneObject parent, string caption, Color background, Color? captionColor = null, Vector2? size = null,
        float fontSize = 36, int cornerRadius = 24)
    {
        var image = Panel(name, parent, background, cornerRadius, size ?? new Vector2(320, 110));
        var button = image.SceneObject.AddComponent<Button>();
        var label = Text("Text", image.SceneObject, caption, fontSize, captionColor ?? Color.White);
        label.RectTransform.Stretch();
        label.Wrap = false;
        return button;
    }

    /// <summary>
    /// A toggle: a rounded background that takes <paramref name="onColor"/> as its checkmark overlay when on,
    /// and a caption in a child named "Label".
    /// </summary>
    public static Toggle Toggle(string name, SceneObject parent, string caption, Color offColor, Color onColor, Vector2? size = null,
        float fontSize = 34, ToggleGroup? group = null)
    {
        var background = Panel(name, parent, offColor, 24, size ?? new Vector2(300, 100));
        var toggle = background.SceneObject.AddComponent<Toggle>();
        var check = Panel("Checkmark", background.SceneObject, onColor, 24);
        check.RectTransform.Stretch();
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var label = Text("Label", background.SceneObject, caption, fontSize);
        label.RectTransform.Stretch();
        label.Wrap = false;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// A scroll view: this object (the <see cref="ScrollRect"/>) holds "Viewport" (clipping, and catching
    /// drags between rows) and in it "Content", anchored to the top and stretched across, sized by a fitter.
    /// </summary>
    public static ScrollRect ScrollView(string name, SceneObject parent, Vector2 size, bool vertical = true, Color? background = null)
    {
        var rt = Rect(name, parent, size);
        var scroll = rt.SceneObject.AddComponent<ScrollRect>();
        var viewport = Fill("Viewport", rt.SceneObject);
        var viewportImage = viewport.SceneObject.AddComponent<Image>();
        viewportImage.Color = background ?? Color.Clear;
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Rect("Content", viewport.SceneObject);
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            fitter.VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = Vector2.Zero;
            fitter.HorizontalFit = FitMode.PreferredSize;
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A slider with a track, a fill and a round handle.</summary>
    public static Slider Slider(string name, SceneObject parent, Color track, Color fill, Vector2? size = null)
    {
        var background = Panel(name, parent, track, 12, size ?? new Vector2(600, 24));
        var slider = background.SceneObject.AddComponent<Slider>();
        var fillImage = Panel("Fill", background.SceneObject, fill, 12);
        fillImage.RectTransform.Stretch();
        fillImage.RaycastTarget = false;
        var handle = Rect("Handle", background.SceneObject, new Vector2(56, 56));
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Sprite = UISprites.Circle(64);
        handleImage.Color = Color.White;
        slider.FillRect = fillImage.RectTransform;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        return slider;
    }

    /// <summary>A text box with a "Text" child and a grey "Placeholder".</summary>
    public static InputField InputField(string name, SceneObject parent, string placeholder, Vector2? size = null, float fontSize = 36)
    {
        var background = Panel(name, parent, Color.White, 20, size ?? new Vector2(600, 100));
        var field = background.SceneObject.AddComponent<InputField>();
        var text = Text("Text", background.SceneObject, "", fontSize, alignment: TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(28, 0);
        text.RectTransform.OffsetMax = new Vector2(-28, 0);
        text.Wrap = false;
        var hint = Text("Placeholder", background.SceneObject, placeholder, fontSize, new Color(0.6f, 0.62f, 0.68f), TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch();
        hint.RectTransform.OffsetMin = new Vector2(28, 0);
        hint.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    public static Dropdown Dropdown(string name, SceneObject parent, IEnumerable<string> options, Vector2? size = null, float fontSize = 34)
    {
        var background = Panel(name, parent, Color.White, 20, size ?? new Vector2(500, 100));
        var dropdown = background.SceneObject.AddComponent<Dropdown>();
        var caption = Text("Label", background.SceneObject, "", fontSize, alignment: TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch();
        caption.RectTransform.OffsetMin = new Vector2(28, 0);
        caption.Wrap = false;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }
}
