namespace Kestrova.Cloud.Assets;

/// <summary>
/// One load of the asset system, without its result type. Its state changes, and its callbacks run, in
/// the completion context the system had when the load started (the engine's main thread in the app).
/// Each handle holds the bundles its assets came from until it is released.
/// </summary>
public abstract class AssetHandle
{
    private readonly object sync = new();
    private readonly SynchronizationContext? context;
    private readonly Action<Exception> reportCallbackFailure;
    private readonly List<AssetBundleContent> bundles = new();
    private Action<AssetHandle>? completedTypeless;
    private volatile AsyncOperationStatus status;
    private volatile bool released;
    private Exception? operationException;
    private object? result;
    private int stepsDone;
    private int stepsTotal = 1;

    private protected AssetHandle(RemoteAssetSystem system, string description, SynchronizationContext? context)
    {
        System = system;
        Description = description;
        this.context = context;
        reportCallbackFailure = system.ReportCallbackFailure;
    }

    public RemoteAssetSystem System { get; }

    /// <summary>What was asked for, as the error messages name it.</summary>
    public string Description { get; }

    public AsyncOperationStatus Status => status;

    public bool IsDone => status != AsyncOperationStatus.None;

    /// <summary>False once the handle has been released.</summary>
    public bool IsValid => !released;

    /// <summary>Why the load failed (an <see cref="AssetLoadException"/> whose inner exceptions hold the cause); null otherwise.</summary>
    public Exception? OperationException
    {
        get { lock (sync) return operationException; }
    }

    /// <summary>From 0 to 1: the catalogue, each bundle and each asset count as one step.</summary>
    public float PercentComplete
    {
        get
        {
            if (IsDone) return 1f;
            lock (sync) return Math.Min(1f, (float)stepsDone / stepsTotal);
        }
    }

    /// <summary>The loaded object (or list) once succeeded; default otherwise.</summary>
    public object? Result
    {
        get
        {
            ThrowIfReleased();
            lock (sync) return result;
        }
    }

    private protected object? ResultUnchecked
    {
        get { lock (sync) return result; }
    }

    /// <summary>Completes with the result, or faults with <see cref="OperationException"/>.</summary>
    public Task Task => TaskCore;

    /// <summary>Raised once when the load ends; a handler added after that runs at once.</summary>
    public event Action<AssetHandle> CompletedTypeless
    {
        add
        {
            lock (sync)
            {
                if (!IsDone)
                {
                    completedTypeless += value;
                    return;
                }
            }
            Invoke(value, this);
        }
        remove
        {
            lock (sync) completedTypeless -= value;
        }
    }

    /// <summary>The same load seen with its result type; throws <see cref="InvalidCastException"/> for another type.</summary>
    public AssetHandle<T> Convert<T>() =>
        this as AssetHandle<T> ?? throw new InvalidCastException($"The load of {Description} does not give a {typeof(T).Name}.");

    /// <summary>
    /// Gives back this load's hold on its bundles; a bundle that nothing else holds is unloaded. A handle
    /// released before it ends lets go of its bundles as soon as it ends. Returns false when already released.
    /// </summary>
    public bool Release()
    {
        AssetBundleContent[] held;
        lock (sync)
        {
            if (released) return false;
            released = true;
            if (!IsDone) return true;
            held = bundles.ToArray();
            bundles.Clear();
        }
        foreach (var b in held) System.ReleaseBundle(b);
        return true;
    }

    public override string ToString() => $"AssetHandle {{ {Description}, {Status} }}";

    internal void Hold(AssetBundleContent bundle)
    {
        lock (sync) bundles.Add(bundle);
    }

    internal AssetBundleContent? HeldBundle(string name)
    {
        lock (sync) return bundles.FirstOrDefault(b => b.Name == name);
    }

    internal void SetSteps(int total)
    {
        lock (sync) stepsTotal = Math.Max(1, total);
    }

    internal void StepDone()
    {
        lock (sync) stepsDone++;
    }

    /// <summary>Runs a caller's callback in the completion context; a throwing callback is reported and stops nothing.</summary>
    internal void Post(Action action)
    {
        if (context is null)
        {
            Run(action);
            return;
        }
        context.Post(static s => ((Action)s!)(), (Action)(() => Run(action)));
    }

    internal void Complete(object? value, Exception? error) => Post(() =>
    {
        Action<AssetHandle>? handlers;
        AssetBundleContent[] toRelease = [];
        lock (sync)
        {
            result = error is null ? value : null;
            operationException = error;
            status = error is null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
            handlers = completedTypeless;
            completedTypeless = null;
            if (released || error is not null)
            {
                toRelease = bundles.ToArray();
                bundles.Clear();
            }
        }
        foreach (var b in toRelease) System.ReleaseBundle(b);
        OnCompleted();
        if (handlers is not null)
            foreach (var h in handlers.GetInvocationList().Cast<Action<AssetHandle>>()) Invoke(h, this);
        CompleteTask(error);
        System.LoadEnded();
    });

    /// <summary>Raises the typed completion handlers; runs before the task completes.</summary>
    private protected abstract void OnCompleted();

    private protected abstract Task TaskCore { get; }

    private protected abstract void CompleteTask(Exception? error);

    private protected void Invoke<TArg>(Action<TArg> handler, TArg arg) => Run(() => handler(arg));

    private protected void ThrowIfReleased()
    {
        if (released) throw new InvalidOperationException($"The load of {Description} was released; its result is no longer available.");
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            reportCallbackFailure(e);
        }
    }
}
