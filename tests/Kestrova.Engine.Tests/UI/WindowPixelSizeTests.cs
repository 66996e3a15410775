/*
 * Runs one frame in a hidden 540x960 window whose logical frame is 270x480, and checks that the
 * renderer, the Screen and the captured PNG all take the window's size.
 */
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Tests.Rendering;
using Kestrova.Engine.UI;
using Kestrova.Engine.Window;

namespace Kestrova.Engine.Tests.UI;

[Collection(WindowCollection.Name)]
public class WindowPixelSizeTests : UITest
{
    [WindowFact]
    public void A_window_larger_than_the_logical_frame_draws_the_frame_at_its_own_pixel_size() => WindowThread.Run(() =>
    {
        EngineRuntime.Boot();
        Screen.SetSize(270, 480);
        UIFactory.Text("Caption", MakeCanvas().SceneObject, "Sharp at any size", 64);
        using var window = new WindowHost(new WindowOptions
        {
            LogicalWidth = 270, LogicalHeight = 480, WindowWidth = 540, WindowHeight = 960,
            DrawAtWindowSize = true, Hidden = true, VSync = false, TargetFps = 0,
        });
        Graphics.Renderer = window.Renderer;
        try
        {
            window.RunFrame(frame => { EngineRuntime.Step(); return true; });

            Assert.Equal((540, 960), (window.Renderer.Screen.Width, window.Renderer.Screen.Height));
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            // The window is twice the logical frame, yet the scale is 1: the frame is already
            // drawn at 540x960, so nothing is left to enlarge.
            Assert.Equal(1f, window.Letterbox.Scale);
            var shot = ImageCodec.Decode(window.CaptureFramePng());
            Assert.Equal((540, 960), (shot.Width, shot.Height));
        }
        finally
        {
            // Graphics.Renderer is static, so it is cleared even when an assertion throws; a later
            // test would otherwise find the renderer of a disposed window.
            Graphics.Renderer = null;
        }
    });
}
