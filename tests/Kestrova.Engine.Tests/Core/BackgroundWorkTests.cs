/*
 * Checks the two ways a task that is never awaited can still report its failure. The theory ends a
 * task by hand after Forget has been attached, then looks at both the log and the callback. The
 * fact drops a failed task without Forget and relies on garbage collection to bring the failure to
 * the log.
 */
using System.Runtime.CompilerServices;

namespace Kestrova.Engine.Tests.Core;

/// <summary>Work nobody awaits still has its failure seen: logged once, and handed to its flow.</summary>
public class BackgroundWorkTests : EngineTest
{
    public static TheoryData<string, bool> Endings => new()
    {
        { "faulted", true },
        { "cancelled", false },
        { "succeeded", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Only_a_failure_is_logged_and_handed_on(string ending, bool reported)
    {
        var source = new TaskCompletionSource();
        Exception? handed = null;
        source.Task.Forget("The test work failed: ", e => Volatile.Write(ref handed, e));
        switch (ending)
        {
            case "faulted": source.SetException(new InvalidOperationException("the disk is gone")); break;
            case "cancelled": source.SetCanceled(); break;
            default: source.SetResult(); break;
        }
        // A later task on the same pool is done after the report would have been made.
        var probe = Task.Run(() => { });
        // The probe finishing does not prove the callback has run, so the faulted case also waits
        // for handed. The other two endings have nothing to wait for but the probe.
        Assert.True(StepUntil(() => probe.IsCompleted && (!reported || Volatile.Read(ref handed) != null)));

        Assert.Equal(reported, Volatile.Read(ref handed) != null);
        Assert.Equal(reported ? 1 : 0, LogSink.Messages(LogLevel.Error).Count(m => m == "The test work failed: the disk is gone"));
        if (reported) Assert.IsType<InvalidOperationException>(handed);
    }

    [Fact]
    public void A_failure_nobody_observed_is_logged_when_it_is_collected()
    {
        DropAFailedTask();
        // The runtime reports an unobserved exception from a finalizer, so each round collects and
        // then waits for finalizers. It stops early once the message is logged.
        for (int i = 0; i < 3 && !LogSink.Contains("nobody looked at it"); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(LogSink.Contains("nobody looked at it: System.InvalidOperationException: dropped on the floor", LogLevel.Error));
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the caller's stack frame, which
    /// would keep it from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropAFailedTask()
    {
        var failed = Task.Run(() => throw new InvalidOperationException("dropped on the floor"));
        // Waits for the end without looking at the failure.
        ((IAsyncResult)failed).AsyncWaitHandle.WaitOne();
    }
}
