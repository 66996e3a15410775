using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Scenes;

/// <summary>
/// The sides of a screen wider than the module's portrait column, in the page colour, so the column reads
/// as a phone's screen set on the page rather than floating in black; and the bars above and below when a
/// screen smaller than the scenes are drawn for letterboxes them. Beneath every canvas and clear of the
/// column, so it never covers what the scene's cameras draw there.
/// </summary>
public sealed class ScenePillars : Component
{
    public const string ObjectName = "ScenePillars";
    private const int SortingOrder = -1000;

    private RectTransform left = null!, right = null!, top = null!, bottom = null!;

    public static ScenePillars Install()
    {
        var canvas = UIFactory.Canvas(ObjectName, SortingOrder);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        // Screen pixels as units: the sides are measured in them.
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1;
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var pillars = canvas.SceneObject.AddComponent<ScenePillars>();
        pillars.left = Side(canvas.SceneObject, "Left", new Vector2(0, 0.5f));
        pillars.right = Side(canvas.SceneObject, "Right", new Vector2(1, 0.5f));
        pillars.top = Side(canvas.SceneObject, "Top", new Vector2(0.5f, 1));
        pillars.bottom = Side(canvas.SceneObject, "Bottom", new Vector2(0.5f, 0));
        Screen.Resized += pillars.Arrange;
        pillars.Arrange();
        return pillars;
    }

    /// <summary>Where a scene's canvas stands on a screen of the given size, in screen pixels from the top left.</summary>
    public static Rect SceneArea(int screenWidth, int screenHeight) =>
        CanvasScaler.Area(screenWidth, screenHeight, SceneStyle.ReferenceWidth / SceneStyle.ReferenceHeight,
            new Vector2(SceneStyle.MinimumScreenWidth, SceneStyle.MinimumScreenHeight));

    /// <summary>A bar along one edge: <paramref name="edge"/> is 0 or 1 on the axis it hugs, 0.5 on the one it spans.</summary>
    private static RectTransform Side(SceneObject canvas, string name, Vector2 edge)
    {
        var image = UIFactory.Panel(name, canvas, SceneStyle.Page, 0);
        image.RaycastTarget = false;
        var rt = image.RectTransform;
        rt.AnchorMin = new Vector2(edge.X == 0.5f ? 0 : edge.X, edge.Y == 0.5f ? 0 : edge.Y);
        rt.AnchorMax = new Vector2(edge.X == 0.5f ? 1 : edge.X, edge.Y == 0.5f ? 1 : edge.Y);
        rt.Pivot = edge;
        return rt;
    }

    private void Arrange()
    {
        var area = SceneArea(Screen.Width, Screen.Height);
        // Whole pixels, so the column's rounded edge never leaves a seam between.
        Size(left, new Vector2(MathF.Ceiling(area.X), 0));
        Size(right, new Vector2(MathF.Ceiling(Screen.Width - area.XMax), 0));
        Size(top, new Vector2(0, MathF.Ceiling(area.Y)));
        Size(bottom, new Vector2(0, MathF.Ceiling(Screen.Height - area.YMax)));
    }

    private static void Size(RectTransform rt, Vector2 size)
    {
        rt.SizeDelta = size;
        rt.SceneObject.SetActive(size.X > 0 || size.Y > 0);
    }

    protected override void OnDestroy() => Screen.Resized -= Arrange;
}
