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
        SceneObject.SetParent(newParent.SceneObject, worldPositionStays: true);
        rect.AnchoredPosition = anchored;
        SceneObject.SetParent(oldParent, worldPositionStays: true);
    }
}
