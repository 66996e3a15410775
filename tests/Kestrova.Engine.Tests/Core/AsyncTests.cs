/*
 * Checks where and when awaiting code resumes under the engine's frame loop. The test's thread
 * plays the main thread and drives the frames by hand, so each test starts some async code, steps,
 * and then compares the thread or frame on which it came back.
 */
namespace Kestrova.Engine.Tests.Core;

public class AsyncTests : EngineTest
{
    [Fact]
    public void Await_from_a_worker_comes_back_on_the_main_thread()
    {
        int mainId = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        _ = Task.Run(async () =>
        {
            await Frames.SwitchToMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
        });
        // The worker's continuation needs frames to run on, so the test steps until it has
        // reported.
        Assert.True(StepUntil(() => resumedOn != null));
        Assert.Equal(mainId, resumedOn);
    }

    [Fact]
    public void Next_frame_until_and_delay_resume_on_the_right_frames()
    {
        var log = new List<(string What, int Frame)>();
        bool flag = false;
        // Runs up to its first await before returning, at frame 0, which is why "next" lands on
        // frame 1.
        Run();
        EngineRuntime.RunFrames(3);
        // Set between frames 3 and 4, so Until first sees it on frame 4.
        flag = true;
        EngineRuntime.RunFrames(40);

        Assert.Equal(("next", 1), log[0]);
        Assert.Equal("until", log[1].What);
        Assert.Equal(4, log[1].Frame);
        Assert.Equal("delay", log[2].What);
        // Half a second is 30 frames at 60 a second, counted from frame 4; one more is allowed for
        // rounding.
        Assert.InRange(log[2].Frame, 4 + 30, 4 + 31);

        async void Run()
        {
            await Frames.NextFrame();
            log.Add(("next", GameTime.FrameCount));
            await Frames.Until(() => flag);
            log.Add(("until", GameTime.FrameCount));
            await Frames.Delay(0.5f);
            log.Add(("delay", GameTime.FrameCount));
        }
    }

    [Fact]
    public void Frame_code_awaits_under_the_engine_context_even_when_the_hosting_thread_has_its_own()
    {
        var hosting = new CountingContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(hosting);
        try
        {
            // Keeps SetResult from running the continuation inline on the pool thread.
            var worker = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            int mainId = Environment.CurrentManagedThreadId;
            int? resumedOn = null;
            var obj = new SceneObject("Awaiter");
            obj.AddComponent<AwaitOnStart>().Work = async () =>
            {
                await worker.Task;
                resumedOn = Environment.CurrentManagedThreadId;
            };
            // Start runs in this step and reaches its await before the worker finishes, so the
            // await really suspends.
            EngineRuntime.Step();
            _ = Task.Run(worker.SetResult);

            Assert.True(StepUntil(() => resumedOn != null));
            Assert.Equal(mainId, resumedOn);
            Assert.Equal(0, hosting.Posts);
            // After stepping, the thread has its own context back.
            Assert.Same(hosting, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed class CountingContext : SynchronizationContext
    {
        public int Posts;

        public override void Post(SendOrPostCallback d, object? state)
        {
            // Post may be called from any thread.
            Interlocked.Increment(ref Posts);
            base.Post(d, state);
        }
    }

    private sealed class AwaitOnStart : Component
    {
        public Func<Task>? Work;

        protected override void Start() => _ = Work?.Invoke();
    }
}
