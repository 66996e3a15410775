/*
 * Checks how a 540 by 960 logical frame is fitted into windows of other shapes, and how points
 * convert between window and logical coordinates. Everything is computed from the Letterbox.Fit
 * result, so no window is opened.
 */
using System.Numerics;
using Kestrova.Engine.Window;

namespace Kestrova.Engine.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios sets the scale. For 1280 by 1024 it is 1024 / 960, giving a
    /// width of 576 and side bars of (1280 - 576) / 2 = 352.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(270, 960, 0, 240, 270, 480)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    public void The_frame_is_scaled_to_fit_and_centred(int windowW, int windowH, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(windowW, windowH, 540, 960);
        Assert.Equal(new Rect(x, y, w, h), box.Viewport);
    }

    [Fact]
    public void Window_points_map_to_logical_pixels_through_the_bars()
    {
        var box = Letterbox.Fit(1080, 960, 540, 960);
        Assert.Equal(new Vector2(0, 0), box.ToLogical(new Vector2(270, 0)));
        Assert.Equal(new Vector2(540, 960), box.ToLogical(new Vector2(810, 960)));
        // Points on a bar are not clamped: at scale 1, x becomes 100 - 270 = -170.
        Assert.True(box.ToLogical(new Vector2(100, 500)).X < 0);
        Assert.False(box.Contains(new Vector2(100, 500)));

        // The scale is 0.5 with a 240-pixel bar on top, so window y 480 maps to (480 - 240) / 0.5
        // = 480.
        var half = Letterbox.Fit(270, 960, 540, 960);
        Assert.Equal(new Vector2(270, 480), half.ToLogical(new Vector2(135, 480)));
        Assert.Equal(new Vector2(135, 480), half.ToWindow(half.ToLogical(new Vector2(135, 480))));
    }
}
