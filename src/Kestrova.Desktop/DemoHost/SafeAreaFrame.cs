using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// A phone's notch and home bar drawn over everything, for a run that asks for a safe area: layouts are
/// seen against what would cover them on a phone, and the module is told the same insets a phone host sends.
/// </summary>
public static class SafeAreaFrame
{
    public const string ObjectName = "SafeArea";
    private const int SortingOrder = 5000;

    /// <summary>The "SafeAreaPadding" argument for these insets.</summary>
    public static string Message((float Top, float Bottom) insets) => new JsonObject
    {
        ["topPaddingRatio"] = Math.Round(insets.Top, 4),
        ["bottomPaddingRatio"] = Math.Round(insets.Bottom, 4),
    }.ToJsonString();

    public static void Install((float Top, float Bottom) insets)
    {
        var canvas = UIFactory.Canvas(ObjectName, SortingOrder, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        if (insets.Top > 0)
        {
            var notch = Band("Notch", canvas.SceneObject, top: true, insets.Top);
            var camera = UIFactory.Panel("Camera", notch.SceneObject, new Color(0.18f, 0.18f, 0.2f), 14, new Vector2(28, 28));
            camera.RaycastTarget = false;
        }
        if (insets.Bottom > 0)
        {
            var bar = Band("HomeBar", canvas.SceneObject, top: false, insets.Bottom);
            var pill = UIFactory.Panel("Indicator", bar.SceneObject, new Color(0.85f, 0.85f, 0.88f), 6,
                new Vector2(SceneStyle.ReferenceWidth * 0.36f, 12));
            pill.RaycastTarget = false;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Safe area: top {insets.Top:0.###}, bottom {insets.Bottom:0.###} of the height"));
    }

    /// <summary>A band across the screen, <paramref name="ratio"/> of its height, at its top or bottom edge.</summary>
    private static Image Band(string name, SceneObject parent, bool top, float ratio)
    {
        var band = UIFactory.Panel(name, parent, new Color(0.04f, 0.04f, 0.05f, 0.92f), 0);
        var rect = band.RectTransform;
        rect.AnchorMin = new Vector2(0, top ? 1 - ratio : 0);
        rect.AnchorMax = new Vector2(1, top ? 1 : ratio);
        rect.SizeDelta = Vector2.Zero;
        // Insets cover the picture only: touches go through to what lies under them, as on a phone.
        band.RaycastTarget = false;
        return band;
    }
}
