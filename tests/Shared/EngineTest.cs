using Kestrova.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kestrova.Testing;

/// <summary>Boots a fresh engine on the test's thread for each test and shuts it down afterwards; plain singletons of the module are forgotten with it.</summary>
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

    public virtual void Dispose()
    {
        LogSink.Dispose();
        EngineRuntime.Shutdown();
    }
}
