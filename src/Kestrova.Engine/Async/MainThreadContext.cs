namespace Kestrova.Engine;

/// <summary>
/// The main thread's synchronization context and the engine's one frame queue: continuations posted from
/// anywhere, and everything the module's dispatcher queues, run on the main thread in the next frame.
/// <para>
/// The drain rule, the one every way to the main thread follows: once a frame, after Update, the main
/// thread runs the queue in the order it was filled. What the running work queues from the main thread
/// joins this drain, so a chain started here ends in this frame; what a worker queues while the drain runs
/// waits for the next frame (a worker can never keep the main thread draining). Work that throws ends this
/// frame's drain with its error logged; what is still queued runs first in the next frame.
/// </para>
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> queue = new();

    // Main thread only: the drain now running, which work queued from the main thread joins.
    private readonly List<(SendOrPostCallback Callback, object? State)> draining = new();
    private int drainAt = -1;

    public static MainThreadContext? Instance { get; private set; }

    internal static MainThreadContext Install()
    {
        var ctx = new MainThreadContext();
        BackgroundWork.WatchUnobserved();
        Instance = ctx;
        SetSynchronizationContext(ctx);
        return ctx;
    }

    internal static void Uninstall()
    {
        if (SynchronizationContext.Current is MainThreadContext) SetSynchronizationContext(null);
        Instance = null;
    }

    /// <summary>Work waiting for the next drain.</summary>
    public int PendingCount
    {
        get { lock (gate) return queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (drainAt >= 0 && ThreadGuard.IsMainThread)
        {
            draining.Add((d, state));
            return;
        }
        lock (gate) queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (ThreadGuard.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>One drain, by the rule above.</summary>
    internal void Drain()
    {
        ThreadGuard.AssertMainThread("MainThreadContext.Drain");
        lock (gate)
        {
            if (queue.Count == 0) return;
            draining.AddRange(queue);
            queue.Clear();
        }
        try
        {
            for (drainAt = 0; drainAt < draining.Count; drainAt++)
            {
                var (callback, state) = draining[drainAt];
                try
                {
                    callback(state);
                }
                catch (Exception ex)
                {
                    Log.Error($"Main-thread work failed: {ex}");
                    PutBackAfter(drainAt);
                    return;
                }
            }
        }
        finally
        {
            drainAt = -1;
            draining.Clear();
        }
    }

    /// <summary>What the failed drain had not run yet goes back in front of what workers queued meanwhile.</summary>
    private void PutBackAfter(int failed)
    {
        lock (gate)
        {
            var rest = new Queue<(SendOrPostCallback, object?)>(draining.Skip(failed + 1));
            foreach (var item in queue) rest.Enqueue(item);
            queue = rest;
        }
    }
}
