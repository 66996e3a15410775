using Kestrova.Desktop.Channels;

namespace Kestrova.Desktop.Tests;

/// <summary>The driver's "resize": a size the window can take reaches it; anything else is refused and resizes nothing.</summary>
public class ResizeCommandTests : EngineTest
{
    private readonly List<(int, int)> asked = [];

    private ChannelSession Session(bool window) => new(new ChannelHooks
    {
        Screenshot = _ => { },
        Quit = () => { },
        Resize = window ? (w, h) => asked.Add((w, h)) : null,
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
        var job = Session(window: true).Handle(line);
        Assert.False(job.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("\"size\" must be [width, height]", job.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Empty(asked);
    }

    [Fact]
    public void The_window_is_asked_and_the_reply_waits_for_the_frame_to_have_the_new_size()
    {
        Kestrova.Engine.Screen.SetSize(540, 960);
        var job = Session(window: true).Handle("""{"cmd":"resize","size":[1280,720]}""");
        job.BeforeFrame();
        Assert.Equal([(1280, 720)], asked);
        Assert.False(job.IsDone);
        Kestrova.Engine.Screen.SetSize(1280, 720);
        job.AfterFrame();
        Assert.True(job.Reply!["ok"]!.GetValue<bool>());
    }

    [Fact]
    public void Without_a_window_it_says_so()
    {
        var job = Session(window: false).Handle("""{"cmd":"resize","size":[1280,720]}""");
        Assert.False(job.Reply!["ok"]!.GetValue<bool>());
        Assert.Contains("headless", job.Reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
    }
}
