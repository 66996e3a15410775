/*
 * Renders one UI scene twice, through the software renderer and then through a hidden window's
 * renderer, and compares the two pixel buffers. DrawFrames attaches a renderer to the static
 * Graphics.Renderer, steps the engine and detaches it, so both passes share the scene but not a
 * renderer. The scene is built after Boot and SetSize, inside WindowThread.Run.
 */
using System.Numerics;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Tests.Rendering;
using Kestrova.Engine.UI;
using Kestrova.Engine.Window;

namespace Kestrova.Engine.Tests.UI;

[Collection(WindowCollection.Name)]
public class WindowCanvasTests : UITest
{
    /// <summary>
    /// The target is set to null before the read, so the pixels do not depend on which target the
    /// last frame left set.
    /// </summary>
    private static byte[] DrawFrames(IRenderer renderer, int frames)
    {
        Graphics.Renderer = renderer;
        for (int i = 0; i < frames; i++) EngineRuntime.Step();
        renderer.SetTarget(null);
        var pixels = renderer.ReadPixels();
        Graphics.Renderer = null;
        return pixels;
    }

    [WindowFact]
    public void The_window_shows_a_kept_canvas_as_the_software_renderer_does() => WindowThread.Run(() =>
    {
        // The engine's main thread is the window's thread for this test.
        EngineRuntime.Boot();
        Screen.SetSize(270, 480);
        var canvas = MakeCanvas();
        UIFactory.Panel("Card", canvas.SceneObject, new Color(0.9f, 0.85f, 1f), 24, new Vector2(800, 500));
        MakeImage("Veil", canvas.SceneObject, new Vector2(0, -600), new Vector2(600, 300), new Color(0.2f, 0.6f, 0.3f, 0.5f));
        UIFactory.Text("Caption", canvas.SceneObject, "Top left stays top left", 64).RectTransform.SizeDelta = new Vector2(900, 200);
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.3f, 0.3f, 0.35f);

        using var software = new SoftwareRenderer(270, 480);
        var expected = DrawFrames(software, 3);
        // The software pass has already drawn this canvas, so it is marked dirty to be built again
        // for the second renderer.
        canvas.MarkMeshDirty();
        byte[] actual;
        using (var window = new WindowHost(new WindowOptions { LogicalWidth = 270, LogicalHeight = 480, Hidden = true, VSync = false, TargetFps = 0 }))
            actual = DrawFrames(window.Renderer, 3);

        double mean = expected.Zip(actual, (a, b) => (double)Math.Abs(a - b)).Average();
        Assert.True(mean < 2.0, $"the window's picture differs by {mean:0.00} on average");
        // The veil sits low on the screen: an upside-down layer would put it at the top.
        int low = (405 * 270 + 135) * 4;
        // (405 * 270 + 135) * 4 = 437940 is the byte offset of row 405 of 480, column 135, at four
        // bytes a pixel; + 1 picks its second channel.
        Assert.InRange(Math.Abs(expected[low + 1] - actual[low + 1]), 0, 4);
    });
}
