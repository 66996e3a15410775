/*
 * Checks how the padding ratios the host hands over through TransferDataManager shape the safe
 * area panel, and how SafeAreaUI lines up an element that lives outside that panel. The ratios sit
 * on a shared instance that the base constructor sets back to zero, so a test must set its own
 * before it makes the panel, then run a frame before measuring.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Scenes;

public class SafeAreaTests : SceneTest
{
    [Theory]
    [InlineData(0.05f, 0.03f, 0.03f, 0.95f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.1f, 0f, 0f, 0.9f)]
    public void The_panel_leaves_the_hosts_bars_free(float top, float bottom, float minY, float maxY)
    {
        var ctx = TransferDataManager.GetInstance();
        ctx.topPaddingRatio = top;
        ctx.bottomPaddingRatio = bottom;
        var panel = SceneWidgets.SafeArea(MakeCanvas());
        EngineRuntime.Step();

        var rt = (RectTransform)panel.Transform;
        Assert.Equal(0f, rt.AnchorMin.X);
        Assert.Equal(minY, rt.AnchorMin.Y, 4);
        Assert.Equal(1f, rt.AnchorMax.X);
        Assert.Equal(maxY, rt.AnchorMax.Y, 4);
        // Anchors count up from the bottom while ScreenRect counts down from the top. On the
        // 960-pixel screen, ratios of 0.05 and 0.03 put the panel's top edge at 48 and its lower
        // edge at 931.2.
        Assert.Equal(Screen.Height * (1 - bottom), rt.ScreenRect.YMax, 1);
        Assert.Equal(Screen.Height * top, rt.ScreenRect.Y, 1);
    }

    [Fact]
    public void Ratios_that_arrive_later_wait_for_the_next_panel()
    {
        var first = SceneWidgets.SafeArea(MakeCanvas());
        EngineRuntime.Step();
        TransferDataManager.GetInstance().topPaddingRatio = 0.05f;
        EngineRuntime.Step();
        // Still full height although another frame has run since the ratio changed: a panel keeps
        // what it was made with.
        Assert.Equal(1f, ((RectTransform)first.Transform).AnchorMax.Y);

        var second = SceneWidgets.SafeArea(MakeCanvas("Later"));
        EngineRuntime.Step();
        Assert.Equal(0.95f, ((RectTransform)second.Transform).AnchorMax.Y, 4);
    }

    [Fact]
    public void An_element_outside_the_panel_lines_up_as_if_it_were_inside()
    {
        TransferDataManager.GetInstance().topPaddingRatio = 0.05f;
        var canvas = MakeCanvas();
        var safeArea = SceneWidgets.SafeArea(canvas);
        var element = UIFactory.Rect("QuitButton", canvas, new Vector2(120, 120), new Vector2(80, -90));
        element.AnchorMin = element.AnchorMax = new Vector2(0, 1);
        var aligner = element.SceneObject.AddComponent<SafeAreaUI>();
        aligner.safeAreaPanelRectTransform = (RectTransform)safeArea.Transform;

        // The twin has the same size, offset and anchors but sits inside the panel, so its place
        // is the one the outside element must reach.
        var twin = UIFactory.Rect("InsideTwin", safeArea.SceneObject, new Vector2(120, 120), new Vector2(80, -90));
        twin.AnchorMin = twin.AnchorMax = new Vector2(0, 1);
        EngineRuntime.Step();
        EngineRuntime.Step();

        Assert.Same(canvas, element.SceneObject.Parent);
        var placed = element.ScreenRect;
        var expected = twin.ScreenRect;
        Assert.Equal(expected.X, placed.X, 1);
        Assert.Equal(expected.Y, placed.Y, 1);
        // The canvas is shown at half scale: 48 for the host's bar, plus 45 for the offset of 90,
        // less 30 for half of the 120 height, gives a top edge at 63.
        Assert.Equal(0.05f * Screen.Height + 45 - 30, placed.Y, 1);
    }
}
