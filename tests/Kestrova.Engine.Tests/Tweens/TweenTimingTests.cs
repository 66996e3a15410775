/*
 * Checks how tweens advance, wait, loop, complete and die, by stepping the engine a known number
 * of frames and comparing the result with hand-worked values. Most tests build their tween with
 * Linear, which animates the value field. With linear easing the progress is simply elapsed time
 * over duration, so at 1/60 second a frame every expected number can be worked out from a frame
 * count. Later tests use scene objects to check that tweens end with their target.
 */
using System.Numerics;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.Tweens;

/// <summary>
/// Tests in one xunit collection run one after another, which these need because the time scale,
/// the frame loop and the tween list are static.
/// </summary>
[Collection("Engine")]
public class TweenTimingTests : EngineTest
{
    /// <summary>
    /// xunit makes a new instance for each test, so this starts at 0 every time.
    /// </summary>
    private float value;

    private Tweener<float> Linear(float to, float seconds) =>
        Tween.To(() => value, v => value = v, to, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// Expected is 100 × frames / 60 × scale, at most 100: 30 frames at 0.5 are a quarter second,
    /// giving 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 50f)]
    [InlineData(0.5f, 30, 25f)]
    [InlineData(0.5f, 120, 100f)]
    [InlineData(2f, 30, 100f)]
    [InlineData(0f, 60, 0f)]
    public void Scaled_tweens_follow_the_time_scale(float timeScale, int frames, float expected)
    {
        GameTime.TimeScale = timeScale;
        Linear(100, 1);
        EngineRuntime.RunFrames(frames, 1f / 60);
        Assert.Equal(expected, value, 2);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        GameTime.TimeScale = 0;
        Linear(100, 1).SetUpdate(unscaledTime: true);
        EngineRuntime.RunFrames(30, 1f / 60);
        Assert.Equal(50, value, 2);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        bool started = false;
        Linear(100, 1).SetDelay(0.5f).OnStart(() => started = true);
        EngineRuntime.RunFrames(15, 1f / 60);
        value = 40;                        // changed during the delay: the tween starts from here
        EngineRuntime.RunFrames(14, 1f / 60);
        Assert.False(started);
        Assert.Equal(40, value);
        // The delay lasts 30 frames and 29 have passed. These 31 bring the total to 60, so the
        // tween has run half its second: halfway from 40 to 100 is 70.
        EngineRuntime.RunFrames(31, 1f / 60);
        Assert.True(started);
        Assert.Equal(70, value, 2);
    }

    [Fact]
    public void Completion_is_raised_once_at_the_end_value()
    {
        int completions = 0;
        var tween = Linear(100, 0.5f).OnComplete(() => completions++);
        // Twice the tween's length, so a completion raised again on a later frame would be
        // counted.
        EngineRuntime.RunFrames(60, 1f / 60);
        Assert.Equal(100, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, TweenManager.Count);
    }

    /// <summary>
    /// A loop is 30 frames. Frame 40 is a third into the second loop: Restart gives 33.333, Yoyo
    /// runs back to 66.667. Frame 70 is in the third, forward for both. An odd loop count also
    /// makes Yoyo finish at 100.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 20, 66.667f)]
    [InlineData(LoopType.Yoyo, 20, 66.667f)]
    [InlineData(LoopType.Restart, 40, 33.333f)]
    [InlineData(LoopType.Yoyo, 40, 66.667f)]
    [InlineData(LoopType.Restart, 70, 33.333f)]
    [InlineData(LoopType.Yoyo, 70, 33.333f)]
    [InlineData(LoopType.Yoyo, 200, 100f)]
    [InlineData(LoopType.Restart, 200, 100f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int frames, float expected)
    {
        // Three loops of half a second.
        Linear(100, 0.5f).SetLoops(3, type);
        EngineRuntime.RunFrames(frames, 1f / 60);
        Assert.Equal(expected, value, 2);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        int steps = 0;
        var tween = Linear(100, 0.25f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        EngineRuntime.RunFrames(600, 1f / 60);
        Assert.True(tween.IsActive);
        // A loop of 0.25 seconds takes 15 frames, so 600 frames complete 40.
        Assert.Equal(40, steps);
        tween.Kill();
        float frozen = value;
        EngineRuntime.RunFrames(10, 1f / 60);
        Assert.Equal(frozen, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_without_leaves_the_value()
    {
        int completions = 0;
        var a = Linear(100, 1).OnComplete(() => completions++);
        EngineRuntime.RunFrames(15, 1f / 60);
        a.Kill();
        Assert.Equal(25, value, 2);
        Assert.Equal(0, completions);

        // Starts from the 25 left by the first tween. Only this kill completes, so the count goes
        // from 0 to 1.
        var b = Linear(0, 1).OnComplete(() => completions++);
        EngineRuntime.RunFrames(15, 1f / 60);
        b.Kill(complete: true);
        Assert.Equal(0, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completing()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = new SceneObject("Dot", canvas.SceneObject).AddComponent<RectTransform>();
        bool completed = false, killed = false;
        var tween = rect.TweenAnchorPosX(500, 1).OnComplete(() => completed = true).OnKill(() => killed = true);
        // Looping without end, the sequence could not finish by itself, so it can only become
        // inactive through the destroyed target.
        var sequence = Tween.Sequence().Append(rect.TweenAnchorPosY(100, 1)).SetLoops(-1);
        EngineRuntime.RunFrames(10);
        SceneObject.Destroy(rect.SceneObject);
        EngineRuntime.RunFrames(2);
        Assert.False(tween.IsActive);
        Assert.False(sequence.IsActive);
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(0, TweenManager.Count);
    }

    [Fact]
    public void Tweens_of_an_object_can_be_killed_through_it()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var image = new SceneObject("Image", canvas.SceneObject).AddComponent<Image>();
        image.TweenFade(0, 1);
        image.RectTransform.TweenSizeDelta(new Vector2(10, 10), 1);
        // Counts only tweens whose target is the image itself. The size tween belongs to the
        // RectTransform and is left for the call on the scene object.
        Assert.Equal(1, image.KillTweens());
        Assert.Equal(1, image.SceneObject.KillTweens());
        Assert.Equal(0, TweenManager.Count);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, 1).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, 1).SetDelay(float.NaN));
        var started = Linear(1, 1);
        // One step starts the tween; from then on its delay can no longer be changed.
        EngineRuntime.Step();
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1));
    }
}
