/*
 * Tests three separate helpers: the component search below an object, the delayed call on a
 * component, and CLIUtility.RunCommand. Marker and Flag are small components that give the first
 * two something to find or call. The command test starts real programs by Unix paths.
 */
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Framework;

public class UtilityTests : EngineTest
{
    private sealed class Marker : Component
    {
    }

    private sealed class Flag : Component
    {
        public bool Called;
        public void Call() => Called = true;
    }

    /// <summary>
    /// Callers have to test for null before using the result, whichever search is chosen.
    /// </summary>
    [Fact]
    public void Childless_object_gives_null_not_an_empty_array()
    {
        var lonely = new SceneObject("lonely").AddComponent<Marker>();
        Assert.Null(lonely.GetComponentsOnlyInChildren<Marker>(isRecursive: false));
        Assert.Null(lonely.GetComponentsOnlyInChildren<Marker>(isRecursive: true));
    }

    /// <summary>
    /// Both searches find two markers, but different ones: the direct search includes inactive
    /// children, while the recursive one goes deeper and leaves them out.
    /// </summary>
    [Fact]
    public void Children_search_excludes_self_and_inactive_descendants_when_recursive()
    {
        var root = new SceneObject("root");
        var self = root.AddComponent<Marker>();
        var a = new SceneObject("a", root);
        a.AddComponent<Marker>();
        var deep = new SceneObject("deep", a);
        deep.AddComponent<Marker>();
        var off = new SceneObject("off", root);
        off.AddComponent<Marker>();
        off.SetActive(false);

        var direct = self.GetComponentsOnlyInChildren<Marker>(isRecursive: false)!;
        Assert.Equal(2, direct.Length); // "a" and the switched-off "off"
        var recursive = self.GetComponentsOnlyInChildren<Marker>(isRecursive: true)!;
        Assert.Equal(2, recursive.Length); // "a" and "deep"
        Assert.DoesNotContain(self, recursive);
        Assert.Null(new SceneObject("empty-parent", null).AddComponent<Marker>().GetComponentsOnlyInChildren<Flag>(false));
    }

    /// <summary>
    /// The frame counts bracket the 0.25 second delay: 5 frames must fall short of it and 25 must
    /// pass it, which holds for a frame step between about 0.01 and 0.05 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Delayed_call_runs_after_game_time_unless_its_owner_is_switched_off(bool switchOff, bool expected)
    {
        var obj = new SceneObject("owner");
        var flag = obj.AddComponent<Flag>();
        flag.Invoke(flag.Call, 0.25f);
        EngineRuntime.RunFrames(5);
        Assert.False(flag.Called);
        // Switched off after the call was scheduled but before it is due.
        if (switchOff) obj.SetActive(false);
        EngineRuntime.RunFrames(20);
        Assert.Equal(expected, flag.Called);
    }

    [Fact]
    public void Command_runner_passes_the_argument_as_one_entry_and_reports_failures()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        // The text holds spaces and a semicolon, at which a shell would split it; getting it back
        // whole shows it went to echo as one argument. The newline is echo's own.
        var echoed = CLIUtility.RunCommand(path, "/bin/echo", "a b; rm -rf /tmp/x");
        Assert.Equal("a b; rm -rf /tmp/x\n", echoed);

        // A program that starts and fails has its error text both returned and logged.
        var failed = CLIUtility.RunCommand(path, "/bin/ls", "/definitely/not/here");
        Assert.Contains("No such file", failed);
        Assert.True(LogSink.Contains("No such file", LogLevel.Error));

        // A program that cannot be started gives a message as the result, not an exception.
        var missing = CLIUtility.RunCommand(path, "/no/such/tool", "x");
        Assert.Contains("could not run", missing);
    }
}
