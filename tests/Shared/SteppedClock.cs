namespace Kestrova.Testing;

/// <summary>
/// A clock whose time moves only when something waits on it: each wait (a timer) is recorded and, unless
/// the test holds the clock, ends at once with the time moved on by its length. So a client that backs
/// off before it tries again does so in no wall time, and the test can read every wait it made. A held
/// clock keeps its waits until the test steps it.
/// </summary>
public sealed class SteppedClock(DateTimeOffset start) : TimeProvider
{
    private readonly object gate = new();
    private readonly List<TimeSpan> waits = [];
    private readonly List<(DateTimeOffset Due, Timer Timer)> pending = [];
    private DateTimeOffset now = start;
    private bool held;

    public SteppedClock() : this(new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.Zero)) { }

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    /// <summary>Every wait asked of the clock, in order.</summary>
    public IReadOnlyList<TimeSpan> Waits
    {
        get { lock (gate) return waits.ToList(); }
    }

    /// <summary>Waits from now on stay pending until <see cref="Step"/> moves the time past them.</summary>
    public void Hold()
    {
        lock (gate) held = true;
    }

    /// <summary>The number of waits not yet over.</summary>
    public int Pending
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Moves the time on by <paramref name="by"/> and ends the waits that are then over.</summary>
    public void Step(TimeSpan by)
    {
        List<Timer> due;
        lock (gate)
        {
            now += by;
            due = pending.Where(p => p.Due <= now).Select(p => p.Timer).ToList();
            pending.RemoveAll(p => p.Due <= now);
        }
        foreach (var t in due) t.Fire();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private void Schedule(Timer timer, TimeSpan dueTime)
    {
        bool now_;
        lock (gate)
        {
            waits.Add(dueTime);
            now_ = !held;
            if (now_) now += dueTime;
            else pending.Add((now + dueTime, timer));
        }
        if (now_) ThreadPool.QueueUserWorkItem(_ => timer.Fire());
    }

    private void Cancel(Timer timer)
    {
        lock (gate) pending.RemoveAll(p => p.Timer == timer);
    }

    private sealed class Timer(SteppedClock clock, TimerCallback callback, object? state) : ITimer
    {
        private int version;
        private int fired = -1;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            var v = Interlocked.Increment(ref version);
            clock.Cancel(this);
            if (dueTime != Timeout.InfiniteTimeSpan) clock.Schedule(this, dueTime);
            return v > 0;
        }

        public void Fire()
        {
            // A timer fires once for each time it was set, and not after it was set again or disposed.
            var v = Volatile.Read(ref version);
            if (v < 0 || Interlocked.Exchange(ref fired, v) == v) return;
            callback(state);
        }

        public void Dispose()
        {
            Volatile.Write(ref version, int.MinValue);
            clock.Cancel(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
