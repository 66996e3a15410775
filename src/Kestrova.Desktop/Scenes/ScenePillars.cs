using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Scenes;

/// <summary>
/// The sides of a screen wider than the module's portrait column, in the page colour, so the column reads
/// as a phone's screen set on the page rather than floating in black. Beneath every canvas and clear of the
/// column, so it never covers what the scene's cameras draw there.
/// </summary>
public sealed class ScenePillars : Component
{
    public const string ObjectName = "ScenePillars";
    private const int SortingOrder = -1000;

    private RectTransform left = null!;
    private RectTransform right = null!;

    public static ScenePillars Install()
    {
        var canvas = UIFactory.Canvas(ObjectName, SortingOrder);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        // Screen pixels as units: the sides are measured in them.
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1;
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var pillars = canvas.SceneObject.AddComponent<ScenePillars>();
        pillars.left = Side(canvas.SceneObject, "Left", 0);
        pillars.right = Side(canvas.SceneObject, "Right", 1);
        Screen.Resized += pillars.Arrange;
        pillars.Arrange();
        return pillars;
    }

    /// <summary>The width of each side in screen pixels; 0 when the screen is no wider than the column.</summary>
    public static float SideWidth(int screenWidth, int screenHeight) =>
        MathF.Max(0, (screenWidth - screenHeight * SceneStyle.ReferenceWidth / SceneStyle.ReferenceHeight) / 2);

    private static RectTransform Side(SceneObject canvas, string name, float edge)
    {
        var image = UIFactory.Panel(name, canvas, SceneStyle.Page, 0);
        image.RaycastTarget = false;
        var rt = image.RectTransform;
        rt.AnchorMin = new Vector2(edge, 0);
        rt.AnchorMax = new Vector2(edge, 1);
        rt.Pivot = new Vector2(edge, 0.5f);
        return rt;
    }

    private void Arrange()
    {
        float side = SideWidth(Screen.Width, Screen.Height);
        foreach (var rt in new[] { left, right })
        {
            // Whole pixels, so the column's rounded edge never leaves a seam between.
            rt.SizeDelta = new Vector2(MathF.Ceiling(side), 0);
            rt.SceneObject.SetActive(side > 0);
        }
    }

    protected override void OnDestroy() => Screen.Resized -= Arrange;
}
