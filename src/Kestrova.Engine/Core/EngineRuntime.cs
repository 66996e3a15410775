namespace Kestrova.Engine;

/// <summary>
/// Starts and stops the engine on the calling thread, which becomes the main thread. One engine runs per
/// process; tests boot a fresh one for each case.
/// </summary>
public static class EngineRuntime
{
    public static bool IsRunning { get; private set; }

    /// <summary>Fixed step that headless runs use, so that N frames always give the same result.</summary>
    public const float DefaultFixedDelta = 1f / 60f;

    public static void Boot()
    {
        // A run that was never shut down (a failed test, say) is cleared first.
        if (IsRunning) Shutdown();
        ThreadGuard.SetMainThread(Environment.CurrentManagedThreadId);
        MainThreadContext.Install();
        IsRunning = true;
    }

    /// <summary>Runs one frame.</summary>
    public static void Step(float unscaledDelta = DefaultFixedDelta)
    {
        if (!IsRunning) throw new InvalidOperationException("the engine is not running; call EngineRuntime.Boot first");
        Input.BeginFrame();
        FrameLoop.Step(unscaledDelta);
    }

    public static void RunFrames(int count, float unscaledDelta = DefaultFixedDelta)
    {
        for (int i = 0; i < count; i++) Step(unscaledDelta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames = 600, float unscaledDelta = DefaultFixedDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(unscaledDelta);
        }
        return condition();
    }

    /// <summary>Destroys every object, scene and registration, and releases the main thread.</summary>
    public static void Shutdown()
    {
        if (!IsRunning) return;
        // Whoever ends the run owns the teardown; the thread that booted it may be gone.
        ThreadGuard.SetMainThread(Environment.CurrentManagedThreadId);
        SceneManager.Reset();
        FrameLoop.Reset();
        FrameWaits.Clear();
        EventBus.Reset();
        Input.Reset();
        Resources.Reset();
        HostBridge.Reset();
        GameTime.Reset();
        ShutdownRequested?.Invoke();
        ShutdownRequested = null;
        LifetimeRegistry.ResetAll();
        MainThreadContext.Uninstall();
        ThreadGuard.SetMainThread(-1);
        IsRunning = false;
    }

    /// <summary>Raised once at the next shutdown; state that lives longer than one run registers with <see cref="LifetimeRegistry"/> instead.</summary>
    public static event Action? ShutdownRequested;
}
