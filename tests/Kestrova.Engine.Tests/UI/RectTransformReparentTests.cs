/*
 * Moves a rectangle from one parent to another with its world position kept and compares its
 * screen rectangle before and after, with a frame run ahead of each reading so the layout is
 * current.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

public class RectTransformReparentTests : UITest
{
    [Fact]
    public void Reparenting_with_world_position_kept_leaves_the_rectangle_where_it_was_on_screen()
    {
        var canvas = MakeCanvas();
        var left = UIFactory.Rect("Left", canvas.SceneObject, new Vector2(300, 300), new Vector2(-300, 200));
        var right = UIFactory.Rect("Right", canvas.SceneObject, new Vector2(500, 400), new Vector2(250, -350));
        // The new parent differs from the old in size, position and anchors, so a missing
        // correction would show as a shift.
        right.AnchorMin = right.AnchorMax = new Vector2(0.7f, 0.3f);
        // Anchored to a corner, so the same anchored position means another place under each parent.
        var item = UIFactory.Rect("Item", left.SceneObject, new Vector2(80, 60), new Vector2(30, 20));
        item.AnchorMin = item.AnchorMax = Vector2.Zero;
        EngineRuntime.Step();
        var before = item.ScreenRect;

        item.SceneObject.SetParent(right.SceneObject, worldPositionStays: true);
        EngineRuntime.Step();

        var after = item.ScreenRect;
        Assert.Equal(before.X, after.X, tolerance: 0.5);
        Assert.Equal(before.Y, after.Y, tolerance: 0.5);
        Assert.Equal(before.Width, after.Width, tolerance: 0.5);
    }
}
