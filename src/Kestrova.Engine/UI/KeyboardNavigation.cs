namespace Kestrova.Engine.UI;

/// <summary>
/// The keyboard's way through the UI: Tab and Shift+Tab move the focus through the controls a person can
/// see and use, in reading order; Enter and Space press the focused button or toggle; Escape runs the
/// topmost <see cref="EscapeAction"/> (back, or close the overlay on top). A text field with the focus
/// keeps Enter, Space and Escape for itself.
/// </summary>
public static class KeyboardNavigation
{
    internal static void ProcessFrame()
    {
        foreach (var key in Input.KeyPresses)
        {
            try
            {
                Handle(key);
            }
            catch (Exception ex)
            {
                Log.Error($"Keyboard {key} failed: {ex}");
            }
        }
    }

    private static void Handle(Key key)
    {
        bool typing = EventSystem.Selected?.GetComponent<InputField>() is { IsFocused: true };
        switch (key)
        {
            case Key.Tab:
                MoveFocus(Input.GetKey(Key.Shift) ? -1 : 1);
                break;
            case Key.Enter or Key.Space when !typing:
                switch (EventSystem.Selected?.GetComponent<Selectable>())
                {
                    case Button b: b.Press(); break;
                    case Toggle t: t.Press(); break;
                }
                break;
            case Key.Escape when !typing:
                EscapeAction.RunTopmost();
                break;
        }
    }

    /// <summary>The controls Tab visits now: usable, on screen, and not covered by something else.</summary>
    public static IReadOnlyList<Selectable> FocusOrder() =>
        SceneObject.FindAll<Selectable>()
            .Where(IsReachable)
            .OrderBy(s => MathF.Round(((RectTransform)s.SceneObject.Transform).ScreenRect.Y / 8))
            .ThenBy(s => ((RectTransform)s.SceneObject.Transform).ScreenRect.X)
            .ToList();

    public static void MoveFocus(int direction)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        var current = EventSystem.Selected?.GetComponent<Selectable>();
        int at = current == null ? -1 : IndexOf(order, current);
        int next = at < 0 ? (direction > 0 ? 0 : order.Count - 1) : (at + direction + order.Count) % order.Count;
        EventSystem.SetSelected(order[next].SceneObject);
    }

    private static int IndexOf(IReadOnlyList<Selectable> order, Selectable s)
    {
        for (int i = 0; i < order.Count; i++)
            if (ReferenceEquals(order[i], s)) return i;
        return -1;
    }

    private static bool IsReachable(Selectable s)
    {
        if (!s.IsInteractable() || s.SceneObject.Transform is not RectTransform rt) return false;
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        return ReferenceEquals(EventSystem.FindHandler<Selectable>(EventSystem.Raycast(r.Center)), s.SceneObject);
    }
}

/// <summary>
/// What Escape does while this object is shown: go back, close an overlay. The one on the canvas drawn on
/// top wins; on one canvas, the one shown last.
/// </summary>
public sealed class EscapeAction : Component
{
    private static readonly List<EscapeAction> Shown = [];

    public UIEvent OnEscape { get; private set; } = new();

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    internal static void RunTopmost()
    {
        Shown.RemoveAll(a => a.IsDestroyed || !a.IsActiveAndEnabled);
        var top = Shown
            .Select((a, i) => (Action: a, Order: i, Sorting: (a.SceneObject.Transform as RectTransform)?.Canvas?.SortingOrder ?? int.MinValue))
            .OrderByDescending(x => x.Sorting)
            .ThenByDescending(x => x.Order)
            .Select(x => x.Action)
            .FirstOrDefault();
        top?.OnEscape.Invoke();
    }

    internal static void Reset() => Shown.Clear();
}
