using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Cameras;

/// <summary>
/// Draws a frame into <see cref="Graphics.Renderer"/>: cameras with a render texture, then the cameras of
/// the screen by depth, then the screen-space canvases by sorting order, so the UI is always on top.
/// Without a renderer (plain headless tests) nothing is drawn and nothing else changes.
/// </summary>
public static class RenderPipeline
{
    /// <summary>Frames drawn so far, for hosts that present or capture them.</summary>
    public static int FramesRendered { get; private set; }

    static RenderPipeline() => LifetimeRegistry.Register(typeof(RenderPipeline), Reset, ResetOrder.Engine);

    public static void RenderFrame()
    {
        var renderer = Graphics.Renderer;
        if (renderer == null) return;
        var cameras = Camera.AllCameras;
        foreach (var camera in cameras)
            if (camera.TargetTexture != null) Guarded(camera, () => camera.RenderWith(renderer));

        renderer.SetTarget(null);
        bool cleared = false;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture != null) continue;
            if (!cleared && camera.ClearFlags == CameraClearFlags.Nothing) renderer.Clear(Color.Black);
            Guarded(camera, () => camera.RenderWith(renderer));
            cleared = true;
        }
        renderer.SetTarget(null);
        renderer.SetClip(null);
        if (!cleared) renderer.Clear(Color.Black);
        foreach (var canvas in Canvas.RootCanvases)
        {
            renderer.SetTarget(null);
            Guarded(canvas, () => canvas.Draw(renderer, toScreen: true));
        }
        renderer.SetTarget(null);
        renderer.SetClip(null);
        renderer.Flush();
        FramesRendered++;
    }

    /// <summary>One broken camera or canvas is logged and skipped; the rest of the frame still draws.</summary>
    private static void Guarded(Component what, Action draw)
    {
        try { draw(); }
        catch (Exception ex) { Log.Error($"Drawing {what} failed: {ex}"); }
    }

    internal static void Reset() => FramesRendered = 0;
}
