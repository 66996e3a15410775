/*
 * Walks the scene trees depth first, gathers the drawables that a camera's mask admits, and sorts
 * them so that later entries draw over earlier ones.
 */
namespace Kestrova.Engine.Cameras;

/// <summary>Finds what cameras draw: enabled drawables in the loaded scenes, outside canvases, in drawing order.</summary>
internal static class WorldDrawables
{
    public static List<IWorldDrawable> Collect(int cullingMask)
    {
        var found = new List<(IWorldDrawable Drawable, int Order)>();
        foreach (var root in SceneManager.AllRoots()) Visit(root, cullingMask, found);
        found.Sort((a, b) =>
        {
            int c = a.Drawable.SortingOrder.CompareTo(b.Drawable.SortingOrder);
            // List.Sort is not stable, so the visit index breaks ties and keeps tree order.
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        return found.ConvertAll(f => f.Drawable);
    }

    private static void Visit(SceneObject obj, int mask, List<(IWorldDrawable, int)> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Returning here also skips the children, so nothing below a canvas is collected.
            if (c is UI.Canvas) return;
            // Layer 3, for example, tests mask bit 8.
            if (c is IWorldDrawable d && c.IsActiveAndEnabled && (mask & (1 << (d.Layer & 31))) != 0) into.Add((d, into.Count));
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], mask, into);
    }
}
