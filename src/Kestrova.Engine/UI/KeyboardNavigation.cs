namespace Kestrova.Engine.UI;

/// <summary>
/// The keyboard's way through the UI: Tab and Shift+Tab move the focus through the controls a person can
/// see and use, in reading order (a <see cref="GridNavigation"/> grid is one stop, and a scroll view that
/// <see cref="ScrollRect.RevealsFocus"/> brings its hidden controls into view); the arrows move it within a
/// grid; Enter and Space press the focused button or toggle; Escape runs the topmost
/// <see cref="EscapeAction"/> (back, or close the overlay on top). A text field with the focus keeps Enter,
/// Space, Escape and the arrows for itself, and a shown <see cref="ReservedKeys"/> keeps its keys from all of this.
/// </summary>
public static class KeyboardNavigation
{
    private static readonly HashSet<Key> Taken = [];

    static KeyboardNavigation() => LifetimeRegistry.Register(typeof(KeyboardNavigation), Reset, ResetOrder.Engine);

    /// <summary>
    /// Whether the navigation acted on a press of <paramref name="key"/> this frame (moved the focus, pressed
    /// the focused control, ran an Escape action), so a scene's own use of the key stands back.
    /// </summary>
    public static bool Took(Key key) => Taken.Contains(key);

    internal static void Reset() => Taken.Clear();

    /// <summary>Whether a text field has the focus, so that the keys a person types are words, not shortcuts.</summary>
    public static bool IsTyping => EventSystem.Selected?.GetComponent<InputField>() is { IsFocused: true };

    internal static void ProcessFrame()
    {
        Taken.Clear();
        foreach (var key in Input.KeyPresses)
        {
            try
            {
                if (Handle(key)) Taken.Add(key);
            }
            catch (Exception ex)
            {
                Log.Error($"Keyboard {key} failed: {ex}");
            }
        }
    }

    private static bool Handle(Key key)
    {
        if (ReservedKeys.Holds(key)) return false;
        bool typing = IsTyping;
        switch (key)
        {
            case Key.Tab:
                return MoveFocus(Input.GetKey(Key.Shift) ? -1 : 1);
            case Key.Left or Key.Right or Key.Up or Key.Down when !typing:
                return GridNavigation.Handle(key);
            case Key.Enter or Key.Space when !typing:
                switch (FocusedControl)
                {
                    case Button b: b.Press(); return true;
                    case Toggle t: t.Press(); return true;
                    default: return false;
                }
            case Key.Escape when !typing:
                return EscapeAction.RunTopmost();
            default:
                return false;
        }
    }

    /// <summary>The control with the focus while a person can still use it where it is (not covered by an overlay since), else null.</summary>
    public static Selectable? FocusedControl =>
        EventSystem.Selected?.GetComponent<Selectable>() is { } s && IsReachable(s) ? s : null;

    /// <summary>The controls Tab visits now: usable, on screen (or in a scroll view that reveals them), and not covered by something else.</summary>
    public static IReadOnlyList<Selectable> FocusOrder()
    {
        var focused = EventSystem.Selected?.GetComponent<Selectable>();
        var grids = new HashSet<GridNavigation>();
        var stops = new List<Selectable>();
        foreach (var s in SceneObject.FindAll<Selectable>())
        {
            if (GridNavigation.Of(s) is { } grid)
            {
                if (grids.Add(grid) && grid.TabStop(focused) is { } stop) stops.Add(stop);
            }
            else if (IsReachable(s) || IsScrolledAway(s)) stops.Add(s);
        }
        return stops.OrderBy(s => ReadingKey(((RectTransform)s.SceneObject.Transform).ScreenRect)).ToList();
    }

    /// <summary>Reading order: rows of 8 logical pixels from the top, then left to right.</summary>
    internal static (float Row, float X) ReadingKey(Rect screenRect) => (MathF.Round(screenRect.Y / 8), screenRect.X);

