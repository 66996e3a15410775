/*
 * Steps the engine by hand and watches when the veil over a scene switch goes inactive. The
 * constructor registers an empty scene and installs the fade, and each test then covers, uncovers
 * or loads that scene and looks at the veil after a number of steps.
 */
using Kestrova.Desktop.DemoHost;
using Kestrova.Engine;

namespace Kestrova.Desktop.Tests;

/// <summary>The veil over a scene switch: up from the host's press until the scene is in, then a quarter-second fade.</summary>
public class SceneFadeTests : EngineTest
{
    /// <summary>
    /// A quarter second at sixty steps a second: 0.25 × 60 = 15.
    /// </summary>
    private const int FadeFrames = 15;
    private readonly SceneFade fade;
    private readonly SceneObject veil;

    public SceneFadeTests()
    {
        SceneManager.Register("Next", _ => { });
        fade = SceneFade.Install();
        veil = fade.SceneObject.Find("Veil")!;
    }

    /// <summary>
    /// Counts from 1, so the answer is the step that cleared the veil. The -1 for a veil still up
    /// lies below the ranges asserted here, so it fails the test.
    /// </summary>
    private int FramesUntilClear(int limit)
    {
        for (int i = 1; i <= limit; i++)
        {
            EngineRuntime.Step();
            if (!veil.ActiveSelf) return i;
        }
        return -1;
    }

    [Fact]
    public void A_cover_holds_the_veil_until_the_scene_comes_in_and_then_fades_it()
    {
        fade.Cover();
        EngineRuntime.RunFrames(60);
        Assert.True(veil.ActiveSelf);
        SceneManager.LoadScene("Next");
        int frames = FramesUntilClear(60);
        Assert.InRange(frames, FadeFrames - 1, FadeFrames + 1);
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void A_scene_that_comes_without_a_cover_still_fades_in()
    {
        SceneManager.LoadScene("Next");
        Assert.True(veil.ActiveSelf);
        Assert.InRange(FramesUntilClear(60), FadeFrames - 1, FadeFrames + 1);
    }

    [Fact]
    public void A_cover_whose_scene_is_not_coming_fades_when_told_or_after_its_limit()
    {
        fade.Cover();
        EngineRuntime.RunFrames(10);
        fade.Uncover();
        Assert.InRange(FramesUntilClear(60), FadeFrames - 1, FadeFrames + 1);

        fade.Cover();
        int limit = (int)(SceneFade.HoldLimitSeconds * 60);
        int frames = FramesUntilClear(limit + 60);
        // The veil must last out the hold limit and may then take its 15 fade frames, with two to
        // spare.
        Assert.InRange(frames, limit, limit + FadeFrames + 2);
    }

    [Fact]
    public void Long_first_frames_of_a_scene_do_not_swallow_the_fade()
    {
        SceneManager.LoadScene("Next");
        // Each step is twice the fade's length, so a fade that counted the full time of slow
        // frames would already be over.
        EngineRuntime.Step(0.5f);
        EngineRuntime.Step(0.5f);
        Assert.True(veil.ActiveSelf, "two slow frames should not end a quarter-second fade");
    }
}
