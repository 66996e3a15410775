using Kestrova.Desktop.Channels;

namespace Kestrova.Desktop.Tests;

/// <summary>A driver's jobs run their frames at the window's rate: what they wait for gets the time those frames take there.</summary>
public class DriverJobTests
{
    [Fact]
    public void A_wait_that_never_holds_fails_after_its_frames_and_their_time()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var wait = new WaitJob(() => false, 30, "\"Nothing\" becoming shown");
        int frames = 0;
        while (!wait.IsDone)
        {
            frames++;
            wait.AfterFrame();
        }

        Assert.Equal(30, frames);
        // The 29 frames before the last one come a sixtieth of a second apart, as in the window.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(29 / 60.0));
        Assert.False(wait.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("did not happen within 30 frames", wait.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_wait_that_holds_answers_at_once_with_the_frames_it_took()
    {
        int frames = 0;
        var wait = new WaitJob(() => frames >= 3, 600, "three frames");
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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var job = new FramesJob(12, () => ChannelReply.Ok());
        int frames = 0;
        while (!job.IsDone)
        {
            frames++;
            job.AfterFrame();
        }

        Assert.Equal(12, frames);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(11 / 60.0));
    }
}
