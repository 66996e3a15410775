namespace Kestrova.Engine.UI;

/// <summary>Base of the UI components: every one lives on a rectangle and tells its canvas when it changed.</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>This object's rectangle; a plain transform is replaced by one the first time it is asked for.</summary>
    public RectTransform RectTransform =>
        SceneObject.Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    /// <summary>The canvas must lay out again (sizes or positions may have changed).</summary>
    protected void SetLayoutDirty()
    {
        if (SceneObject?.Transform is RectTransform rt) rt.Invalidate();
    }

    /// <summary>The canvas must rebuild its geometry (colour, picture or fill changed; positions did not).</summary>
    protected void SetMeshDirty()
    {
        if (RectTransform.LayoutDepth > 0) return;
        if (SceneObject?.Transform is RectTransform rt) rt.Canvas?.MarkMeshDirty();
    }
}
