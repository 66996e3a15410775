namespace Kestrova.Cloud.Assets;

/// <summary>One load of the asset system with its result type: one asset, or a list of them.</summary>
public sealed class AssetHandle<T> : AssetHandle
{
    private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object sync = new();
    private Action<AssetHandle<T>>? completed;

    internal AssetHandle(RemoteAssetSystem system, string description, SynchronizationContext? context)
        : base(system, description, context)
    {
        // A failed load that nobody awaits is normal (callers read the status), not an unobserved error.
        completion.Task.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }

    public new T? Result => (T?)base.Result;

    public new Task<T> Task => completion.Task;

    /// <summary>Raised once when the load ends, succeeded or failed; a handler added after that runs at once.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            lock (sync)
            {
                if (!IsDone)
                {
                    completed += value;
                    return;
                }
            }
            Invoke(value, this);
        }
        remove
        {
            lock (sync) completed -= value;
        }
    }

    private protected override Task TaskCore => completion.Task;

    private protected override void OnCompleted()
    {
        Action<AssetHandle<T>>? handlers;
        lock (sync)
        {
            handlers = completed;
            completed = null;
        }
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<AssetHandle<T>>>()) Invoke(h, this);
    }

    private protected override void CompleteTask(Exception? error)
    {
        if (error is null) completion.TrySetResult((T)ResultUnchecked!);
        else completion.TrySetException(error);
    }
}
