/*
 * Checks the life, look and placement of the toast, a short message drawn above the other
 * canvases. Toast is reached through static calls and keeps one message at a time, so the tests
 * run frames to let time pass and then ask it or the scene what is showing.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class ToastTests : UITest
{
    [Fact]
    public void A_toast_shows_for_its_seconds_and_a_new_one_replaces_it()
    {
        Toast.Show("Saved", 1);
        EngineRuntime.RunFrames(30);
        Assert.Equal("Saved", Toast.CurrentText);
        Toast.Show("Again", 1);
        // This is 75 frames after the first Show but only 45 after the second, so the time must
        // have started afresh. After 20 more frames it has run out.
        EngineRuntime.RunFrames(45);
        Assert.Equal("Again", Toast.CurrentText);
        // The old label must be gone, not hidden under the new one.
        Assert.Single(SceneObject.FindAll<TextLabel>(), t => t.Name == "ToastText");
        EngineRuntime.RunFrames(20);
        Assert.False(Toast.IsShowing);
        Assert.Null(Toast.CurrentText);
    }

    [Fact]
    public void A_toast_is_dark_see_through_centred_on_top_and_lets_presses_through()
    {
        var r = UseSoftwareRenderer();
        // The high sorting order checks that the toast still lies above a canvas that is itself
        // raised.
        var canvas = MakeCanvas(sortingOrder: 100);
        var under = MakeImage("Under", canvas.SceneObject, Vector2.Zero, new Vector2(1080, 1920), Color.White);
        int clicks = 0;
        under.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Toast.Show("Hello", 2);
        EngineRuntime.RunFrames(20);

        var panel = (RectTransform)SceneObject.Find("ToastCanvas/Toast")!.Transform;
        var box = panel.ScreenRect;
        Assert.Equal(new Vector2(270, 480), box.Center);
        var edge = r.ReadPixels(new RectInt((int)box.X + 20, (int)box.Y + 3, 1, 1));
        // 30 % of 255 is 76.5.
        Assert.InRange(edge[0], 75, 79);             // white under black at 70 %
        // The press lands on the toast's centre and must reach the full-screen button below.
        Click(new Vector2(270, 480));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toast_can_be_placed_and_survives_a_scene_load()
    {
        SceneManager.Register("Next", _ => { });
        // The position is in screen pixels from the top left, as the check on ScreenRect shows.
        Toast.Show("Up here", 3, new Vector2(270, 100));
        SceneManager.LoadScene("Next");
        EngineRuntime.Step();
        var panel = (RectTransform)SceneObject.Find("ToastCanvas/Toast")!.Transform;
        Assert.Equal(new Vector2(270, 100), panel.ScreenRect.Center);
        Assert.True(Toast.IsShowing);
        // A duration of zero is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Toast.Show("x", 0));
    }
}
