using Kestrova.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kestrova.Testing;

/// <summary>Boots a fresh engine on the test's thread for each test and shuts it down afterwards; everything registered with the lifetime registry is
/// forgotten with it.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly MemoryLogSink LogSink;

    protected EngineTest()
    {
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
        LogSink = new MemoryLogSink();
    }

    /// <summary>Steps frames until the condition holds, giving worker threads real time to run.</summary>
    protected static bool StepUntil(Func<bool> condition, int timeoutMs = 10000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) return false;
            EngineRuntime.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Presses and releases a key with the modifiers held, a frame each, through the same input as the window's keyboard.</summary>
    protected static void Press(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers) Input.InjectKey(m, true);
        Input.InjectKey(key, true);
        EngineRuntime.Step();
        Input.InjectKey(key, false);
        foreach (var m in modifiers) Input.InjectKey(m, false);
        EngineRuntime.Step();
    }

    public virtual void Dispose()
    {
        LogSink.Dispose();
        EngineRuntime.Shutdown();
    }
}
