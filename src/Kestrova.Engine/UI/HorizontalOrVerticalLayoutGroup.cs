/*
 * Measures the children of a row or column and then places them, one axis at a time (0 is width, 1
 * is height). CalculateSizes sums the children along the main axis and takes their maximum across
 * it; SetChildrenAlongAxis divides the group's actual size using the same figures. Both read a
 * child through ChildSizes, so the control and expand flags act alike in measuring and in placing.
 * A subclass picks the main axis through IsVertical.
 */
namespace Kestrova.Engine.UI;

/// <summary>
/// A row or a column. Along the main axis the children follow each other with <see cref="Spacing"/>; space
/// beyond their preferred sizes goes to flexible children (forced to 1 by the force-expand flags), else the
/// row is placed by the alignment. Across, each child fills the cell or keeps its size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childControlWidth = true, childControlHeight = true;
    private bool childForceExpandWidth = true, childForceExpandHeight = true;

    public float Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; SetLayoutDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; SetLayoutDirty(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SetLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SetLayoutDirty(); } }

    protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child reports its own size as both minimum and preferred, so a tight
        // group does not shrink its share.
        if (!Controls(axis))
        {
            min = preferred = child.SizeDelta.Component(axis);
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This reaches uncontrolled children too: their cell grows while their own size stays.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// True for width in a column and for height in a row.
    /// </summary>
    private bool Across(int axis) => IsVertical ^ (axis == 1);

    protected override void CalculateSizes(int axis, List<RectTransform> children, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        float pad = Padding.Along(axis);
        totalMin = pad; totalPreferred = pad; totalFlexible = 0;
        bool across = Across(axis);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, one more than lies between them: three children
        // of 50 with spacing 10 and no padding give 180, then 170. An empty group stays at its
        // padding.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
    }

    protected override void SetChildrenAlongAxis(int axis, List<RectTransform> children)
    {
        float size = OwnSize(axis);
        float alignment = ChildAlignment.Fraction(axis);
        if (Across(axis))
        {
            float inner = size - Padding.Along(axis);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // The upper bound is raised to min because Math.Clamp throws when its maximum is
                // below its minimum. With inner 80, min 20 and preferred 50, a rigid child gets 50
                // and a flexible one 80.
                float required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (Controls(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta.Component(axis)) * alignment);
            }
            return;
        }

        CalculateSizes(axis, children, out float totalMin, out float totalPreferred, out float totalFlexible);
        float pos = Padding.Start(axis);
        float flexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // The totals include the padding, but the offset is asked for the content alone, so it
            // is taken off. With flexible children, a surplus of 100 over a total of 2 gives 50
            // per unit.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - Padding.Along(axis));
            else flexibleMultiplier = surplus / totalFlexible;
        }
        // How far children grow from minimum to preferred: size 150 between totals 100 and 200
        // gives 0.5. Below the minimum it stays 0 and the children run over; equal totals would
        // divide by zero.
        float minToPreferred = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1) : 0;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (Controls(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta.Component(axis)) * alignment);
            // Advances by the cell, not the child's own size, so an uncontrolled child keeps its
            // cell's spare room.
            pos += childSize + spacing;
        }
    }
}
