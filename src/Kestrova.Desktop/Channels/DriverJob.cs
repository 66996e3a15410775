using System.Text.Json.Nodes;

namespace Kestrova.Desktop.Channels;

/// <summary>
/// One command of the channel. Some answer at once; others need frames to run (a tap is handled by the UI
/// in the next frame, a wait watches frames go by), so the host advances them after every frame.
/// </summary>
public abstract class DriverJob(JobClock? clock = null)
{
    private static readonly double FrameSeconds = Kestrova.Engine.EngineRuntime.DefaultFixedDelta;
    private readonly JobClock clock = clock ?? JobClock.Wall();

    public JsonObject? Reply { get; protected set; }

    /// <summary>
    /// Holds the job's frames to the window's rate: frame <paramref name="frames"/> of the job comes no sooner
    /// than that many sixtieths of a second after it began. A frame that draws nothing costs next to nothing
    /// headless, and what frames are waited for (a sign-in, a download, a name arriving) takes wall-clock time.
    /// </summary>
    protected void Pace(int frames)
    {
        // A sleep is cut to whole milliseconds and may wake a little early: sleep again until the time has come.
        var due = TimeSpan.FromSeconds(frames * FrameSeconds);
        for (var ahead = due - clock.Elapsed; ahead > TimeSpan.Zero; ahead = due - clock.Elapsed)
            clock.Sleep(ahead < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : ahead);
    }

    public bool IsDone => Reply != null;

    /// <summary>Called after each frame until the job has its reply.</summary>
    public abstract void AfterFrame();

    /// <summary>Called before each frame; a wait may already hold without another frame.</summary>
    public virtual void BeforeFrame() { }

    public static DriverJob Done(JsonObject reply) => new Finished(reply);

    private sealed class Finished : DriverJob
    {
        public Finished(JsonObject reply) => Reply = reply;
        public override void AfterFrame() { }
    }
}

/// <summary>Answers after a number of frames.</summary>
public sealed class FramesJob(int frames, Func<JsonObject> reply, JobClock? clock = null) : DriverJob(clock)
{
    private int ran;

    public override void AfterFrame()
    {
        if (++ran >= frames) Reply = reply();
        else Pace(ran);
    }
}

/// <summary>Runs frames until a condition holds, within a frame limit (at the window's rate, so as long as those frames take there).</summary>
public sealed class WaitJob(Func<bool> condition, int maxFrames, string what, JobClock? clock = null) : DriverJob(clock)
{
    private int ran;

    public override void BeforeFrame() => Check();

    public override void AfterFrame()
    {
        ran++;
        Check();
        if (IsDone) return;
        if (ran >= maxFrames) Reply = ChannelReply.Error($"{what} did not happen within {maxFrames} frames");
        else Pace(ran);
    }

    private void Check()
    {
        try
        {
            if (!IsDone && condition()) Reply = ChannelReply.Ok(("frames", ran));
        }
        catch (ChannelException ex)
        {
            Reply = ChannelReply.Error(ex.Message);
        }
    }
}

/// <summary>Feeds a sequence of steps, one per frame (a drag's moves), then answers.</summary>
public sealed class StepsJob(IEnumerator<bool> steps, Func<JsonObject> reply) : DriverJob
{
    public override void AfterFrame()
    {
        try
        {
            if (!steps.MoveNext()) Reply = reply();
        }
        catch (ChannelException ex)
        {
            // The target went away between frames: say so rather than end the run.
            Reply = ChannelReply.Error(ex.Message);
        }
    }
}
