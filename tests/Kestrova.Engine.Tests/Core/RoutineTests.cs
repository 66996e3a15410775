/*
 * Checks routines: iterators that a component starts and the engine resumes frame by frame
 * according to what they yield. Owner's iterators note their progress in Steps, and the tests step
 * a known number of frames and compare. Times assume 60 frames a second.
 */
using System.Collections;

namespace Kestrova.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private sealed class Owner : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator Script()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("next frame");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("after delay");
            yield return new WaitForEndOfFrame();
            Steps.Add("end of frame");
        }

        /// <summary>
        /// Has no end of its own, so only a change to its owner can stop it.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Routine_runs_first_step_at_once_then_follows_its_waits()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        // Runs the script up to its first yield before returning.
        owner.StartRoutine(owner.Script());
        Assert.Equal(["start"], owner.Steps);

        EngineRuntime.Step();
        Assert.Equal(["start", "next frame"], owner.Steps);

        EngineRuntime.RunFrames(29); // 0.483 s of the 0.5 s wait
        Assert.Equal(2, owner.Steps.Count);
        // The 30th frame completes the 0.5 s. The end-of-frame wait is met within that same frame,
        // so two entries appear at once.
        EngineRuntime.Step();
        Assert.Equal(["start", "next frame", "after delay", "end of frame"], owner.Steps);
    }

    [Fact]
    public void Scaled_delay_waits_longer_under_a_smaller_time_scale()
    {
        // At half speed one scaled second takes 120 frames: after 110 about 0.92 s have passed,
        // after 122 about 1.02 s.
        GameTime.TimeScale = 0.5f;
        var owner = new SceneObject("o").AddComponent<Owner>();
        var r = owner.StartRoutine(Wait(1f));
        EngineRuntime.RunFrames(110);
        Assert.True(r.IsRunning);
        EngineRuntime.RunFrames(12);
        Assert.False(r.IsRunning);

        static IEnumerator Wait(float s) { yield return new WaitForSeconds(s); }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Routine_stops_with_its_owner(string how)
    {
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        var routine = owner.StartRoutine(owner.Forever());
        EngineRuntime.Step();
        int ticks = owner.Steps.Count;

        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "disable": owner.Enabled = false; break;
            // Takes effect at the end of the next frame, unlike the other two.
            case "destroy": SceneObject.Destroy(obj); break;
        }
        EngineRuntime.RunFrames(3);

        Assert.False(routine.IsRunning);
        // The one extra tick allows for the frame a destroyed object still gets.
        Assert.InRange(owner.Steps.Count, ticks, ticks + 1);
    }

    [Fact]
    public void Nested_routines_and_wait_until()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        bool open = false;
        owner.StartRoutine(Outer());
        EngineRuntime.RunFrames(5);
        Assert.Equal(["outer", "inner"], owner.Steps);
        open = true;
        // One frame is enough for both lines: when the inner routine ends, the outer one goes on
        // without waiting another frame.
        EngineRuntime.Step();
        Assert.Equal(["outer", "inner", "opened", "outer done"], owner.Steps);

        IEnumerator Outer()
        {
            owner.Steps.Add("outer");
            // Yielding an iterator runs it as a nested routine and holds this one until it ends.
            yield return Inner();
            owner.Steps.Add("outer done");
        }

        IEnumerator Inner()
        {
            owner.Steps.Add("inner");
            yield return new WaitUntil(() => open);
            owner.Steps.Add("opened");
        }
    }
}
