using System.Collections;
using Kestrova.Engine;

/// <summary>
/// The one bridge from worker threads to the main thread: any thread queues work, and the main thread runs
/// it in its next frame. The queue is the lock; a drain holds it, and the main thread may queue while
/// draining because the lock is re-entrant.
/// </summary>
public class MainThreadController : Component
{
    private static readonly Queue<Action> executionQueue = new();
    private static MainThreadController? instance;

    // Work queued in a run that has ended would touch objects that are gone.
    static MainThreadController() => LifetimeRegistry.Register(typeof(MainThreadController), () =>
    {
        lock (executionQueue) executionQueue.Clear();
        instance = null;
    });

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

    protected override void Update()
    {
        // An action that throws ends this drain; what is still queued runs next frame.
        lock (executionQueue)
        {
            while (executionQueue.Count > 0)
                executionQueue.Dequeue().Invoke();
        }
    }

    public void Enqueue(IEnumerator action)
    {
        lock (executionQueue)
        {
            executionQueue.Enqueue(() => StartRoutine(action));
        }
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
        return Instance().EnqueueAsync(() =>
        {
            if (!component.IsDestroyed) component.SceneObject.SetActive(active);
        });
    }

    public IEnumerator ActionWrapper(Action a)
    {
        a();
        yield return null;
    }

    /// <summary>Work waiting for the next drain.</summary>
    public static int PendingCount
    {
        get { lock (executionQueue) return executionQueue.Count; }
    }
}
