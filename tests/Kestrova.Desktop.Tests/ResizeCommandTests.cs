/*
 * Sends "resize" lines to a channel session and follows the job that comes back. The window is
 * played by two fields: asked records the sizes requested, and windowSize is what the session is
 * told when it looks up the current size. Since the request does not change windowSize, a test
 * decides when, or whether, the window obeys, and it drives the job by calling AfterFrame once per
 * frame.
 */
using Kestrova.Desktop.Channels;

namespace Kestrova.Desktop.Tests;

/// <summary>The driver's "resize": a size the window can take reaches it; anything else is refused and resizes nothing.</summary>
public class ResizeCommandTests : EngineTest
{
    private readonly List<(int, int)> asked = [];
    // The window's size as its toolkit reports it; a window manager may take a while to grant a new one.
    private (int Width, int Height) windowSize = (540, 960);

    /// <summary>
    /// Without a window the Resize hook is null, which is how the session can tell that there is
    /// nothing to resize.
    /// </summary>
    private ChannelSession Session(bool window) => new(new ChannelHooks
    {
        Screenshot = _ => { },
        Quit = () => { },
        Resize = window ? new WindowResize((w, h) => asked.Add((w, h)), () => windowSize) : null,
    });

    [Theory]
    [InlineData("""{"cmd":"resize"}""")]
    [InlineData("""{"cmd":"resize","size":[1280]}""")]
    [InlineData("""{"cmd":"resize","size":[1280,720,1]}""")]
    [InlineData("""{"cmd":"resize","size":["1280","720"]}""")]
    [InlineData("""{"cmd":"resize","size":[1280.5,720]}""")]
    [InlineData("""{"cmd":"resize","size":[0,720]}""")]
    [InlineData("""{"cmd":"resize","size":[1280,-720]}""")]
    [InlineData("""{"cmd":"resize","size":[100000,720]}""")]
    public void A_size_the_window_cannot_take_is_refused(string line)
    {
        // A refusal is answered at once: the reply is there before any frame has run.
        var job = Session(window: true).Handle(line);
        Assert.False(job.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("\"size\" must be [width, height]", job.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Empty(asked);
    }

    [Fact]
    public void The_window_is_asked_and_the_reply_comes_a_frame_after_it_has_the_new_size()
    {
        var job = Session(window: true).Handle("""{"cmd":"resize","size":[1280,720]}""");
        // The request goes out while the line is handled, before the first AfterFrame.
        Assert.Equal([(1280, 720)], asked);
        job.AfterFrame();
        job.AfterFrame();
        Assert.False(job.IsDone, "the window has not got its new size yet");
        windowSize = (1280, 720);
        // This frame is the first to see the new size, and the job still waits for one more, so
        // that a whole frame has run at that size before the driver gets its answer.
        job.AfterFrame();
        Assert.False(job.IsDone, "the frame that takes the new size has not run yet");
        job.AfterFrame();
        Assert.True(job.Reply!["ok"]!.GetValue<bool>());
    }

    [Fact]
    public void A_window_that_never_takes_the_size_gets_an_error_reply_not_a_wait_for_ever()
    {
        var job = Session(window: true).Handle("""{"cmd":"resize","size":[1280,720]}""");
        // windowSize stays at 540×960 throughout, so the job has to give up by itself within 200
        // frames. The limit keeps the test from hanging if it does not, and the missing reply then
        // fails the next line.
        for (int i = 0; i < 200 && !job.IsDone; i++) job.AfterFrame();
        Assert.False(job.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("did not become 1280x720", job.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_window_it_says_so()
    {
        var job = Session(window: false).Handle("""{"cmd":"resize","size":[1280,720]}""");
        Assert.False(job.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("headless", job.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
    }
}
