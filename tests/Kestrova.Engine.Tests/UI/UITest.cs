using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

/// <summary>A booted engine with a 540×960 screen and helpers to build UI trees and press on them.</summary>
public abstract class UITest : EngineTest
{
    /// <summary>A canvas at reference 1080×1920 on the 540×960 screen: one canvas unit is half a pixel.</summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // The scaler brings in the reference size. Its factor here is 540 / 1080 = 0.5.
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot keep their centred defaults, so the position is the offset from the
    /// parent's centre, with y up.
    /// </summary>
    protected static RectTransform MakeRect(string name, SceneObject parent, Vector2 anchoredPosition, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    protected static Image MakeImage(string name, SceneObject parent, Vector2 anchoredPosition, Vector2 size, Color? color = null)
    {
        var rt = MakeRect(name, parent, anchoredPosition, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Screen point of a rectangle's centre.</summary>
    protected static Vector2 CenterOf(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Press and release fall in the same frame, and one step handles both.
    /// </summary>
    protected static void Click(Vector2 at, int pointerId = 0)
    {
        PointerInput.Down(at, pointerId);
        PointerInput.Up(at, pointerId);
        EngineRuntime.Step();
    }

    /// <summary>A finger pressing at <paramref name="from"/> and moving in <paramref name="steps"/> frames to <paramref name="to"/>.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true, int pointerId = 0)
    {
        PointerInput.Down(from, pointerId);
        // The press gets a frame of its own, so it is handled before the first move.
        EngineRuntime.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last move land exactly on the target. The cast avoids
            // integer division, which would give 0 for every step but the last.
            PointerInput.Move(Vector2.Lerp(from, to, i / (float)steps), pointerId);
            EngineRuntime.Step();
        }
        // The pointer is still down here, and the caller has to send the Up.
        if (!release) return;
        PointerInput.Up(to, pointerId);
        EngineRuntime.Step();
    }

    protected static SoftwareRenderer UseSoftwareRenderer()
    {
        // Takes the screen size of this moment, so a test that resizes the screen should do so
        // first.
        var renderer = new SoftwareRenderer(Screen.Width, Screen.Height);
        Graphics.Renderer = renderer;
        return renderer;
    }

    public override void Dispose()
    {
        var renderer = Graphics.Renderer;
        base.Dispose();
        renderer?.Dispose();
    }
}
