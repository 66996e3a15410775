using Kestrova.Engine.Tests.Rendering;
using Kestrova.Engine.Window;
using Kestrova.Testing;

namespace Kestrova.Engine.Tests.Window;

/// <summary>
/// A press and its release that reach the window between two of its frames, or between two of its polls while
/// it waits for input, are both handed to the frame that follows, in order: a quick tap is a click.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickInputTests
{
    private const ulong TabKey = 0xff09;
    // Events reach the window when the display delivers them, which a loaded machine can delay: frames run
    // until they came, this long at most.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static TheoryData<string, int> Cases => new()
    {
        { "click", 0 },
        { "click", 3 },
        { "right click", 0 },
        { "double click", 0 },
        { "double click", 3 },
        { "tab", 0 },
        { "tab", 3 },
        { "two tabs", 3 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_press_and_release_between_two_frames_reach_the_next_frame(string act, int pollsBetween) => WindowThread.Run(() =>
    {
        using var window = new WindowHost(new WindowOptions { LogicalWidth = 120, LogicalHeight = 120, VSync = false, TargetFps = 0 });
        using var person = new FakeDisplayInput();
        // The pointer is over the window once the window sees it at two places in turn (the windowing library
        // remembers the last position of an earlier window, which could be either one alone).
        var (x, y) = window.Position;
        foreach (int at in new[] { 50, 60 })
        {
            person.MoveTo(x + at, y + at);
            Assert.True(RunUntil(window, f => f.Input.Pointers[0].Position == new System.Numerics.Vector2(at, at), out _),
                $"the window never saw the pointer at {at},{at}");
        }

        string[] expected;
        switch (act)
        {
            case "click": person.Click(); expected = ["Left down", "Left up"]; break;
            case "right click": person.Click(3); expected = ["Right down", "Right up"]; break;
            case "double click":
                person.Click();
                person.Click();
                expected = ["Left down", "Left up", "Left down", "Left up"];
                break;
            case "tab": person.Tap(TabKey); expected = ["Tab Pressed", "Tab Released"]; break;
            default:
                person.Tap(TabKey);
                person.Tap(TabKey);
                expected = ["Tab Pressed", "Tab Released", "Tab Pressed", "Tab Released"];
                break;
        }
        // A window waiting for input polls again and again; each poll forgets what the last one brought.
        for (int i = 0; i < pollsBetween; i++) window.PollEvents();

        var seen = new List<string>();
        var framesWithInput = new HashSet<long>();
        RunUntil(window, f =>
        {
            foreach (var b in f.Input.Buttons) seen.Add($"{b.Button} {(b.IsDown ? "down" : "up")}");
            foreach (var k in f.Input.Keys) seen.Add($"{k.Key} {k.Action}");
            if (f.Input.Buttons.Count + f.Input.Keys.Count > 0) framesWithInput.Add(f.Index);
            return seen.Count >= expected.Length;
        }, out _);

        Assert.True(expected.SequenceEqual(seen),
            $"expected [{string.Join(", ", expected)}], saw [{string.Join(", ", seen)}]; {window.DescribeInput()}");
        // A click's press and release come in one frame (two clicks may be delivered a frame apart).
        if (act is "click" or "right click") Assert.Single(framesWithInput);
    });

    private static bool RunUntil(WindowHost window, Func<WindowFrame, bool> holds, out int frames)
    {
        bool held = false;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (frames = 0; !held && waited.Elapsed < Patience; frames++)
        {
            window.RunFrame(f =>
            {
                held = holds(f);
                return true;
            });
            if (!held) Thread.Sleep(1);
        }
        return held;
    }
}
