/*
 * Tests MainThreadController, which takes actions from other threads and runs them when the engine
 * steps. The constructor creates one dispatcher for each test; the tests queue work through it or
 * through the static Instance, call EngineRuntime.Step, and check what ran, in which order and on
 * which thread. Failures and the static registration are covered too.
 */
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Framework;

public class DispatcherTests : EngineTest
{
    private readonly MainThreadController dispatcher;

    public DispatcherTests() => dispatcher = new SceneObject("MainThreadController").AddComponent<MainThreadController>();

    [Fact]
    public void Worker_actions_run_on_the_main_thread_next_frame_in_order()
    {
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Order, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The copy is needed because closures share the loop variable; without it the
                // actions would all record 5.
                int n = i;
                MainThreadController.Instance().Enqueue(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Joining first means that all five actions are queued, so the empty list shows that
        // queuing does not run them.
        worker.Join();
        Assert.Empty(ran);

        EngineRuntime.Step();
        Assert.Equal([0, 1, 2, 3, 4], ran.Select(r => r.Order));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
    }

    /// <summary>
    /// Both actions must run within a single Step, the inner one after the action that queued it.
    /// </summary>
    [Fact]
    public void An_action_queued_during_the_drain_runs_in_the_same_drain()
    {
        var ran = new List<string>();
        dispatcher.Enqueue(() =>
        {
            ran.Add("first");
            dispatcher.Enqueue(() => ran.Add("queued while draining"));
        });
        EngineRuntime.Step();
        Assert.Equal(["first", "queued while draining"], ran);
    }

    /// <summary>
    /// The exception ends the drain and is logged, but the rest stays queued: the first step runs
    /// "a", the next one "c".
    /// </summary>
    [Fact]
    public void A_throwing_action_stops_only_this_drain()
    {
        var ran = new List<string>();
        dispatcher.Enqueue(() => ran.Add("a"));
        dispatcher.Enqueue(() => throw new InvalidOperationException("bad action"));
        dispatcher.Enqueue(() => ran.Add("c"));

        EngineRuntime.Step();
        Assert.Equal(["a"], ran);
        Assert.True(LogSink.Contains("bad action", LogLevel.Error));
        EngineRuntime.Step();
        Assert.Equal(["a", "c"], ran);
    }

    /// <summary>
    /// Unlike a throwing action given to Enqueue, this failure goes into the returned task, so the
    /// plain action queued behind it still runs.
    /// </summary>
    [Fact]
    public void EnqueueAsync_completes_or_faults_and_does_not_stop_the_others()
    {
        var ok = dispatcher.EnqueueAsync(() => { });
        var bad = dispatcher.EnqueueAsync(() => throw new FormatException("nope"));
        bool after = false;
        dispatcher.Enqueue(() => after = true);

        EngineRuntime.Step();
        Assert.True(StepUntil(() => ok.IsCompleted && bad.IsCompleted));
        Assert.True(ok.IsCompletedSuccessfully);
        // Task.Exception wraps the failure in an AggregateException, hence InnerException.
        Assert.IsType<FormatException>(bad.Exception!.InnerException);
        Assert.True(after);
    }

    [Fact]
    public void Instance_without_a_dispatcher_is_a_clear_error()
    {
        // DestroyImmediate acts at once, so no step is needed before the checks.
        SceneObject.DestroyImmediate(dispatcher.SceneObject);
        Assert.False(MainThreadController.Exists());
        var ex = Assert.Throws<InvalidOperationException>(() => MainThreadController.Instance());
        Assert.Contains("dispatcher", ex.Message);
    }

    /// <summary>
    /// The first dispatcher stays the Instance, and destroying the second must not clear that
    /// registration.
    /// </summary>
    [Fact]
    public void A_second_dispatcher_does_not_take_over()
    {
        var second = new SceneObject("another").AddComponent<MainThreadController>();
        Assert.Same(dispatcher, MainThreadController.Instance());
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.True(MainThreadController.Exists());
    }
}
