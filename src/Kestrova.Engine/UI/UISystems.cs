using Kestrova.Engine.Cameras;

namespace Kestrova.Engine.UI;

/// <summary>
/// Hooks pointer dispatch and drawing into the frame loop the first time a canvas, camera or pointer event
/// appears, and unhooks on shutdown (the engine clears its frame hooks then, and tests boot a fresh one).
/// </summary>
public static class UISystems
{
    private static bool installed;

    public static void EnsureInstalled()
    {
        if (installed || !EngineRuntime.IsRunning) return;
        installed = true;
        FrameLoop.FrameStarted += EventSystem.ProcessFrame;
        FrameLoop.FrameStarted += KeyboardNavigation.ProcessFrame;
        FrameLoop.Render += RenderPipeline.RenderFrame;
        EngineRuntime.ShutdownRequested += Reset;
    }

    private static void Reset()
    {
        installed = false;
        EventSystem.Reset();
        EscapeAction.Reset();
        ReservedKeys.Reset();
        KeyboardNavigation.Reset();
        GridNavigation.Reset();
        PointerInput.Reset();
        Canvas.ResetAll();
        Camera.ResetAll();
        RenderPipeline.Reset();
    }
}
