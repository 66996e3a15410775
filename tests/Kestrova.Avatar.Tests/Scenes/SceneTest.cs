using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Scenes;

/// <summary>A booted engine with the portrait 540×960 screen, and a finger to press controls with.</summary>
public abstract class SceneTest : EngineTest
{
    protected SceneTest()
    {
        TransferDataManager.GetInstance().topPaddingRatio = 0;
        TransferDataManager.GetInstance().bottomPaddingRatio = 0;
    }

    protected static SceneObject MakeCanvas(string name = "Canvas") =>
        UIFactory.Canvas(name, 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight).SceneObject;

    /// <summary>Presses and releases at the middle of the control, as a person would, and lets the UI react.</summary>
    protected static void Tap(Component control) => Tap(Centre(control));

    protected static void Tap(Vector2 at)
    {
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.Step();
        EngineRuntime.Step();
    }

    protected static Vector2 Centre(Component control) => ((RectTransform)control.Transform).ScreenRect.Center;

    protected static SoftwareRenderer UseSoftwareRenderer()
    {
        var renderer = new SoftwareRenderer(540, 960);
        Graphics.Renderer = renderer;
        return renderer;
    }

    /// <summary>Draws one frame and keeps it as a PNG beside the test run, for a person to look at.</summary>
    protected static byte[] RenderFrame(SoftwareRenderer renderer, string fileName)
    {
        renderer.SetTarget(null);
        renderer.Clear(Color.Black);
        EngineRuntime.Step();
        renderer.SetTarget(null);
        var pixels = renderer.ReadPixels();
        var folder = Path.Combine(Path.GetTempPath(), "kestrova-scene-renders");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, fileName), ImageCodec.EncodePng(540, 960, pixels, withAlpha: false));
        return pixels;
    }

    protected static Color PixelAt(byte[] rgba, int x, int y)
    {
        int i = (y * 540 + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public override void Dispose()
    {
        var renderer = Graphics.Renderer;
        base.Dispose();
        renderer?.Dispose();
    }
}
