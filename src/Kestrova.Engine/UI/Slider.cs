/*
 * Presses and drags reach MoveTo, which turns the pointer's place along the rectangle into a 0..1
 * fraction and hands it to NormalizedValue. That setter maps it onto the range and, like the range
 * setters and SetValueWithoutNotify, ends in Set, where the value is stored. Set then has
 * UpdateVisuals place the fill and handle through their horizontal anchors.
 */
using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider's rectangle from left to right. The fill rectangle grows to the value; the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue, maxValue = 1, value;
    private bool wholeNumbers;
    private RectTransform? fillRect, handleRect;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal ends would give 0/0, so the fraction is 0 then.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) throw new ArgumentException("a slider value must be a finite number", nameof(v));
        // Math.Clamp throws when its lower bound exceeds the upper, so a reversed range is sorted
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2.
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need redrawing: 5 moves from 0.5 to 0.25 when the range
        // grows from 0..10 to 0..20.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(n, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(n, handleRect.AnchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) MoveTo(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    private void MoveTo(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenToLocalPoint(screenPoint, out var local)) return;
        var r = RectTransform.Rect;
        if (r.Width <= 0) return;
        // With XMin -100 and width 200, local X 50 gives 0.75; fractions past the ends are clamped
        // by the setter.
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }
}
