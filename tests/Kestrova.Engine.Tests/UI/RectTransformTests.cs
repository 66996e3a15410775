/*
 * Checks how anchors, pivot, anchored position and size delta become rectangles, both in local
 * canvas units and in screen pixels. Each test builds a canvas at half scale with the UITest
 * helpers, changes a few properties and reads the result straight away. No test steps the engine,
 * so the rectangles have to be right on read and not only after a frame. Canvas y points up while
 * screen y points down, which flips the sign of vertical offsets in the expected numbers.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class RectTransformTests : UITest
{
    [Fact]
    public void Canvas_fills_the_screen_in_reference_units()
    {
        var canvas = MakeCanvas();
        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        Assert.Equal(new Rect(0, 0, 540, 960), canvas.RectTransform.ScreenRect);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> rectangle on screen (x, y, w, h), origin top-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 220, 455, 100, 50)]
    [InlineData(0, 1, 0, 1, 0, 1, 40, -60, 200, 100, 20, 30, 100, 50)]
    [InlineData(1, 0, 1, 0, 1, 0, -40, 60, 200, 100, 420, 880, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -80, -40, 20, 10, 500, 940)]
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 0, 0, 300, 0, 330, 540, 150)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.SceneObject, new Vector2(posX, posY), new Vector2(sizeX, sizeY));
        // Position and size were set in MakeRect, before the anchors and pivot. The expected
        // rectangles hold only if these setters leave both as they are. In the second row the
        // corner (40, -60) lands at (20, 30) px.
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        var r = rt.ScreenRect;
        // Rounding to three decimals keeps float noise out of the exact comparison.
        Assert.Equal(new Rect(x, y, w, h), new Rect(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    [Fact]
    public void Offsets_inset_a_stretched_rectangle_and_follow_the_parent()
    {
        var canvas = MakeCanvas();
        var parent = MakeRect("Parent", canvas.SceneObject, Vector2.Zero, new Vector2(600, 400));
        var child = MakeRect("Child", parent.SceneObject, Vector2.Zero, Vector2.Zero);
        child.Stretch();
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // Width is 600 - 10 - 30 = 560 and height 400 - 20 - 40 = 340. Rect is measured from the
        // pivot in the centre, hence the negative corner.
        Assert.Equal(new Rect(-280, -170, 560, 340), child.Rect);

        parent.SizeDelta = new Vector2(1000, 400);
        Assert.Equal(960, child.Rect.Width);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        var canvas = MakeCanvas();
        var parent = MakeRect("Parent", canvas.SceneObject, new Vector2(100, 0), new Vector2(200, 200));
        var other = MakeRect("Other", canvas.SceneObject, new Vector2(-300, 300), new Vector2(200, 200));
        var child = MakeRect("Child", parent.SceneObject, new Vector2(10, 20), new Vector2(50, 50));
        var before = child.Position;

        // The child sits at (110, 20) from the canvas centre. Seen from the new parent at (-300,
        // 300), the same spot is (410, -280).
        child.SceneObject.SetParent(other.SceneObject, worldPositionStays: true);

        Assert.Equal(before, child.Position);
        Assert.Equal(new Vector2(410, -280), child.AnchoredPosition);
    }

    [Fact]
    public void Screen_points_hit_the_rectangle_under_rotation_and_scale()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.SceneObject, Vector2.Zero, new Vector2(400, 100));
        // Doubling cancels the half scale, so units equal pixels here. The 400-long side reaches
        // 200 px above and below the centre, and the 100-long side 50 px to either side. Without
        // the turn, the first two answers would swap.
        rt.LocalRotation = 90;
        rt.LocalScale = new Vector3(2, 2, 1);
        // Turned upright and doubled: 100 px wide, 200 px tall on screen, centred.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270, 480 - 190)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(270 + 60, 480)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(270 + 45, 480)));
    }

    [Fact]
    public void A_different_screen_size_rescales_the_canvas()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.SceneObject, Vector2.Zero, new Vector2(200, 200));
        // The size changes after the rectangle was made, so a scale kept from before would fail.
        // At scale 1 the left edge is 540 - 100 = 440.
        Screen.SetSize(1080, 1920);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Rect(440, 860, 200, 200), rt.ScreenRect);
    }

    [Fact]
    public void Rectangle_of_an_inactive_object_is_still_computed()
    {
        var canvas = MakeCanvas();
        var parent = MakeRect("Parent", canvas.SceneObject, Vector2.Zero, new Vector2(600, 400));
        var child = MakeRect("Child", parent.SceneObject, Vector2.Zero, Vector2.Zero);
        child.Stretch();
        parent.SceneObject.SetActive(false);
        // The parent is resized while inactive, and the stretched child must still follow it.
        parent.SizeDelta = new Vector2(300, 100);
        Assert.Equal(new Rect(-150, -50, 300, 100), child.Rect);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.SceneObject, Vector2.Zero, new Vector2(10, 10));
        Assert.Throws<ArgumentException>(() => rt.SizeDelta = new Vector2(float.NaN, 1));
        // The refused assignment must leave the old size whole, including the finite y.
        Assert.Equal(new Vector2(10, 10), rt.SizeDelta);
    }
}
