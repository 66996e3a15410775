using System.Collections.Concurrent;

namespace Kestrova.Engine;

/// <summary>
/// The main thread's synchronization context: continuations posted from anywhere run on the main thread
/// during the next frame, so <c>await</c> in a component comes back where scene objects may be touched.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public static MainThreadContext? Instance { get; private set; }

    internal static MainThreadContext Install()
    {
        var ctx = new MainThreadContext();
        Instance = ctx;
        SetSynchronizationContext(ctx);
        return ctx;
    }

    internal static void Uninstall()
    {
        if (SynchronizationContext.Current is MainThreadContext) SetSynchronizationContext(null);
        Instance = null;
    }

    public int PendingCount => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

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

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { Log.Error($"Main-thread continuation failed: {ex}"); }
        }
    }
}
