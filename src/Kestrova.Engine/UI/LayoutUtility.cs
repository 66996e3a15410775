/*
 * Answers how large a rectangle wants to be by asking the active layout elements on its object.
 * The public getters all go through Sizes, which works out minimum, preferred and flexible
 * together and keeps them in the rectangle's memo for the current layout pass. Pick settles one of
 * the three by priority.
 */
namespace Kestrova.Engine.UI;

/// <summary>The sizes a rectangle asks for, combined over the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetFlexibleWidth(RectTransform rt) => GetFlexibleSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetFlexibleHeight(RectTransform rt) => GetFlexibleSize(rt, 1);

    public static float GetMinSize(RectTransform rt, int axis) => Sizes(rt, axis).Min;

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var s = Sizes(rt, axis);
        // Each kind is picked separately, so the two may come from different elements: minimum 80
        // with preferred 50 gives 80.
        return MathF.Max(s.Min, s.Preferred);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis) => Sizes(rt, axis).Flexible;

    private static (float Min, float Preferred, float Flexible) Sizes(RectTransform rt, int axis)
    {
        ArgumentNullException.ThrowIfNull(rt);
        int stamp = CanvasLayout.CurrentStamp;
        // Taken by reference so the writes below land in the rectangle's own memo, not in a copy.
        ref var memo = ref rt.Memo;
        // Only a positive stamp is cached; otherwise the elements are asked afresh on each call.
        if (stamp > 0)
        {
            if (axis == 0 && memo.StampX == stamp) return (memo.MinX, memo.PreferredX, memo.FlexibleX);
            if (axis == 1 && memo.StampY == stamp) return (memo.MinY, memo.PreferredY, memo.FlexibleY);
        }
        var result = (Pick(rt, axis, 0), Pick(rt, axis, 1), Pick(rt, axis, 2));
        if (stamp > 0)
        {
            if (axis == 0) { memo.StampX = stamp; (memo.MinX, memo.PreferredX, memo.FlexibleX) = result; }
            else { memo.StampY = stamp; (memo.MinY, memo.PreferredY, memo.FlexibleY) = result; }
        }
        return result;
    }

    private static float Pick(RectTransform rt, int axis, int kind)
    {
        float best = 0;
        int bestPriority = int.MinValue;
        foreach (var c in rt.SceneObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.MinWidth,
                (0, 1) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, 0) => e.MinHeight,
                (_, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // A negative value abstains before its priority counts, so it cannot hide a
            // lower-priority element.
            if (v < 0) continue;
            int p = e.LayoutPriority;
            // Higher priority wins even with a smaller value; equal priorities take the larger.
            // With no value offered the result stays 0.
            if (p > bestPriority) { bestPriority = p; best = v; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }
}
