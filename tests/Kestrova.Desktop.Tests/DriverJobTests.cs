using Kestrova.Desktop.Channels;

namespace Kestrova.Desktop.Tests;

/// <summary>
/// A driver's jobs run their frames at the window's rate: what they wait for gets the time those frames take
/// there. The jobs pace themselves by a clock the tests step, so the pacing is checked exactly and at once.
/// </summary>
public class DriverJobTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(Kestrova.Engine.EngineRuntime.DefaultFixedDelta);

    private static int Run(DriverJob job, Action? eachFrame = null)
    {
        int frames = 0;
        while (!job.IsDone)
        {
            frames++;
            eachFrame?.Invoke();
            job.AfterFrame();
        }
        return frames;
    }

    [Fact]
    public void A_wait_that_never_holds_fails_after_its_frames_and_their_time()
    {
        var clock = new SteppedJobClock();
        var wait = new WaitJob(() => false, 30, "\"Nothing\" becoming shown", clock);

        Assert.Equal(30, Run(wait));
        // The 29 frames before the last one come a sixtieth of a second apart, as in the window.
        Assert.InRange(clock.Elapsed, 29 * Frame, 29 * Frame + TimeSpan.FromMilliseconds(1));
        Assert.False(wait.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("did not happen within 30 frames", wait.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_wait_that_holds_answers_at_once_with_the_frames_it_took()
    {
        int frames = 0;
        var wait = new WaitJob(() => frames >= 3, 600, "three frames", new SteppedJobClock());
        while (!wait.IsDone)
        {
            frames++;
            wait.AfterFrame();
        }

        Assert.True(wait.Reply!["ok"]!.GetValue<bool>());
        Assert.Equal(3, wait.Reply["frames"]!.GetValue<int>());
    }

    [Fact]
    public void A_frames_job_answers_after_exactly_its_frames_spread_over_their_time()
    {
        var clock = new SteppedJobClock();
        var job = new FramesJob(12, () => ChannelReply.Ok(), clock);

        Assert.Equal(12, Run(job));
        Assert.True(job.Reply!["ok"]!.GetValue<bool>());
        Assert.InRange(clock.Elapsed, 11 * Frame, 11 * Frame + TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void Frames_that_take_their_time_themselves_are_not_slept_for_again()
    {
        var clock = new SteppedJobClock();
        var job = new FramesJob(12, () => ChannelReply.Ok(), clock);

        // Each frame's own work takes longer than a sixtieth: the job adds nothing to it.
        Assert.Equal(12, Run(job, () => clock.Advance(2 * Frame)));
        Assert.Equal(TimeSpan.Zero, clock.Slept);
        Assert.Equal(24 * Frame, clock.Elapsed);
    }
}
