using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// Turns raw pointer events into UI events at the start of each frame. A press goes to the topmost raycast
/// target under the pointer (canvases by sorting order, later siblings over earlier ones), skipping what is
/// inactive, let through by a <see cref="CanvasGroup"/>, or clipped away by a <see cref="RectMask"/>.
/// Each event goes to the nearest object at or above the hit that handles it, so a drag that starts on a
/// button inside a scroll view moves the scroll view.
/// </summary>
public static class EventSystem
{
    private static readonly Dictionary<int, PointerEventData> Pointers = new();
    private static SceneObject? selected;
    private static Selectable? hovered;
    private static float dragThreshold = 10;

    static EventSystem() => LifetimeRegistry.Register(typeof(EventSystem), Reset, ResetOrder.Engine);

    /// <summary>How far (logical pixels) a pressed pointer moves before it is a drag and no longer a click.</summary>
    public static float DragThreshold
    {
        get => dragThreshold;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "the drag threshold cannot be negative");
            dragThreshold = value;
        }
    }

    /// <summary>The control that has the focus (a text field being typed into), if any.</summary>
    public static SceneObject? Selected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Pointers held down now.</summary>
    public static int PressedPointerCount => Pointers.Values.Count(p => p.Pressed);

    public static void SetSelected(SceneObject? target)
    {
        if (ReferenceEquals(target, selected)) return;
        var old = selected;
        selected = target;
        if (old is { IsDestroyed: false })
        {
            Execute<IDeselectHandler>(old, h => h.OnDeselect());
            old.GetComponent<Selectable>()?.FocusChanged();
        }
        if (target != null)
        {
            Execute<ISelectHandler>(target, h => h.OnSelect());
            target.GetComponent<Selectable>()?.FocusChanged();
        }
    }

    internal static void ProcessFrame()
    {
        foreach (var e in PointerInput.Take())
        {
            try { Handle(e); }
            catch (Exception ex) { Log.Error($"Pointer event {e} failed: {ex}"); }
        }
    }

    private static void Handle(PointerEvent e)
    {
        Input.PointerPosition = e.Position;
        switch (e.Kind)
        {
            case PointerEventKind.Down: Press(e); break;
            case PointerEventKind.Move: Move(e); break;
            case PointerEventKind.Up: Release(e); break;
            case PointerEventKind.Scroll: Scroll(e); break;
            case PointerEventKind.SecondaryClick: SecondaryClick(e); break;
        }
        if (e.Kind != PointerEventKind.Scroll && e.PointerId == 0) Hover(e.Position);
    }

    /// <summary>The control under the mouse shows it; touches (other pointer ids) hover nothing.</summary>
    private static void Hover(Vector2 position)
    {
        var under = FindHandler<Selectable>(Raycast(position))?.GetComponent<Selectable>();
        if (ReferenceEquals(under, hovered)) return;
        if (hovered is { IsDestroyed: false } old) old.SetHovered(false);
        hovered = under;
        under?.SetHovered(true);
    }

    private static void Press(PointerEvent e)
    {
        if (Pointers.TryGetValue(e.PointerId, out var stale) && stale.Pressed) Release(e with { Kind = PointerEventKind.Up });
        var hit = Raycast(e.Position);
        var data = new PointerEventData
        {
            PointerId = e.PointerId,
            Position = e.Position,
            PressPosition = e.Position,
            PointerEnter = hit,
            EligibleForClick = true,
            Pressed = true,
        };
        Pointers[e.PointerId] = data;

        var selectable = FindHandler<ISelectHandler>(hit);
        SetSelected(selectable);

        data.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = ExecuteUp<IPointerDownHandler>(hit, h => h.OnPointerDown(data)) ?? data.ClickTarget;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (data.PointerDrag != null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private static void Move(PointerEvent e)
    {
        if (!Pointers.TryGetValue(e.PointerId, out var data) || !data.Pressed) return;
        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        data.PointerEnter = Raycast(e.Position);
        if (!data.IsDragging && Vector2.Distance(e.Position, data.PressPosition) >= dragThreshold)
        {
            data.EligibleForClick = false;
            if (data.PointerDrag is { IsDestroyed: false } drag)
            {
                data.IsDragging = true;
                Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
                // The control pressed under a drag (a button in a list) lets go, as the drag now belongs elsewhere.
                if (data.PointerPress != null && data.PointerPress != drag)
                {
                    Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                    data.PointerPress = null;
                }
            }
        }
        if (data.IsDragging && data.PointerDrag is { IsDestroyed: false } target)
            Execute<IDragHandler>(target, h => h.OnDrag(data));
    }

    private static void Release(PointerEvent e)
    {
        if (!Pointers.TryGetValue(e.PointerId, out var data) || !data.Pressed) return;
        if (e.Position != data.Position) Move(e with { Kind = PointerEventKind.Move });
        data.Delta = Vector2.Zero;
        data.Pressed = false;
        var hit = Raycast(e.Position);
        data.PointerEnter = hit;
        if (data.PointerPress is { IsDestroyed: false } press) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        var clickAtRelease = FindHandler<IPointerClickHandler>(hit);
        if (data.EligibleForClick && data.ClickTarget != null && ReferenceEquals(clickAtRelease, data.ClickTarget))
            Execute<IPointerClickHandler>(data.ClickTarget, h => h.OnPointerClick(data));
        if (data.IsDragging && data.PointerDrag is { IsDestroyed: false } drag)
            Execute<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        data.IsDragging = false;
        Pointers.Remove(e.PointerId);
    }

    private static void Scroll(PointerEvent e)
    {
        var data = new PointerEventData { PointerId = e.PointerId, Position = e.Position, ScrollDelta = e.ScrollDelta };
        data.PointerEnter = Raycast(e.Position);
        ExecuteUp<IScrollHandler>(data.PointerEnter, h => h.OnScroll(data));
    }

    private static void SecondaryClick(PointerEvent e)
    {
        var data = new PointerEventData { PointerId = e.PointerId, Position = e.Position, PressPosition = e.Position };
        data.PointerEnter = Raycast(e.Position);
        ExecuteUp<IPointerSecondaryClickHandler>(data.PointerEnter, h => h.OnPointerSecondaryClick(data));
    }

    /// <summary>The topmost raycast target under a screen point (logical pixels, origin top-left), or null.</summary>
    public static SceneObject? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvas.RootCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.EnsureLayout();
            var hit = HitBelow(canvas.RectTransform, screenPoint, allowed: true, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitBelow(RectTransform rt, Vector2 point, bool allowed, bool isRoot)
    {
        var obj = rt.SceneObject;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    allowed = g.IgnoreParentGroups ? g.BlocksRaycasts : allowed && g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled && !rt.ContainsScreenPoint(point):
                    return null;
                case Canvas nested when !isRoot && !nested.Enabled:
                    return null;
            }
        }
        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform crt) continue;
            var hit = HitBelow(crt, point, allowed, isRoot: false);
            if (hit != null) return hit;
        }
        if (!allowed) return null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.IsHit(point)) return obj;
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) return null;
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        }
        return null;
    }

    private static SceneObject? ExecuteUp<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="target"/>; one failing does not stop the rest.</summary>
    public static void Execute<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception ex) { Log.Error($"{typeof(T).Name} of {c} failed: {ex}"); }
        }
    }

    internal static void Reset()
    {
        Pointers.Clear();
        selected = null;
        hovered = null;
        dragThreshold = 10;
    }
}
