using Kestrova.Desktop.Channels;

namespace Kestrova.Desktop.Tests;

/// <summary>A driver's wait gives what it waits for the frames it names and at least the time they take in the window.</summary>
public class WaitJobTests
{
    [Fact]
    public void A_wait_that_never_holds_fails_only_after_its_frames_and_their_time()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var wait = new WaitJob(() => false, 30, "\"Nothing\" becoming shown");
        for (int i = 0; i < 30; i++) wait.AfterFrame();
        // Thirty frames that cost nothing are not yet the half second they last in the window.
        Assert.False(wait.IsDone && clock.Elapsed < TimeSpan.FromSeconds(0.5));
        while (!wait.IsDone) wait.AfterFrame();

        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.5));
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
}
