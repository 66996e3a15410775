using System.Reflection;

namespace Kestrova.Engine;

/// <summary>
/// One frame, in this order: time advances; frame-start hooks (input); pending Start calls; Update;
/// main-thread continuations and frame waits; routines; LateUpdate; drawing; end-of-frame routines;
/// destruction of what was destroyed during the frame.
/// </summary>
public static class FrameLoop
{
    private static readonly List<Component> Active = new();
    private static readonly List<Component> StartPending = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();
    private static Component[] snapshot = [];

    internal static readonly RoutineScheduler Scheduler = new();

    /// <summary>Runs first in every frame, before any component; input and the UI's pointer dispatch hook here.</summary>
    public static event Action? FrameStarted;

    /// <summary>Runs after LateUpdate; the renderer draws the cameras and canvases here.</summary>
    public static event Action? Render;

    /// <summary>Runs last, after destruction; for hosts and tools that inspect a finished frame.</summary>
    public static event Action? FrameEnded;

    static FrameLoop() => LifetimeRegistry.Register(typeof(FrameLoop), Reset, ResetOrder.Engine);

    public static int ActiveComponentCount => Active.Count;

    public static int RunningRoutineCount => Scheduler.Count;

    /// <summary>True from a frame's start to its end: work that must not land in the middle of one can tell.</summary>
    public static bool IsRunningFrame => running;

    private static bool running;

    internal static void Register(Component c)
    {
        Active.Add(c);
        if (!c.started) StartPending.Add(c);
    }

    internal static void Unregister(Component c)
    {
        Active.Remove(c);
        StartPending.Remove(c);
    }

    internal static void QueueDestroy(object target) => DestroyQueue.Add(target);

    public static void Step(float unscaledDelta)
    {
        ThreadGuard.AssertMainThread("FrameLoop.Step");
        // Frame code awaits under the engine's own context, whatever the hosting thread carries (a test
        // runner's counting context, say): its continuations then come back through the frame queue and
        // nothing outside the engine waits on work that only a next frame would run.
        var hosting = SynchronizationContext.Current;
        var engine = MainThreadContext.Instance;
        if (engine != null && hosting != engine) SynchronizationContext.SetSynchronizationContext(engine);
        try
        {
            RunFrame(unscaledDelta);
        }
        finally
        {
            if (engine != null && hosting != engine) SynchronizationContext.SetSynchronizationContext(hosting);
        }
    }

    private static void RunFrame(float unscaledDelta)
    {
        running = true;
        try
        {
            RunPhases(unscaledDelta);
        }
        finally
        {
            running = false;
        }
    }

    private static void RunPhases(float unscaledDelta)
    {
        GameTime.Advance(unscaledDelta);
        FrameStarted?.Invoke();
        RunStarts();
        RunPhase(LifecyclePhase.Update);
        MainThreadContext.Instance?.Drain();
        FrameWaits.Poll();
        Scheduler.Resume(endOfFrame: false);
        RunPhase(LifecyclePhase.LateUpdate);
        Render?.Invoke();
        Scheduler.Resume(endOfFrame: true);
        FrameWaits.PollEndOfFrame();
        ProcessDestroyQueue();
        FrameEnded?.Invoke();
    }

    private static void RunStarts()
    {
        // Components enabled while Starts run get theirs at the next frame, like everything made mid-frame.
        if (StartPending.Count == 0) return;
        var batch = StartPending.ToArray();
        StartPending.Clear();
        foreach (var c in batch)
        {
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Lifecycle.Invoke(c, LifecyclePhase.Start);
        }
    }

    private static void RunPhase(LifecyclePhase phase)
    {
        int n = Active.Count;
        if (snapshot.Length < n) snapshot = new Component[Math.Max(n, snapshot.Length * 2)];
        Active.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (!c.started || !c.enabledCallbackDone) continue;
            var (update, late) = OverridesOf(c.GetType());
            if (phase == LifecyclePhase.Update ? update : late) Lifecycle.Invoke(c, phase);
        }
    }

    private static (bool Update, bool LateUpdate) OverridesOf(Type type)
    {
        if (Overrides.TryGetValue(type, out var o)) return o;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool Declared(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        o = (Declared("Update"), Declared("LateUpdate"));
        Overrides[type] = o;
        return o;
    }

    private static void ProcessDestroyQueue()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) o.TearDown(detach: true);
                else if (item is Component c) SceneObject.DestroyComponentNow(c);
            }
        }
    }

    internal static void Reset()
    {
        Active.Clear();
        StartPending.Clear();
        DestroyQueue.Clear();
        Scheduler.Clear();
        FrameStarted = null;
        Render = null;
        FrameEnded = null;
        running = false;
    }
}
