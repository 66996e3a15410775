using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// A short message over everything: white text on black at 70 % opacity, where <see cref="DefaultPlace"/> puts it
/// (the middle of the screen unless a scene says otherwise) unless a position is given, gone after its time. A new
/// toast replaces the one showing. It lets touches through and runs on unscaled time.
/// </summary>
public static class Toast
{
    /// <summary>Widest a toast gets before its text wraps, in canvas units of the 1080-wide reference.</summary>
    public const float MaxTextWidth = 860;

    private static ToastView? view;

    // A scene's place outlives nothing: the next run starts from the screen's centre again.
    static Toast() => LifetimeRegistry.Register(typeof(Toast), () =>
    {
        view = null;
        DefaultPlace = null;
    }, ResetOrder.Engine);

    /// <summary>
    /// Where a toast shown without a position goes: given the toast's size, its centre, both in logical screen
    /// pixels from the top-left. A scene sets it to a spot where the toast covers none of its controls; null is
    /// the screen's centre.
    /// </summary>
    public static Func<Vector2, Vector2>? DefaultPlace { get; set; }

    public static bool IsShowing => view is { IsDestroyed: false } v && v.IsShowing;

    /// <summary>The text showing now, or null.</summary>
    public static string? CurrentText => IsShowing ? view!.Label.Text : null;

    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="seconds"/>. <paramref name="position"/> is the toast's centre
    /// in logical screen pixels from the top-left; the screen's centre when null.
    /// </summary>
    public static void Show(string text, float seconds = 2, Vector2? position = null)
    {
        ThreadGuard.AssertMainThread("Toast.Show");
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds),
            "a toast shows for a positive number of seconds");
        if (position is { } p && (!float.IsFinite(p.X) || !float.IsFinite(p.Y))) throw new ArgumentException("the toast position must be finite",
            nameof(position));
        if (view is not { IsDestroyed: false }) view = ToastView.Create();
        view.Show(text, seconds, position);
    }

    public static void Hide()
    {
        if (view is { IsDestroyed: false }) view.Hide();
    }
}

/// <summary>The toast's own canvas, kept across scene loads.</summary>
internal sealed class ToastView : Component
{
    private const float FadeIn = 0.12f, FadeOut = 0.2f;

    private CanvasGroup group = null!;
    private RectTransform panel = null!;
    private float remaining, total;

    public TextLabel Label { get; private set; } = null!;

    public bool IsShowing => panel.SceneObject.ActiveSelf && remaining > 0;

    public static ToastView Create()
    {
        var root = new SceneObject("ToastCanvas");
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        root.AddComponent<CanvasScaler>();
        var view = root.AddComponent<ToastView>();

        var panelObj = new SceneObject("Toast", root);
        view.panel = panelObj.AddComponent<RectTransform>();
        var background = panelObj.AddComponent<Image>();
        background.Sprite = UISprites.RoundedRect(24);
        background.Type = ImageType.Sliced;
        background.Color = new Color(0, 0, 0, 0.7f);
        background.RaycastTarget = false;
        view.group = panelObj.AddComponent<CanvasGroup>();
        view.group.BlocksRaycasts = false;
        view.group.Interactable = false;

        var label = new SceneObject("ToastText", panelObj).AddComponent<TextLabel>();
        label.Color = Color.White;
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RectTransform.Stretch();
        view.Label = label;
        panelObj.SetActive(false);
        return view;
    }

    public void Show(string text, float seconds, Vector2? position)
    {
        Label.Text = text;
        Label.Wrap = true;
        float width = MathF.Min(Label.Measure(float.PositiveInfinity).X, Toast.MaxTextWidth);
        float height = Label.Measure(width).Y;
        panel.SizeDelta = new Vector2(MathF.Ceiling(width) + 96, MathF.Ceiling(height) + 56);
        var canvas = SceneObject.GetComponent<Canvas>()!;
        float scale = canvas.ScaleFactor;
        var screen = position ?? Toast.DefaultPlace?.Invoke(panel.SizeDelta * scale) ?? new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) screen = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        panel.AnchoredPosition = new Vector2(screen.X - Screen.Width / 2f, Screen.Height / 2f - screen.Y) / scale;
        remaining = total = seconds;
        group.Alpha = 0;
        panel.SceneObject.SetActive(true);
        panel.SetAsLastSibling();
    }

    public void Hide()
    {
        remaining = 0;
        panel.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!panel.SceneObject.ActiveSelf) return;
        remaining -= GameTime.UnscaledDeltaTime;
        if (remaining <= 0)
        {
            Hide();
            return;
        }
        float shown = total - remaining;
        group.Alpha = MathF.Min(1, MathF.Min(shown / FadeIn, remaining / FadeOut));
    }
}
