namespace Kestrova.Engine;

/// <summary>
/// Starts and stops the engine on the calling thread, which becomes the main thread. One engine runs per
/// process; tests boot a fresh one for each case.
/// </summary>
public static class EngineRuntime
{
    public static bool IsRunning { get; private set; }

    // The run's own switch goes after everything else it served: the context, then the thread, then the flag.
    static EngineRuntime()
    {
        LifetimeRegistry.Register(typeof(EngineRuntime), () => IsRunning = false, ResetOrder.Run);
        LifetimeRegistry.Register(typeof(ThreadGuard), () => ThreadGuard.SetMainThread(-1), ResetOrder.Run);
        LifetimeRegistry.Register(typeof(MainThreadContext), MainThreadContext.Uninstall, ResetOrder.Run);
    }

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

    /// <summary>Forgets everything registered with <see cref="LifetimeRegistry"/>: the scenes first, the run itself last.</summary>
    public static void Shutdown()
    {
        if (!IsRunning) return;
        // Whoever ends the run owns the teardown; the thread that booted it may be gone.
        ThreadGuard.SetMainThread(Environment.CurrentManagedThreadId);
        LifetimeRegistry.ResetAll();
    }
}
