using System.Collections;
using Kestrova.Engine;

/// <summary>
/// The module's bridge from worker threads to the main thread, as a thin front over the engine's frame
/// queue (<see cref="MainThreadContext"/>): what it queues runs in the next frame's drain, by the engine's
/// one drain rule, in one order with every continuation that comes back to the main thread. It keeps no
/// queue of its own.
/// </summary>
public class MainThreadController : Component
{
    private static MainThreadController? instance;

    static MainThreadController() => LifetimeRegistry.Register(typeof(MainThreadController), () => instance = null);

    public static MainThreadController Instance()
    {
        if (!Exists())
            throw new InvalidOperationException(
                "The main-thread dispatcher object could not be found. Add a MainThreadController to the scene before queueing work.");
        return instance!;
    }

    public static bool Exists() => instance != null && !instance.IsDestroyed;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed) return;
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a routine, started on the dispatcher's object in the next drain.</summary>
    public void Enqueue(IEnumerator action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue(() => StartRoutine(action));
    }

    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    public Task EnqueueAsync(Action action)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void WrappedAction()
        {
            try
            {
                action();
                tcs.TrySetResult();
            }
            catch (Exception ex)
            {
                tcs.TrySetException(ex);
            }
        }
        Enqueue(ActionWrapper(WrappedAction));
        return tcs.Task;
    }

    /// <summary>
    /// Shows or hides a component in the next drain, unless it is gone by then: panels are switched from
    /// background continuations too. Nothing is queued for no component.
    /// </summary>
    public static Task SetActiveLater(Component? component, bool active)
    {
        if (component == null) return Task.CompletedTask;
        var switched = Instance().EnqueueAsync(() =>
        {
            if (!component.IsDestroyed) component.SceneObject.SetActive(active);
        });
        // Callers drop the task as often as not; its failure is seen here, once.
        switched.Forget($"Switching \"{component.Name}\" {(active ? "on" : "off")} failed: ");
        return switched;
    }

    public IEnumerator ActionWrapper(Action a)
    {
        a();
        yield return null;
    }

    /// <summary>Work waiting for the next drain, the engine's continuations included.</summary>
    public static int PendingCount => MainThreadContext.Instance?.PendingCount ?? 0;

    private void Queue(Action action)
    {
        // Work queued in a run that has ended would touch objects that are gone: with no frame to come, it is dropped.
        if (MainThreadContext.Instance is not { } frames)
        {
            Log.Warning("Work for the main thread was dropped: the engine is not running");
            return;
        }
        frames.Post(static a => ((Action)a!)(), action);
    }
}
