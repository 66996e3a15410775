using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// Arranges the host's screen for the screen's shape. Portrait: the page above the message card, in a
/// column of the reference width (centred with page colour at the sides when the screen is wider than a
/// phone). Landscape: the page on the left and the messages beside it, so the width is used rather than
/// left empty, on a canvas short enough that the page keeps its portrait proportions.
/// </summary>
public sealed class HostLayout : Component
{
    /// <summary>From this shape (width over height) on, the messages move beside the page.</summary>
    public const float LandscapeFrom = 1.2f;
    /// <summary>The canvas height of the landscape arrangement: the tallest page fits under the bar.</summary>
    public const float LandscapeHeight = 1440;
    private const float Margin = 40;
    private const float PortraitShape = SceneStyle.ReferenceWidth / SceneStyle.ReferenceHeight;

    private CanvasScaler scaler = null!;
    private RectTransform appBar = null!;
    private RectTransform[] pages = [];
    private RectTransform log = null!;

    public bool IsLandscape { get; private set; }

    public static HostLayout Install(SceneObject canvas, RectTransform appBar, RectTransform[] pages, RectTransform log)
    {
        var layout = canvas.AddComponent<HostLayout>();
        layout.scaler = canvas.GetComponent<CanvasScaler>()!;
        layout.appBar = appBar;
        layout.pages = pages;
        layout.log = log;
        Screen.Resized += layout.Arrange;
        layout.Arrange();
        return layout;
    }

    protected override void OnDestroy() => Screen.Resized -= Arrange;

    private void Arrange()
    {
        float shape = Screen.Width / (float)Screen.Height;
        IsLandscape = shape >= LandscapeFrom;
        if (IsLandscape) ArrangeLandscape(LandscapeHeight * shape);
        else ArrangePortrait(shape);
    }

    private void ArrangePortrait(float shape)
    {
        scaler.ReferenceResolution = new Vector2(SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
        // Narrower than a phone: the width decides, as the pages were drawn for; wider: the height does, so nothing falls off.
        scaler.MatchWidthOrHeight = shape > PortraitShape ? 1 : 0;
        float width = shape > PortraitShape ? SceneStyle.ReferenceHeight * shape : SceneStyle.ReferenceWidth;
        float side = MathF.Max(0, (width - SceneStyle.ReferenceWidth) / 2);
        Span(appBar, side, side, top: 0, height: AppBar.Height);
        foreach (var page in pages) Fill(page, side + Margin, side + Margin, bottom: PageLayout.BottomReserve, top: AppBar.Height);
        log.AnchorMin = Vector2.Zero;
        log.AnchorMax = new Vector2(1, 0);
        log.Pivot = new Vector2(0.5f, 0);
        log.OffsetMin = new Vector2(side + Margin, Margin);
        log.OffsetMax = new Vector2(-(side + Margin), PageLayout.BottomReserve - Margin);
    }

    private void ArrangeLandscape(float width)
    {
        scaler.ReferenceResolution = new Vector2(SceneStyle.ReferenceWidth, LandscapeHeight);
        scaler.MatchWidthOrHeight = 1;
        float logWidth = Math.Clamp(width * 0.36f, 620, 1000);
        Span(appBar, 0, 0, top: 0, height: AppBar.Height);
        foreach (var page in pages) Fill(page, Margin, logWidth + 2 * Margin, bottom: Margin, top: AppBar.Height);
        log.AnchorMin = new Vector2(1, 0);
        log.AnchorMax = new Vector2(1, 1);
        log.Pivot = new Vector2(1, 0.5f);
        log.OffsetMin = new Vector2(-(logWidth + Margin), Margin);
        log.OffsetMax = new Vector2(-Margin, -(AppBar.Height + 16));
    }

    /// <summary>Across the canvas less the given sides, a fixed height down from the top.</summary>
    private static void Span(RectTransform rt, float left, float right, float top, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(left, -top - height);
        rt.OffsetMax = new Vector2(-right, -top);
    }

    private static void Fill(RectTransform rt, float left, float right, float bottom, float top)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
    }
}