    /// <summary>Moves the focus one stop along the Tab path (<paramref name="direction"/> 1) or back (-1); false when there is no stop.</summary>
    public static bool MoveFocus(int direction)
    {
        var order = FocusOrder();
        if (order.Count == 0) return false;
        var current = EventSystem.Selected?.GetComponent<Selectable>();
        int at = current == null ? -1 : IndexOf(order, current);
        int next = at < 0 ? (direction > 0 ? 0 : order.Count - 1) : (at + direction + order.Count) % order.Count;
        Focus(order[next]);
        return true;
    }

    /// <summary>Gives <paramref name="control"/> the focus and scrolls the views around it so that it and its ring are in sight.</summary>
    public static void Focus(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        EventSystem.SetSelected(control.SceneObject);
        if (GridNavigation.Of(control) is { } grid) grid.Remember(control.SceneObject);
        var rt = (RectTransform)control.SceneObject.Transform;
        for (var o = control.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true } scroll || scroll.Content is not { } content) continue;
            if (!IsWithin(control.SceneObject, content.SceneObject)) continue;
            if (scroll.RevealsFocus || GridNavigation.Of(control) != null) scroll.Reveal(rt, FocusRing.Reach + 2);
        }
    }

    private static int IndexOf(IReadOnlyList<Selectable> order, Selectable s)
    {
        for (int i = 0; i < order.Count; i++)
            if (ReferenceEquals(order[i], s)) return i;
        return -1;
    }

    /// <summary>Usable where it is now: interactable, with an area, and what a finger at its centre would press.</summary>
    public static bool IsReachable(Selectable s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!s.IsInteractable() || s.SceneObject.Transform is not RectTransform rt) return false;
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        return ReferenceEquals(EventSystem.FindHandler<Selectable>(EventSystem.Raycast(r.Center)), s.SceneObject);
    }

    /// <summary>
    /// A usable control scrolled out of sight in a view that reveals its controls, while the view itself is
    /// not covered (what is under the view's centre belongs to the view).
    /// </summary>
    private static bool IsScrolledAway(Selectable s)
    {
        if (!s.IsInteractable()) return false;
        for (var o = s.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true, RevealsFocus: true } scroll) continue;
            if (scroll.Content is not { } content || !IsWithin(s.SceneObject, content.SceneObject)) continue;
            var view = scroll.Viewport ?? scroll.RectTransform;
            var hit = EventSystem.Raycast(view.ScreenRect.Center);
            return hit != null && IsWithin(hit, scroll.SceneObject);
        }
        return false;
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }
}

/// <summary>
/// What Escape does while this object is shown: go back, close an overlay. The one on the canvas drawn on
/// top wins; on one canvas, the one shown last.
/// </summary>
public sealed class EscapeAction : Component
{
    private static readonly List<EscapeAction> Shown = [];

    static EscapeAction() => LifetimeRegistry.Register(typeof(EscapeAction), Reset, ResetOrder.Engine);

    public UIEvent OnEscape { get; private set; } = new();

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    /// <summary>Runs the action on top; false when none is shown.</summary>
    internal static bool RunTopmost()
    {
        Shown.RemoveAll(a => a.IsDestroyed || !a.IsActiveAndEnabled);
        var top = Shown
            .Select((a, i) => (Action: a, Order: i, Sorting: (a.SceneObject.Transform as RectTransform)?.Canvas?.SortingOrder ?? int.MinValue))
            .OrderByDescending(x => x.Sorting)
            .ThenByDescending(x => x.Order)
            .Select(x => x.Action)
            .FirstOrDefault();
        if (top == null) return false;
        top.OnEscape.Invoke();
        return true;
    }

    /// <summary>
    /// Escape, while <paramref name="holder"/> is shown, presses the button <paramref name="button"/> names
    /// then, as a tap would, when a finger could press it too (shown, usable, not covered).
    /// </summary>
    public static EscapeAction PressOnEscape(SceneObject holder, Func<Button?> button)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(button);
        var action = holder.AddComponent<EscapeAction>();
        action.OnEscape.AddListener(() =>
        {
            if (button() is { IsDestroyed: false } b && KeyboardNavigation.IsReachable(b)) b.Press();
        });
        return action;
    }

    internal static void Reset() => Shown.Clear();
}
