using System.Collections.Concurrent;

namespace Kestrova.Cloud.Tests.Assets;

/// <summary>
/// A synchronization context drained by the test's own thread, as an engine drains its main-thread
/// queue once per frame: what is posted runs only inside <see cref="PumpUntil"/>, on the pumping thread.
/// </summary>
public sealed class PumpedContext : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state) => queue.Add((d, state));

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs posted work until the condition holds; false if nothing more arrives within the time limit.</summary>
    public bool PumpUntil(Func<bool> condition, int timeoutMs = 20000)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            var deadline = Environment.TickCount64 + timeoutMs;
            while (!condition())
            {
                var left = (int)Math.Max(0, deadline - Environment.TickCount64);
                if (!queue.TryTake(out var item, left)) return condition();
                item.Callback(item.State);
            }
            return true;
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
