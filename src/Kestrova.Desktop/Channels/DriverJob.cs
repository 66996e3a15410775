using System.Text.Json.Nodes;

namespace Kestrova.Desktop.Channels;

/// <summary>
/// One command of the channel. Some answer at once; others need frames to run (a tap is handled by the UI
/// in the next frame, a wait watches frames go by), so the host advances them after every frame.
/// </summary>
public abstract class DriverJob
{
    public JsonObject? Reply { get; protected set; }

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
public sealed class FramesJob(int frames, Func<JsonObject> reply) : DriverJob
{
    private int left = frames;

    public override void AfterFrame()
    {
        if (--left <= 0) Reply = reply();
    }
}

/// <summary>
/// Runs frames until a condition holds, within a frame limit. The limit is also as long as that many frames
/// take in the window: an unchanged frame costs next to nothing headless, and what a wait is for (a sign-in,
/// a download) takes wall-clock time, not frames.
/// </summary>
public sealed class WaitJob(Func<bool> condition, int maxFrames, string what) : DriverJob
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly TimeSpan longest = TimeSpan.FromSeconds(maxFrames * (double)Kestrova.Engine.EngineRuntime.DefaultFixedDelta);
    private int ran;

    public override void BeforeFrame() => Check();

    public override void AfterFrame()
    {
        ran++;
        Check();
        if (IsDone || ran < maxFrames) return;
        if (clock.Elapsed >= longest) Reply = ChannelReply.Error($"{what} did not happen within {maxFrames} frames");
        // Past the frames, the rest of the time goes by at the window's pace rather than in a busy loop.
        else Thread.Sleep(1);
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
