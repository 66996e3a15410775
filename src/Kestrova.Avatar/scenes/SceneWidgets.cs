using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The building blocks the scene builders share, so that every prompt, panel and page has the same shapes:
/// full-screen veils, rounded cards with a soft shadow, pill buttons and labels.
/// </summary>
public static class SceneWidgets
{
    /// <summary>
    /// A scene's root canvas at the reference size. The scenes are laid out for a portrait phone, so on a
    /// wider screen the canvas stands as a centred column of that shape instead of spilling off the bottom,
    /// and on a screen smaller than the smallest it is drawn for it is letterboxed.
    /// </summary>
    public static Canvas SceneCanvas(string name)
    {
        var canvas = UIFactory.Canvas(name, 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
        Frame(canvas.SceneObject.GetComponent<CanvasScaler>()!);
        // Soft backdrops reach past their edges; the column's sides stay clean.
        canvas.SceneObject.AddComponent<RectMask>();
        return canvas;
    }

    /// <summary>Gives a scaler the scenes' column and smallest size, so that what frames a scene agrees with its canvas.</summary>
    public static CanvasScaler Frame(CanvasScaler scaler)
    {
        scaler.ReferenceResolution = new Vector2(SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
        scaler.MaxAspect = SceneStyle.ReferenceWidth / SceneStyle.ReferenceHeight;
        scaler.MinimumSize = new Vector2(SceneStyle.MinimumScreenWidth, SceneStyle.MinimumScreenHeight);
        return scaler;
    }

    /// <summary>A full-screen image that catches every touch that reaches it, so nothing behind it can be used.</summary>
    public static Image Veil(SceneObject parent, string name, Color color)
    {
        var rt = UIFactory.Fill(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>
    /// A white rounded card <paramref name="width"/> wide that grows to fit the rows placed in it, stacked
    /// top-down. Its shadow and surface are its first two children and take no part in the stacking.
    /// </summary>
    public static RectTransform Card(SceneObject parent, string name, float width, Padding padding, float spacing)
    {
        var card = UIFactory.Rect(name, parent, new Vector2(width, 0));
        var layout = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = padding;
        layout.Spacing = spacing;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        card.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var shadow = Decoration(card.SceneObject, "Shadow", SceneStyle.Shadow, SceneStyle.CardRadius);
        shadow.RectTransform.OffsetMin = new Vector2(-6, -18);
        shadow.RectTransform.OffsetMax = new Vector2(6, -2);
        var surface = Decoration(card.SceneObject, "Surface", SceneStyle.Surface, SceneStyle.CardRadius);
        surface.RaycastTarget = true;
        return card;
    }

    /// <summary>A rounded shape filling its parent, outside the parent's layout.</summary>
    public static Image Decoration(SceneObject parent, string name, Color color, int cornerRadius)
    {
        var image = UIFactory.Panel(name, parent, color, cornerRadius);
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        image.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIFactory.Text(name, parent, text, size, color, alignment);
        label.Bold = bold;
        return label;
    }

    /// <summary>A pill-shaped button with a bold caption in its child "Text".</summary>
    public static Button PillButton(SceneObject parent, string name, string caption, Color background, Color captionColor,
        float width = 360, float height = SceneStyle.ButtonHeight)
    {
        int radius = (int)MathF.Min(SceneStyle.PillRadius, height / 2);
        var button = UIFactory.Button(name, parent, caption, background, captionColor, new Vector2(width, height),
            SceneStyle.ButtonTextSize, radius);
        button.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.Bold = true;
        return button;
    }

    /// <summary>
    /// A filter toggle with the look every filter shares (<see cref="global::FilterPill"/>): pinned by its left
    /// edge at <paramref name="x"/> in the middle of its row.
    /// </summary>
    public static Toggle FilterPill(SceneObject row, string name, string caption, Vector2 size, float fontSize, float x)
    {
        var toggle = UIFactory.Toggle(name, row, caption, SceneStyle.Page, SceneStyle.Lavender, size, fontSize);
        var rt = toggle.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(x, 0);
        var label = toggle.SceneObject.Find("Label")!.GetComponent<TextLabel>()!;
        label.Color = SceneStyle.Ink;
        var tick = Label(toggle.SceneObject, global::FilterPill.TickName, "✓", fontSize, Color.White, bold: true);
        tick.RectTransform.AnchorMin = new Vector2(0, 0);
        tick.RectTransform.AnchorMax = new Vector2(0, 1);
        tick.RectTransform.Pivot = new Vector2(0, 0.5f);
        tick.RectTransform.SizeDelta = new Vector2(global::FilterPill.TickRoom, 0);
        tick.RectTransform.AnchoredPosition = new Vector2(14, 0);
        tick.Wrap = false;
        tick.RaycastTarget = false;
        tick.SceneObject.SetActive(false);
        var look = toggle.SceneObject.AddComponent<global::FilterPill>();
        look.Toggle = toggle;
        look.Label = label;
        look.Tick = tick;
        look.OffCaption = SceneStyle.Ink;
        look.OnCaption = Color.White;
        return toggle;
    }

    /// <summary>Keeps a row of a stacked layout at one height instead of sharing the spare space.</summary>
    public static LayoutElement FixedHeight(SceneObject row, float height)
    {
        var element = row.GetComponent<LayoutElement>() ?? row.AddComponent<LayoutElement>();
        element.MinHeight = height;
        element.PreferredHeight = height;
        element.FlexibleHeight = 0;
        return element;
    }

    /// <summary>The safe-area panel the working interface lives in; it leaves the host's bars free when it starts.</summary>
    public static SafeAreaPanel SafeArea(SceneObject canvas)
    {
        var rt = UIFactory.Fill("SafeAreaPanel", canvas);
        var panel = rt.SceneObject.AddComponent<SafeAreaPanel>();
        panel.canvas = canvas.GetComponent<Canvas>();
        return panel;
    }
}
