using System.Numerics;

namespace Kestrova.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scrolling view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it when it
/// carries a <see cref="RectMask"/>) by drags, with inertia after release and elastic or clamped edges.
/// <see cref="NormalizedPosition"/> runs 0..1 on each axis: 0 = left and bottom, 1 = right and top.
/// Motion runs on unscaled time, so a paused game still scrolls.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? content;
    private RectTransform? viewport;
    private ScrollMovementType movementType = ScrollMovementType.Elastic;
    private float elasticity = 0.1f;
    private float decelerationRate = 0.135f;
    private Vector2 velocity;
    private bool dragging;
    private bool scrolling;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private Rect previousContentBounds, previousViewBounds;
    private Rect contentBounds, viewBounds;

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get => movementType; set => movementType = value; }
    public bool Inertia { get; set; } = true;

    /// <summary>Seconds the spring takes to bring pulled content back (about).</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "elasticity cannot be negative");
    }

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = value is >= 0 and <= 1 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "the deceleration rate is between 0 and 1");
    }

    /// <summary>Canvas units moved per unit of wheel scroll.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved or resized.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Canvas units per second the content moves at now.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    private RectTransform ViewRect => viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Whether the keyboard reaches the controls of the content that are scrolled out of view (Tab stops at
    /// them, and the view scrolls to the one that takes the focus). Off for views that place their content
    /// themselves, such as a snapping carousel.
    /// </summary>
    public bool RevealsFocus { get; set; }

    /// <summary>
    /// Scrolls at once, on the axes that scroll, just far enough that <paramref name="target"/> (a rectangle
    /// inside the content) and <paramref name="screenMargin"/> logical pixels around it are in view, within the
    /// content's edges unless the view is unrestricted.
    /// </summary>
    public void Reveal(RectTransform target, float screenMargin = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (content == null || !Matrix3x2.Invert(ViewRect.WorldMatrix, out var toView)) return;
        UpdateBounds();
        float unitsPerPixel = 1 / MathF.Max(0.0001f, new Vector2(ViewRect.WorldMatrix.M11, ViewRect.WorldMatrix.M12).Length());
        float margin = MathF.Max(0, screenMargin) * unitsPerPixel;
        var m = target.WorldMatrix * toView;
        var r = target.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(a, b) - new Vector2(margin);
        var max = Vector2.Max(a, b) + new Vector2(margin);
        var delta = new Vector2(
            Horizontal ? Into(min.X, max.X, viewBounds.XMin, viewBounds.XMax, fromMin: true) : 0,
            // Lists read from the top: a target taller than the view shows its top.
            Vertical ? Into(min.Y, max.Y, viewBounds.YMin, viewBounds.YMax, fromMin: false) : 0);
        velocity = Vector2.Zero;
        if (delta == Vector2.Zero) return;
        var position = content.AnchoredPosition + delta;
        if (movementType != ScrollMovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();

        // How far to move so [lo, hi] lies in [viewLo, viewHi]; when it cannot, its start (or its end) is kept in view.
        static float Into(float lo, float hi, float viewLo, float viewHi, bool fromMin)
        {
            if (hi - lo > viewHi - viewLo) return fromMin ? viewLo - lo : viewHi - hi;
            if (lo < viewLo) return viewLo - lo;
            return hi > viewHi ? viewHi - hi : 0;
        }
    }

    protected override void OnCloned(Component template)
    {
        dragging = scrolling = false;
        velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Size(contentBounds, axis), viewSize = Size(viewBounds, axis);
        float contentMin = Min(contentBounds, axis), viewMin = Min(viewBounds, axis);
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        float hidden = Size(contentBounds, axis) - Size(viewBounds, axis);
        float targetMin = Min(viewBounds, axis) - value * hidden;
        float delta = targetMin - Min(contentBounds, axis);
        if (MathF.Abs(delta) <= 0.01f) return;
        var p = content.AnchoredPosition;
        RectTransform.SetComponent(ref p, axis, p.Component(axis) + delta);
        content.AnchoredPosition = p;
        RectTransform.SetComponent(ref velocity, axis, 0);
        UpdateBounds();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        ViewRect.ScreenToLocalPoint(e.Position, out pointerStartLocal);
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1;
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        scrolling = true;
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (movementType == ScrollMovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = GameTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = velocity.Component(axis);
                float p = position.Component(axis);
                float o = offset.Component(axis);
                if (movementType == ScrollMovementType.Elastic && o != 0)
                {
                    float smooth = scrolling ? elasticity * 3 : elasticity;
                    p = SmoothDamp(p, p + o, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                RectTransform.SetComponent(ref velocity, axis, v);
                RectTransform.SetComponent(ref position, axis, p);
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var fresh = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        UpdateBounds();
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || content.AnchoredPosition != previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            previousPosition = content.AnchoredPosition;
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
        }
        scrolling = false;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    /// <summary>Content and view rectangles in the viewport's space; content smaller than the view is padded to it by its pivot.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content == null) { contentBounds = default; return; }
        if (!Matrix3x2.Invert(view.WorldMatrix, out var toView)) return;
        var m = content.WorldMatrix * toView;
        var r = content.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        var center = min + size / 2;
        var excess = viewBounds.Size - size;
        if (excess.X > 0) { center.X -= excess.X * (content.Pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (content.Pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, lies outside where it may be.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted) return offset;
        var min = contentBounds.Position + delta;
        var max = min + contentBounds.Size;
        if (Horizontal)
        {
            float maxOffset = viewBounds.XMax - max.X, minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            // Content shorter than the view keeps to the top, as lists read from there.
            float maxOffset = viewBounds.YMax - max.Y, minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;
    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    /// <summary>A critically damped spring towards <paramref name="target"/>, reaching it in about <paramref name="smoothTime"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
