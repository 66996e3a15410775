using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Lines up an element that lives outside the safe-area panel as if it were anchored inside it.</summary>
public class SafeAreaUI : Component
{
    private SceneObject? oldParent;
    public RectTransform? safeAreaPanelRectTransform;

    protected override void Start()
    {
        if (safeAreaPanelRectTransform != null) SetNewParentRelativePosition(safeAreaPanelRectTransform);
    }

    public void SetNewParentRelativePosition(RectTransform newParent)
    {
        if (SceneObject.Transform is not RectTransform rect) return;
        oldParent = SceneObject.Parent;
        var anchored = rect.AnchoredPosition;
        MoveKeepingPlace(rect, newParent.SceneObject);
        rect.AnchoredPosition = anchored;
        MoveKeepingPlace(rect, oldParent);
    }

    /// <summary>
    /// Re-parents without moving on screen. The rectangle is laid out under its new parent before its old
    /// place is restored, so the shift is measured from where the new parent puts it, not the old one.
    /// </summary>
    private static void MoveKeepingPlace(RectTransform rect, SceneObject? parent)
    {
        var place = rect.Position;
        rect.SceneObject.SetParent(parent, worldPositionStays: false);
        _ = rect.Position;
        rect.Position = place;
    }
}
