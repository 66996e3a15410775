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
        Assert.True(StepUntil(() => resumedOn != null));
        Assert.Equal(mainId, resumedOn);
    }

    [Fact]
    public void Next_frame_until_and_delay_resume_on_the_right_frames()
    {
        var log = new List<(string What, int Frame)>();
        bool flag = false;
        Run();
        EngineRuntime.RunFrames(3);
        flag = true;
        EngineRuntime.RunFrames(40);

        Assert.Equal(("next", 1), log[0]);
        Assert.Equal("until", log[1].What);
        Assert.Equal(4, log[1].Frame);
        Assert.Equal("delay", log[2].What);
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
}
