using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// A rectangle placed relative to its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the pivot's offset from the anchors and a size added to the anchors' span.
/// UI world space is the screen in logical pixels with Y up, origin bottom-left, so
/// <see cref="Transform.Position"/> of a control is where it is on screen.
/// The computed rectangle is cached by the canvas and recomputed only after something changed.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // Results of the last layout pass: the rectangle relative to the pivot, and the pivot in the parent's space.
    internal Rect rect;
    internal Vector2 layoutPosition;
    internal int layoutStamp = -1;
    internal LayoutMemo Memo;
    internal Canvas? canvasRoot;

    private Canvas? cachedCanvas;
    private bool canvasKnown;
    private bool applyingLayout;

    /// <summary>Non-zero while a layout pass runs: the pass's own writes must not dirty the canvas again.</summary>
    internal static int LayoutDepth;

    static RectTransform() => LifetimeRegistry.Register(typeof(RectTransform), () => LayoutDepth = 0, ResetOrder.Engine);

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Invalidate();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Invalidate();
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), Y up.</summary>
    public Rect Rect
    {
        get
        {
            EnsureCurrent();
            return rect;
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The outermost canvas above (or on) this object; null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasKnown && (cachedCanvas == null || !cachedCanvas.IsDestroyed)) return cachedCanvas;
            cachedCanvas = null;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null) cachedCanvas = c;
            }
            canvasKnown = true;
            return cachedCanvas;
        }
    }

    public override Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureCurrent();
            return canvasRoot != null ? LocalMatrix : base.WorldMatrix;
        }
    }

    /// <summary>Corners in UI world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = WorldMatrix;
        return
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }

    /// <summary>Bounding box of the rectangle on screen in logical pixels, origin top-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var corners = GetWorldCorners();
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                var s = UISpace.WorldToScreen(c);
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The point, given in screen pixels (origin top-left), in this rectangle's own space; false if it cannot be mapped.</summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(UISpace.ScreenToWorld(screenPoint), inverse);
        return true;
    }

    /// <summary>Whether a screen point (logical pixels, origin top-left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenToLocalPoint(screenPoint, out var local)) return false;
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on <paramref name="axis"/> without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRectSize();
        var d = sizeDelta;
        SetComponent(ref d, a, size - parentSize.Component(a) * (anchorMax.Component(a) - anchorMin.Component(a)));
        SizeDelta = d;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> in from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool fromMax = edge is RectEdge.Top or RectEdge.Right;
        float anchor = fromMax ? 1 : 0;
        var min = anchorMin; var max = anchorMax; var d = sizeDelta; var p = anchoredPosition;
        SetComponent(ref min, axis, anchor);
        SetComponent(ref max, axis, anchor);
        SetComponent(ref d, axis, size);
        SetComponent(ref p, axis, fromMax ? -inset - size * (1 - pivot.Component(axis)) : inset + size * pivot.Component(axis));
        anchorMin = min; anchorMax = max; sizeDelta = d; anchoredPosition = p;
        Invalidate();
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Invalidate();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        ThreadGuard.AssertMainThread("RectTransform");
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"{value} is not a finite vector");
        field = value;
        Invalidate();
    }

    internal static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>Tells the canvas that its layout must be recomputed before it is next read or drawn.</summary>
    public void Invalidate()
    {
        if (LayoutDepth > 0) return;
        Canvas?.MarkLayoutDirty();
    }

    internal void EnsureCurrent()
    {
        if (LayoutDepth > 0) return;
        var canvas = Canvas;
        canvas?.EnsureLayout();
        if (canvas != null && canvas.IsLayoutCurrent(this)) return;
        ComputeStandalone();
    }

    /// <summary>For objects the last pass did not reach (inactive, or outside a canvas): computed from the parent on demand.</summary>
    private void ComputeStandalone()
    {
        if (canvasRoot != null)
        {
            canvasRoot.ApplyRootLayout();
            return;
        }
        var parentRect = SceneObject?.Parent?.Transform is RectTransform p ? p.Rect : default;
        LayoutDepth++;
        try
        {
            ComputeAxis(0, parentRect);
            ComputeAxis(1, parentRect);
            ApplyLayoutPosition();
        }
        finally { LayoutDepth--; }
    }

    private Vector2 ParentRectSize() =>
        SceneObject?.Parent?.Transform is RectTransform p ? p.Rect.Size : Vector2.Zero;

    /// <summary>Computes one axis of the rectangle from the parent's rectangle (relative to the parent's pivot).</summary>
    internal void ComputeAxis(int axis, Rect parentRect)
    {
        float parentMin = axis == 0 ? parentRect.XMin : parentRect.YMin;
        float parentSize = axis == 0 ? parentRect.Width : parentRect.Height;
        float aMin = parentMin + parentSize * anchorMin.Component(axis);
        float aMax = parentMin + parentSize * anchorMax.Component(axis);
        float size = aMax - aMin + sizeDelta.Component(axis);
        float pv = pivot.Component(axis);
        float position = aMin + (aMax - aMin) * pv + anchoredPosition.Component(axis);
        if (axis == 0)
        {
            rect = new Rect(-pv * size, rect.Y, size, rect.Height);
            layoutPosition.X = position;
        }
        else
        {
            rect = new Rect(rect.X, -pv * size, rect.Width, size);
            layoutPosition.Y = position;
        }
    }

    /// <summary>Moves the underlying transform to the computed pivot position without counting it as a user move.</summary>
    internal void ApplyLayoutPosition()
    {
        var current = LocalPosition;
        if (current.X == layoutPosition.X && current.Y == layoutPosition.Y) return;
        applyingLayout = true;
        try { LocalPosition = new Vector3(layoutPosition, current.Z); }
        finally { applyingLayout = false; }
    }

    internal void ApplyRootPlacement(Vector2 position, float scale)
    {
        applyingLayout = true;
        try
        {
            if (LocalPosition.X != position.X || LocalPosition.Y != position.Y) LocalPosition = new Vector3(position, LocalPosition.Z);
            if (LocalScale.X != scale || LocalScale.Y != scale) LocalScale = new Vector3(scale, scale, 1);
            if (LocalRotation != 0) LocalRotation = 0;
        }
        finally { applyingLayout = false; }
        layoutPosition = position;
    }

    protected override void OnTransformChanged()
    {
        if (applyingLayout || LayoutDepth > 0) return;
        // Someone moved the transform itself (Position, LocalPosition, a re-parent keeping the world place):
        // keep the move by shifting the anchored position by the same amount.
        var lp = LocalPosition;
        if (lp.X != layoutPosition.X || lp.Y != layoutPosition.Y)
        {
            anchoredPosition += new Vector2(lp.X, lp.Y) - layoutPosition;
            layoutPosition = new Vector2(lp.X, lp.Y);
        }
        var before = cachedCanvas;
        canvasKnown = false;
        before?.MarkLayoutDirty();
        Invalidate();
    }

    protected override void OnEnable() => Invalidate();

    protected override void OnDisable()
    {
        canvasKnown = false;
        cachedCanvas?.MarkLayoutDirty();
    }

    protected override void OnCloned(Component template)
    {
        canvasKnown = false;
        cachedCanvas = null;
        layoutStamp = -1;
        Memo.Reset();
    }

    protected internal override void CopyFrom(Transform old)
    {
        base.CopyFrom(old);
        layoutPosition = new Vector2(old.LocalPosition.X, old.LocalPosition.Y);
    }
}

internal static class VectorAxis
{
    public static float Component(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
