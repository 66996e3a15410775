using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

/// <summary>A portrait canvas on a screen wider than its shape stands as a centred column; elsewhere it fills the screen.</summary>
public class CanvasColumnTests : UITest
{
    /// <summary>
    /// On 1280×720 the column is 720 · 0.5625 = 405 wide and starts at (1280 - 405) / 2 = 437.5. A
    /// 540×1200 screen is narrower than the limit and is filled.
    /// </summary>
    [Theory]
    // screen, the canvas's widest shape, where a full-canvas panel lands on the screen
    [InlineData(1280, 720, 0.5625f, 437.5f, 405f)]
    [InlineData(540, 960, 0.5625f, 0f, 540f)]
    [InlineData(540, 1200, 0.5625f, 0f, 540f)]
    [InlineData(1280, 720, 0f, 0f, 1280f)]
    public void A_full_canvas_panel_covers_the_column_or_the_screen(int width, int height, float maxAspect, float left, float panelWidth)
    {
        var canvas = MakeCanvas();
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MaxAspect = maxAspect;
        var panel = MakeImage("Panel", canvas.SceneObject, Vector2.Zero, Vector2.Zero);
        panel.RectTransform.Stretch();
        Screen.SetSize(width, height);

        var r = panel.RectTransform.ScreenRect;
        Assert.Equal(left, r.X, 2);
        Assert.Equal(panelWidth, r.Width, 2);
        Assert.Equal(height, r.Height, 2);
    }

    [Fact]
    public void The_column_keeps_the_reference_size_and_takes_presses_only_inside()
    {
        var canvas = MakeCanvas();
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MaxAspect = 1080f / 1920;
        var button = MakeImage("Button", canvas.SceneObject, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Button>();
        ((RectTransform)button.Transform).Stretch();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Screen.SetSize(1280, 720);

        Assert.Equal(new Vector2(1080, 1920), canvas.Size);
        // x = 100 lies left of the column, which starts at 437.5; x = 640 is its middle.
        Click(new Vector2(100, 360));
        Assert.Equal(0, clicks);
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Theory]
    // screen, where a full-canvas panel lands when the canvas is laid out for at least 360×640 (a portrait column)
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(320, 900, 0, 50, 320, 800)]
    [InlineData(540, 400, 157.5f, 0, 225, 400)]
    [InlineData(180, 320, 0, 0, 180, 320)]
    public void Below_the_smallest_size_the_canvas_is_letterboxed_keeping_its_layout(int width, int height, float x, float y, float w, float h)
    {
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.MaxAspect = 1080f / 1920;
        scaler.MinimumSize = new Vector2(360, 640);
        var panel = MakeImage("Panel", canvas.SceneObject, Vector2.Zero, Vector2.Zero);
        panel.RectTransform.Stretch();
        var label = UIFactory.Text("Caption", canvas.SceneObject, "Clothes", 36, Color.Black);
        Screen.SetSize(360, 640);
        float unshrunk = label.PreferredWidth;
        Screen.SetSize(width, height);

        var r = panel.RectTransform.ScreenRect;
        Assert.Equal((x, y, w, h), (MathF.Round(r.X, 1), MathF.Round(r.Y, 1), MathF.Round(r.Width, 1), MathF.Round(r.Height, 1)));
        // Shrunk, a caption takes the room it takes at the smallest size, not what rounding at a tiny pixel size makes of it.
        if (w < 360 || h < 640) Assert.Equal(unshrunk, label.PreferredWidth, 2);
    }

    [Fact]
    public void A_negative_or_endless_shape_is_refused()
    {
        var scaler = MakeCanvas().SceneObject.GetComponent<CanvasScaler>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MaxAspect = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MaxAspect = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MaxAspect = float.NaN);
        Assert.Equal(0, scaler.MaxAspect);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MinimumSize = new Vector2(-1, 640));
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MinimumSize = new Vector2(360, float.NaN));
        Assert.Equal(Vector2.Zero, scaler.MinimumSize);
    }
}
