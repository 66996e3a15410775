namespace Kestrova.Engine.UI;

/// <summary>
/// One layout pass over a canvas: rectangles from anchors top-down, first every horizontal extent, then
/// every vertical one (a wrapped text's height depends on its final width). Layout groups place their
/// children and size fitters size their own rectangle as the sweep reaches them.
/// </summary>
internal static class CanvasLayout
{
    private static int stampCounter;

    /// <summary>The pass running now, or 0; sizes asked for during a pass are remembered under it.</summary>
    public static int CurrentStamp { get; private set; }

    static CanvasLayout() => LifetimeRegistry.Register(typeof(CanvasLayout), () => stampCounter = CurrentStamp = 0, ResetOrder.Engine);

    public static int Run(Canvas canvas)
    {
        var root = canvas.RectTransform;
        int stamp = ++stampCounter;
        int outer = CurrentStamp;
        RectTransform.LayoutDepth++;
        CurrentStamp = stamp;
        try
        {
            canvas.PlaceRoot();
            root.layoutStamp = stamp;
            Sweep(root, 0, stamp);
            Sweep(root, 1, stamp);
            ApplyPositions(root);
        }
        finally
        {
            CurrentStamp = outer;
            RectTransform.LayoutDepth--;
        }
        return stamp;
    }

    private static void Sweep(RectTransform node, int axis, int stamp)
    {
        var obj = node.SceneObject;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup group && group.IsActiveAndEnabled) group.ApplyAxis(axis);

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childObj = children[i];
            if (!childObj.ActiveInHierarchy || childObj.Transform is not RectTransform child) continue;
            var childComponents = childObj.Components;
            for (int j = 0; j < childComponents.Count; j++)
                if (childComponents[j] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled) fitter.ApplyAxis(axis);
            child.ComputeAxis(axis, node.rect);
            if (axis == 1) child.layoutStamp = stamp;
            Sweep(child, axis, stamp);
        }
    }

    private static void ApplyPositions(RectTransform node)
    {
        var children = node.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childObj = children[i];
            if (!childObj.ActiveInHierarchy || childObj.Transform is not RectTransform child) continue;
            child.ApplyLayoutPosition();
            ApplyPositions(child);
        }
    }
}
