/*
 * Pins down the order in which the main thread's queue runs its work. Each queue test posts
 * actions that append to a list, calls EngineRuntime.Step to run a drain, and compares the list
 * with the expected order. Workers are joined, or the pending count awaited, before the test goes
 * on, so the order does not hang on thread timing. The last test checks the guard on scene objects
 * instead.
 */
namespace Kestrova.Engine.Tests.Core;

/// <summary>The frame queue's one drain rule, as every way to the main thread sees it.</summary>
public class DrainRuleTests : EngineTest
{
    private static MainThreadContext Queue => MainThreadContext.Instance!;

    private static void Post(Action action) => Queue.Post(_ => action(), null);

    [Fact]
    public void Work_queued_from_the_main_thread_during_the_drain_joins_it_and_a_workers_waits_for_the_next_frame()
    {
        var ran = new List<(string What, int Frame)>();
        Post(() =>
        {
            ran.Add(("first", GameTime.FrameCount));
            // The worker has queued before this returns: the drain is still running when it does.
            var worker = new Thread(() => Post(() => ran.Add(("from a worker", GameTime.FrameCount))));
            worker.Start();
            worker.Join();
            Post(() => ran.Add(("from the main thread", GameTime.FrameCount)));
        });

        EngineRuntime.Step();
        int frame = GameTime.FrameCount;
        Assert.Equal([("first", frame), ("from the main thread", frame)], ran);
        // The one entry left is the worker's: it was queued before the main thread's second post,
        // yet that post ran first.
        Assert.Equal(1, Queue.PendingCount);

        EngineRuntime.Step();
        Assert.Equal(("from a worker", frame + 1), ran[^1]);
    }

    [Fact]
    public void Work_that_throws_ends_the_drain_and_what_is_left_runs_first_next_frame()
    {
        var ran = new List<string>();
        Post(() => ran.Add("a"));
        Post(() =>
        {
            // Queued after "c" and during the drain, so it shows that leftovers keep their place
            // ahead of a worker's later work.
            var worker = new Thread(() => Post(() => ran.Add("queued by a worker meanwhile")));
            worker.Start();
            worker.Join();
            throw new InvalidOperationException("bad work");
        });
        Post(() => ran.Add("c"));

        EngineRuntime.Step();
        Assert.Equal(["a"], ran);
        Assert.True(LogSink.Contains("bad work", LogLevel.Error));

        EngineRuntime.Step();
        Assert.Equal(["a", "c", "queued by a worker meanwhile"], ran);
    }

    [Fact]
    public void Awaits_coming_back_and_queued_work_run_in_one_order()
    {
        var ran = new List<string>();
        // Without this option SetResult could run the rest of the lambda inline on the test
        // thread, and the continuation would not have to come back from a pool thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var awaiting = Task.Run(async () =>
        {
            await gate.Task.ConfigureAwait(false);
            await Frames.SwitchToMainThread();
            ran.Add("continuation");
        });
        Post(() => ran.Add("queued before"));
        gate.SetResult();
        // Two pending entries mean that "queued before" and the continuation are both in. Posting
        // the third any earlier could put it ahead of the continuation.
        Assert.True(SpinWait.SpinUntil(() => Queue.PendingCount == 2, 10000), "the continuation was not queued");
        Post(() => ran.Add("queued after"));

        EngineRuntime.Step();
        Assert.Equal(["queued before", "continuation", "queued after"], ran);
        Assert.True(awaiting.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_thread_guard_still_fails_loudly_off_the_main_thread()
    {
        var obj = new SceneObject("Guarded");
        Exception? error = null;
        var worker = new Thread(() =>
        {
            // Caught on the worker because an exception escaping a thread ends the process. Join
            // then makes error readable here.
            try { obj.SetActive(false); }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<WrongThreadException>(error);
    }
}
