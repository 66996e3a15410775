using System.Numerics;
using Kestrova.Engine.Text;

namespace Kestrova.Engine.UI;

/// <summary>
/// Text in its rectangle, from a TTF font. <see cref="FontSize"/> is in canvas units; glyphs are rasterised
/// at the size they take on screen, so text stays crisp whatever the canvas scale. As a layout element it
/// asks for its measured size (wrapped at its width when <see cref="Wrap"/> is on).
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    private string text = "";
    private Font? font;
    private bool bold;
    private float fontSize = 32;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private VerticalOverflow overflow = VerticalOverflow.Overflow;
    private float lineSpacing = 1;

    // The last measurement, reused while text, style and width stay the same.
    private MeasureKey lastMeasureKey;
    private Vector2 lastMeasure;

    private readonly record struct MeasureKey(string Text, Font Font, int PixelSize, float MaxWidth, float LineSpacing);

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            SetLayoutDirty();
        }
    }

    private static bool fontMissingLogged;

    // Each run says once that it cannot draw text.
    static TextLabel() => LifetimeRegistry.Register(typeof(TextLabel), () => fontMissingLogged = false, ResetOrder.Engine);

    /// <summary>The font; DejaVu Sans (regular or bold by <see cref="Bold"/>) when not set.</summary>
    public Font Font
    {
        get => font ?? (bold ? Font.DefaultBold : Font.Default);
        set { font = value; SetLayoutDirty(); }
    }

    /// <summary>The font, or null (logged once) when the default font cannot be found: the text is then left out, not the frame.</summary>
    private Font? UsableFont()
    {
        try { return Font; }
        catch (Exception ex) when (ex is FileNotFoundException or InvalidDataException or InvalidOperationException)
        {
            if (!fontMissingLogged) Log.Error($"Text cannot be drawn: {ex.Message}");
            fontMissingLogged = true;
            return null;
        }
    }

    public bool Bold { get => bold; set { bold = value; SetLayoutDirty(); } }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "the font size must be a positive number");
            fontSize = value;
            SetLayoutDirty();
        }
    }

    public TextAnchor Alignment { get => alignment; set { alignment = value; SetMeshDirty(); } }
    public bool Wrap { get => wrap; set { wrap = value; SetLayoutDirty(); } }
    public VerticalOverflow Overflow { get => overflow; set { overflow = value; SetMeshDirty(); } }

    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "line spacing must be positive");
            lineSpacing = value;
            SetLayoutDirty();
        }
    }

    public float MinWidth => -1;
    public float MinHeight => -1;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The widest line, unwrapped.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>All lines as wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var r = RectTransform.LayoutDepth > 0 ? RectTransform.rect : RectTransform.Rect;
            return Measure(wrap ? r.Width : float.PositiveInfinity).Y;
        }
    }

    /// <summary>Size of the text in canvas units when wrapped at <paramref name="maxWidth"/> canvas units.</summary>
    public Vector2 Measure(float maxWidth)
    {
        if (text.Length == 0 || UsableFont() is not { } usable) return Vector2.Zero;
        float scale = PixelScale();
        int pixelSize = Font.ToPixelSize(fontSize * scale);
        float maxPixels = float.IsFinite(maxWidth) ? MathF.Max(0, maxWidth) * scale : float.PositiveInfinity;
        var key = new MeasureKey(text, usable, pixelSize, maxPixels, lineSpacing);
        if (key == lastMeasureKey) return lastMeasure;
        var size = TextLayout.Measure(text, Style(usable, pixelSize), maxPixels) / scale;
        lastMeasureKey = key;
        lastMeasure = size;
        return size;
    }

    /// <summary>Screen pixels per canvas unit the text is shaped at (where it is drawn, but for a letterbox's shrinking).</summary>
    private float PixelScale()
    {
        var canvas = RectTransform.Canvas;
        if (canvas == null) return 1;
        float s = canvas.TextScale(RectTransform.LayoutDepth > 0);
        return s > 0 && float.IsFinite(s) ? s : 1;
    }

    private TextStyle Style(Font usable, int pixelSize) => new(usable, pixelSize,
        ((int)alignment % 3) switch { 0 => HorizontalAlignment.Left, 1 => HorizontalAlignment.Center, _ => HorizontalAlignment.Right },
        ((int)alignment / 3) switch { 0 => VerticalAlignment.Top, 1 => VerticalAlignment.Middle, _ => VerticalAlignment.Bottom },
        wrap, overflow, lineSpacing);

    protected internal override object? MainTexture => null;

    private (int Start, int End) highlight;
    private Color highlightColor = new(0.25f, 0.5f, 1f, 0.35f);

    /// <summary>A range of the text [Start, End) drawn on a band of <see cref="HighlightColor"/> (a selection); empty for none.</summary>
    public (int Start, int End) Highlight
    {
        get => highlight;
        set
        {
            var range = (System.Math.Clamp(System.Math.Min(value.Start, value.End), 0, text.Length),
                System.Math.Clamp(System.Math.Max(value.Start, value.End), 0, text.Length));
            if (range == highlight) return;
            highlight = range;
            SetMeshDirty();
        }
    }

    public Color HighlightColor { get => highlightColor; set { highlightColor = value; SetMeshDirty(); } }

    /// <summary>The caret place (0 to the text's length) nearest to a screen point, as a click there would put it.</summary>
    public int CaretAt(Vector2 screenPoint)
    {
        if (text.Length == 0 || UsableFont() is not { } usable || !RectTransform.ScreenToLocalPoint(screenPoint, out var local)) return text.Length;
        var rect = RectTransform.Rect;
        float scale = PixelScale();
        var layout = TextLayout.Layout(text, Style(usable, Font.ToPixelSize(fontSize * scale)), new Rect(0, 0, rect.Width * scale, rect.Height * scale));
        return layout.NearestCaret(new Vector2((local.X - rect.XMin) * scale, (rect.YMax - local.Y) * scale));
    }

    protected internal override void PopulateMesh(UIMeshWriter w, Rect rect)
    {
        if (text.Length == 0 || UsableFont() is not { } usable) return;
        float scale = PixelScale();
        int pixelSize = Font.ToPixelSize(fontSize * scale);
        var layout = TextLayout.Layout(text, Style(usable, pixelSize), new Rect(0, 0, rect.Width * scale, rect.Height * scale));
        if (highlight.End > highlight.Start) PopulateHighlight(w, rect, layout, scale);
        foreach (var q in layout.Glyphs)
        {
            w.UseTexture(q.Page);
            // Layout places glyphs in pixels from the rectangle's top-left, Y down; the rectangle's space is Y up.
            var min = new Vector2(rect.XMin + q.Position.XMin / scale, rect.YMax - q.Position.YMax / scale);
            var max = new Vector2(rect.XMin + q.Position.XMax / scale, rect.YMax - q.Position.YMin / scale);
            w.AddQuad(min, max, new Vector2(q.Uv.XMin, q.Uv.YMax), new Vector2(q.Uv.XMax, q.Uv.YMin), Color);
        }
    }

    /// <summary>A band behind the highlighted characters of each visible line, a line high.</summary>
    private void PopulateHighlight(UIMeshWriter w, Rect rect, TextLayoutResult layout, float scale)
    {
        w.UseTexture(null);
        foreach (var line in layout.Lines)
        {
            int from = System.Math.Max(highlight.Start, line.Start), to = System.Math.Min(highlight.End, line.Start + line.Length);
            if (to <= from) continue;
            float x0 = layout.CaretX(from), x1 = layout.CaretX(to);
            if (float.IsNaN(x0)) x0 = line.X;
            if (float.IsNaN(x1)) x1 = line.X + line.Width;
            float top = line.Baseline - layout.Ascent;
            var min = new Vector2(rect.XMin + x0 / scale, rect.YMax - (top + layout.LineHeight) / scale);
            var max = new Vector2(rect.XMin + x1 / scale, rect.YMax - top / scale);
            w.AddQuad(min, max, Vector2.Zero, Vector2.One, highlightColor);
        }
    }

    protected override void OnCloned(Component template) => lastMeasureKey = default;
}
