/*
 * Checks that debug and info lines reach the sink under their own levels.
 */
namespace Kestrova.Engine.Tests.Core;

public class LogLevelTests : EngineTest
{
    [Fact]
    public void Debug_lines_reach_the_sinks_under_their_own_level_and_sit_below_the_console_default()
    {
        Log.Debug("slot detail");
        Log.Info("an event");
        Assert.Equal(["slot detail"], LogSink.Messages(LogLevel.Debug));
        Assert.Equal(["an event"], LogSink.Messages(LogLevel.Log));
        // Compares by enum order, so Debug must stay below ConsoleLevel.
        Assert.True(LogLevel.Debug < Log.ConsoleLevel, "the console leaves detail out unless asked");
    }
}
