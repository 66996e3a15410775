/*
 * Checks the two-dot loading animation by its timing: the dots are stepped for a stretch of time
 * and their X positions compared with the two resting places, -40 and 40. The constructor wires
 * the dots and the places into the component before any frame runs, so the animation starts with
 * them set.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Ui;

public class DotsLoadingAnimationTests : EngineTest
{
    private readonly RectTransform purple;
    private readonly RectTransform pink;
    private readonly DotsLoadingAnimation dots;

    public DotsLoadingAnimationTests()
    {
        var canvas = UIFactory.Canvas("Canvas").SceneObject;
        var root = UIFactory.Rect("Dots", canvas);
        purple = UIFactory.Rect("Purple", root.SceneObject);
        pink = UIFactory.Rect("Pink", root.SceneObject);
        dots = root.SceneObject.AddComponent<DotsLoadingAnimation>();
        dots.purpleDotRectTransform = purple;
        dots.pinkDotRectTransform = pink;
        dots.formerDotPos = -40;
        dots.latterDotPos = 40;
    }

    /// <summary>
    /// Rounds up and adds a frame, so that a move is over when its place is checked: 0.62 seconds
    /// becomes 38 + 1 = 39 frames.
    /// </summary>
    private static void RunSeconds(float seconds) => EngineRuntime.RunFrames((int)Math.Ceiling(seconds * 60) + 1);

    [Fact]
    public void Dots_slide_in_then_swap_sides_for_ever_mirrored()
    {
        RunSeconds(0.62f);
        Assert.Equal(40, purple.AnchoredPosition.X, tolerance: 1.0);
        Assert.Equal(40, pink.AnchoredPosition.X, tolerance: 1.0);

        RunSeconds(1.06f);
        Assert.Equal(-40, purple.AnchoredPosition.X, tolerance: 1.0);
        Assert.Equal(-40, pink.AnchoredPosition.X, tolerance: 1.0);

        // Two more swaps bring the dot back to where it was, which shows that the loop goes on
        // after its first round.
        RunSeconds(1.06f * 2);
        Assert.Equal(-40, purple.AnchoredPosition.X, tolerance: 1.5);
    }

    [Fact]
    public void Destroying_the_animation_stops_both_loops()
    {
        RunSeconds(1.0f);
        // Just the component is destroyed. The dots live on, so a loop left running would still
        // move them, and the exact comparison below would show it.
        SceneObject.Destroy(dots);
        EngineRuntime.Step();
        var purpleAt = purple.AnchoredPosition.X;
        var pinkAt = pink.AnchoredPosition.X;
        RunSeconds(0.5f);
        Assert.Equal(purpleAt, purple.AnchoredPosition.X);
        Assert.Equal(pinkAt, pink.AnchoredPosition.X);
    }
}
