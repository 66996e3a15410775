namespace Kestrova.Engine.UI;

/// <summary>
/// Places the active children of its rectangle (those not marked <see cref="LayoutElement.IgnoreLayout"/>).
/// It drives their anchors, positions and, when asked to, their sizes; it also reports the size its
/// children need, which a <see cref="ContentSizeFitter"/> or an outer group can use.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    private Padding padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private int sizesStampX = -1, sizesStampY = -1;
    private float minX, preferredX, flexibleX, minY, preferredY, flexibleY;

    public Padding Padding { get => padding; set { padding = value; SetLayoutDirty(); } }

    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetLayoutDirty(); } }

    public float MinWidth => Sizes(0).Min;
    public float PreferredWidth => Sizes(0).Preferred;
    public float FlexibleWidth => Sizes(0).Flexible;
    public float MinHeight => Sizes(1).Min;
    public float PreferredHeight => Sizes(1).Preferred;
    public float FlexibleHeight => Sizes(1).Flexible;
    public int LayoutPriority => 0;

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();

    protected override void OnCloned(Component template) => sizesStampX = sizesStampY = -1;

    /// <summary>The rectangles this group places, in sibling order.</summary>
    public List<RectTransform> GetLayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform rt) continue;
            var element = child.GetComponent<LayoutElement>();
            if (element != null && element.IsActiveAndEnabled && element.IgnoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Size of this group's own rectangle as the current layout pass has it.</summary>
    protected float OwnSize(int axis)
    {
        var r = RectTransform.LayoutDepth > 0 ? RectTransform.rect : RectTransform.Rect;
        return axis == 0 ? r.Width : r.Height;
    }

    private (float Min, float Preferred, float Flexible) Sizes(int axis)
    {
        int stamp = CanvasLayout.CurrentStamp;
        if (stamp > 0 && axis == 0 && sizesStampX == stamp) return (minX, preferredX, flexibleX);
        if (stamp > 0 && axis == 1 && sizesStampY == stamp) return (minY, preferredY, flexibleY);
        CalculateSizes(axis, GetLayoutChildren(), out float min, out float preferred, out float flexible);
        preferred = MathF.Max(min, preferred);
        if (axis == 0) { (minX, preferredX, flexibleX) = (min, preferred, flexible); sizesStampX = stamp; }
        else { (minY, preferredY, flexibleY) = (min, preferred, flexible); sizesStampY = stamp; }
        return (min, preferred, flexible);
    }

    /// <summary>What the children need on one axis, padding included.</summary>
    protected abstract void CalculateSizes(int axis, List<RectTransform> children, out float min, out float preferred, out float flexible);

    /// <summary>Places the children on one axis inside this rectangle; horizontal runs before vertical.</summary>
    protected abstract void SetChildrenAlongAxis(int axis, List<RectTransform> children);

    internal void ApplyAxis(int axis) => SetChildrenAlongAxis(axis, GetLayoutChildren());

    /// <summary>Offset from the start edge where content of <paramref name="requiredWithoutPadding"/> begins, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + padding.Along(axis);
        float surplus = OwnSize(axis) - required;
        return padding.Start(axis) + surplus * childAlignment.Fraction(axis);
    }

    /// <summary>Puts a child <paramref name="position"/> in from this rectangle's left (axis 0) or top (axis 1) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        var min = child.AnchorMin; var max = child.AnchorMax; var delta = child.SizeDelta; var anchored = child.AnchoredPosition;
        float s = size ?? delta.Component(axis);
        float anchor = axis == 0 ? 0 : 1;
        RectTransform.SetComponent(ref min, axis, anchor);
        RectTransform.SetComponent(ref max, axis, anchor);
        RectTransform.SetComponent(ref delta, axis, s);
        float pivot = child.Pivot.Component(axis);
        RectTransform.SetComponent(ref anchored, axis, axis == 0 ? position + s * pivot : -position - s * (1 - pivot));
        child.AnchorMin = min;
        child.AnchorMax = max;
        child.SizeDelta = delta;
        child.AnchoredPosition = anchored;
    }
}
