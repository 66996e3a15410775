using Kestrova.Engine.Cameras;

namespace Kestrova.Engine.UI;

/// <summary>
/// Hooks pointer dispatch and drawing into the frame loop the first time a canvas, camera or pointer event
/// appears in a run; each UI system registers its own state with the lifetime registry.
/// </summary>
public static class UISystems
{
    private static bool installed;

    // The frame loop drops its hooks at shutdown; the next run's first canvas hooks them again.
    static UISystems() => LifetimeRegistry.Register(typeof(UISystems), () => installed = false, ResetOrder.Engine);

    public static void EnsureInstalled()
    {
        if (installed || !EngineRuntime.IsRunning) return;
        installed = true;
        FrameLoop.FrameStarted += EventSystem.ProcessFrame;
        FrameLoop.FrameStarted += KeyboardNavigation.ProcessFrame;
        FrameLoop.Render += RenderPipeline.RenderFrame;
    }
}
