using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.UI;

/// <summary>
/// Keeps the stage lined up with the view above the item sheet, whatever the screen's shape: a world unit
/// stays the same number of canvas units and the top of the view shows the same height of the stage. On a
/// screen taller than the reference the extra height goes to the sheet below, and the avatar's framings
/// (head and shoulders, the whole figure) stay whole above it instead of sinking under the sheet.
/// </summary>
public sealed class StageFraming : Component
{
    /// <summary>Canvas units per world unit: the reference canvas's 1920 units over the stage's 19.2.</summary>
    public const float UnitsPerWorldUnit = SceneStyle.ReferenceHeight / (2 * CharacterCustomSceneLayout.StageCameraSize);

    public Camera? Camera;

    /// <summary>The view over the avatar; its top edge shows the stage's top.</summary>
    public RectTransform? View;

    protected override void LateUpdate() => Apply();

    /// <summary>Sets the camera for the screen as it is now; a no-op while the view is not shown.</summary>
    public void Apply()
    {
        if (Camera == null || View == null || Camera.IsDestroyed || View.IsDestroyed || !View.SceneObject.ActiveInHierarchy) return;
        if (View.Canvas is not { } canvas || Screen.Height <= 0) return;
        float scale = canvas.ScaleFactor;
        if (!(scale > 0) || !float.IsFinite(scale)) return;
        float pixelsPerWorldUnit = UnitsPerWorldUnit * scale;
        float size = Screen.Height / (2 * pixelsPerWorldUnit);
        // World y at the screen's middle, so that the view's top edge sits at the stage's top.
        float y = CharacterCustomSceneLayout.StageCameraSize - (Screen.Height / 2f - View.ScreenRect.Y) / pixelsPerWorldUnit;
        if (MathF.Abs(Camera.OrthographicSize - size) > 1e-4f) Camera.OrthographicSize = size;
        var at = Camera.Transform.LocalPosition;
        if (MathF.Abs(at.Y - y) > 1e-4f) Camera.Transform.LocalPosition = new Vector3(at.X, y, at.Z);
    }
}
