/*
 * Feeds one fixed script of channel lines through a host and compares the replies. RunScript
 * builds a small scene, pumps the script through the host it is given and returns the output
 * lines; AssertTheSession checks them one by one. The window test runs the script headless first,
 * restarts the engine, runs it again in a window and expects identical lines and an equal frame
 * count.
 */
using System.Numerics;
using Kestrova.Desktop.Channels;
using Kestrova.Desktop.Hosting;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Tests;

/// <summary>
/// The window and headless hosts are variants of one loop: the same channel lines through either get the same
/// replies in the same frames, the stepped clock included, and a press in a frame reaches the host alike.
/// </summary>
public class HostLoopTests : EngineTest
{
    /// <summary>
    /// The order matters: the tap sets the text the wait looks for, and the two bad lines come
    /// before the scene request to show that the session goes on after them.
    /// </summary>
    private static readonly string[] Script =
    [
        """{"cmd":"frames","n":3}""",
        """{"cmd":"tap","target":"BtnHello"}""",
        """{"cmd":"wait","target":"Said","text":"hello","frames":10}""",
        """{"cmd":"frames","n":2}""",
        """{"cmd":"nope"}""",
        "not json",
        """{"cmd":"scene"}""",
    ];

    /// <summary>
    /// Takes a factory rather than a host, so the host is created only after the scene exists and,
    /// in the window test, after the engine restart.
    /// </summary>
    private string[] RunScript(Func<AppHost> makeHost)
    {
        var canvas = UIFactory.Canvas("Canvas", 0, 540, 960).SceneObject;
        var said = UIFactory.Text("Said", canvas, "");
        var button = UIFactory.Button("BtnHello", canvas, "Hello", new Color(0.4f, 0.5f, 0.9f), size: new Vector2(300, 120));
        button.OnClick.AddListener(() =>
        {
            said.Text = "hello";
            // Sends a line of its own to the output, ahead of the reply to the tap that caused it.
            HostBridge.SendToHost("Hello");
        });
        var output = new StringWriter();
        using var host = makeHost();
        using (var pump = new ChannelPump(new StringReader(string.Join('\n', Script) + "\n"), output, new ChannelHooks
        {
            Screenshot = host.Screenshot,
            Quit = () => { },
        }))
            Assert.Equal(0, host.Run(new HostRun { Pump = pump, SteppedClock = true }));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static void AssertTheSession(string[] lines)
    {
        // Seven script lines give eight output lines, because the button's message to the host
        // adds one; from the tap on, each reply sits one index later than its command.
        Assert.Equal(Script.Length + 1, lines.Length);
        Assert.Equal("""{"ok":true,"frame":3}""", lines[0]);
        Assert.StartsWith("""{"host":"Hello"}""", lines[1]);
        Assert.StartsWith("""{"ok":true,"target":""", lines[2]);
        Assert.StartsWith("""{"ok":true,"frames":""", lines[3]);
        // Nothing ran between the lines: the stepped clock moved only for the jobs that asked.
        Assert.Equal("""{"ok":true,"frame":""" + GameTime.FrameCount + "}", lines[4]);
        Assert.Contains("unknown command", lines[5], StringComparison.Ordinal);
        Assert.StartsWith("""{"ok":false,"error":"not JSON""", lines[6]);
        Assert.StartsWith("""{"ok":true,"scene":""", lines[7]);
    }

    [Fact]
    public void Headless_the_channel_runs_its_lines_in_frames_of_a_stepped_clock()
    {
        var lines = RunScript(() => new HeadlessHost(540, 960));
        AssertTheSession(lines);
    }

    [WindowFact]
    public void In_the_window_the_same_lines_get_the_same_replies_in_the_same_frames()
    {
        var headless = RunScript(() => new HeadlessHost(540, 960));
        // Read before the restart, since the second run needs a fresh scene and a count that
        // starts over to be comparable.
        long headlessFrames = GameTime.FrameCount;
        EngineRuntime.Shutdown();
        EngineRuntime.Boot();
        var window = RunScript(() => new WindowAppHost(540, 960));
        Assert.Equal(headless, window);
        Assert.Equal(headlessFrames, GameTime.FrameCount);
        AssertTheSession(window);
    }
}
