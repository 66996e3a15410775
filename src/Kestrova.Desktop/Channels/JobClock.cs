namespace Kestrova.Desktop.Channels;

/// <summary>
/// The time a driver job paces its frames by: the wall clock in a run, or a clock the caller steps, so that
/// the pacing can be checked frame by frame without waiting for it.
/// </summary>
public abstract class JobClock
{
    /// <summary>Time since the job began.</summary>
    public abstract TimeSpan Elapsed { get; }

    /// <summary>Lets <paramref name="time"/> go by; it may end a little early, and the job then sleeps again.</summary>
    public abstract void Sleep(TimeSpan time);

    /// <summary>The wall clock, from now.</summary>
    public static JobClock Wall() => new WallClock();

    private sealed class WallClock : JobClock
    {
        private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

        public override TimeSpan Elapsed => watch.Elapsed;

        public override void Sleep(TimeSpan time) => Thread.Sleep(time);
    }
}

/// <summary>A clock that moves only when told: by the job's sleeps, and by <see cref="Advance"/> for the time a frame itself takes.</summary>
public sealed class SteppedJobClock : JobClock
{
    private TimeSpan now;

    public override TimeSpan Elapsed => now;

    /// <summary>What the job slept, in all.</summary>
    public TimeSpan Slept { get; private set; }

    public override void Sleep(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        now += time;
        Slept += time;
    }

    /// <summary>Time that passes outside the job (a frame's own work).</summary>
    public void Advance(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        now += time;
    }
}
