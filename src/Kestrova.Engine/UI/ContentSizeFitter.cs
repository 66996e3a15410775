/*
 * Resizes its own rectangle one axis at a time to the minimum or preferred size LayoutUtility
 * reports for it; every change of mode, and enabling or disabling, marks the layout dirty.
 */
namespace Kestrova.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its layout elements ask for: a text's measured size, a group's children.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; SetLayoutDirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; SetLayoutDirty(); } }

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();

    /// <summary>
    /// Axis 0 is horizontal and any other value vertical; the cast below needs RectAxis to be
    /// numbered the same way. An unconstrained axis returns early, keeping the size it already has.
    /// </summary>
    internal void ApplyAxis(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}
