namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>A count that others wait on: a wait for n ends when the count reaches n, whichever thread brings it there.</summary>
public sealed class CountSignal
{
    private readonly Lock gate = new();
    private readonly List<(int At, TaskCompletionSource Reached)> waits = [];
    private int count;

    public int Count
    {
        get { lock (gate) return count; }
    }

    public void Increment() => RaiseTo(null);

    /// <summary>Brings the count up to <paramref name="n"/> (never down); null adds one.</summary>
    public void RaiseTo(int? n)
    {
        List<TaskCompletionSource> reached;
        lock (gate)
        {
            count = n is int to ? Math.Max(count, to) : count + 1;
            reached = waits.Where(w => w.At <= count).Select(w => w.Reached).ToList();
            waits.RemoveAll(w => w.At <= count);
        }
        foreach (var r in reached) r.TrySetResult();
    }

    public Task ReachedAsync(int n)
    {
        lock (gate)
        {
            if (count >= n) return Task.CompletedTask;
            var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waits.Add((n, reached));
            return reached.Task;
        }
    }
}
