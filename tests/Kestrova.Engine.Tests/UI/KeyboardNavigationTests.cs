/*
 * Drives the UI by key presses and pointer moves and checks which control holds the focus, which
 * actions run and which tint a button shows. Each test builds its canvases, runs a frame with
 * EngineRuntime.Step so the controls are in place, then sends input and reads the result from
 * EventSystem.Selected, a counter, a list or the control itself. Focus carries over from one press
 * to the next, so the order of the presses matters.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

public class KeyboardNavigationTests : UITest
{
    [Fact]
    public void Tab_walks_the_shown_controls_in_reading_order_and_skips_covered_and_disabled_ones()
    {
        var canvas = MakeCanvas();
        var top = UIFactory.Button("Top", canvas.SceneObject, "Top", Color.White, size: new Vector2(300, 100));
        top.RectTransform().AnchoredPosition = new Vector2(0, 600);
        var left = UIFactory.Button("Left", canvas.SceneObject, "Left", Color.White, size: new Vector2(300, 100));
        left.RectTransform().AnchoredPosition = new Vector2(-300, 0);
        var right = UIFactory.Button("Right", canvas.SceneObject, "Right", Color.White, size: new Vector2(300, 100));
        right.RectTransform().AnchoredPosition = new Vector2(300, 0);
        var off = UIFactory.Button("Off", canvas.SceneObject, "Off", Color.White, size: new Vector2(300, 100));
        off.RectTransform().AnchoredPosition = new Vector2(0, -300);
        off.Interactable = false;
        var covered = UIFactory.Button("Covered", canvas.SceneObject, "Covered", Color.White, size: new Vector2(300, 100));
        covered.RectTransform().AnchoredPosition = new Vector2(0, -600);
        // The sheet is 600x300 at the covered button's own position, on a canvas sorted at 10, so
        // it hides that 300x100 button entirely.
        MakeImage("Sheet", MakeCanvas("Over", 10).SceneObject, new Vector2(0, -600), new Vector2(600, 300));
        EngineRuntime.Step();

        var visited = new List<string>();
        // Three controls are reachable, so the fourth Tab shows the walk wrapping from Right back
        // to Top.
        for (int i = 0; i < 4; i++)
        {
            Press(Key.Tab);
            visited.Add(EventSystem.Selected!.Name);
        }
        // Shift+Tab from Top wraps the other way and must pass over Off and Covered to land on
        // Right.
        Press(Key.Tab, Key.Shift);

        Assert.Equal(["Top", "Left", "Right", "Top"], visited);
        Assert.Equal("Right", EventSystem.Selected!.Name);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_button(Key key)
    {
        var button = UIFactory.Button("Go", MakeCanvas().SceneObject, "Go", Color.White);
        int pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        EngineRuntime.Step();

        // This press only gives focus; the count of 1 at the end shows that Tab itself does not
        // click.
        Press(Key.Tab);
        Assert.True(button.HasFocus);
        Press(key);

        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Escape_runs_the_action_of_the_overlay_on_top_and_a_focused_text_field_keeps_it()
    {
        var page = MakeCanvas("Page");
        var overlay = MakeCanvas("Overlay", 5);
        var ran = new List<string>();
        // Hiding its own canvas is what lets the third Escape reach the page's action.
        overlay.SceneObject.AddComponent<EscapeAction>().OnEscape.AddListener(() => { ran.Add("overlay"); overlay.SceneObject.SetActive(false); });
        page.SceneObject.AddComponent<EscapeAction>().OnEscape.AddListener(() => ran.Add("page"));
        var field = UIFactory.InputField("Name", page.SceneObject, "");
        EngineRuntime.Step();

        field.Focus();
        // The field uses up this first Escape to drop its focus, so neither action runs.
        Press(Key.Escape);
        Assert.Empty(ran);
        Assert.False(field.IsFocused);

        Press(Key.Escape);
        Press(Key.Escape);
        Assert.Equal(["overlay", "page"], ran);
    }

    [Fact]
    public void A_button_under_the_mouse_and_a_focused_button_are_tinted_apart_from_the_rest()
    {
        var canvas = MakeCanvas();
        var colors = new ColorBlock(Color.White, new Color(0.5f, 0.5f, 0.5f), Color.Clear);
        var a = UIFactory.Button("A", canvas.SceneObject, "A", Color.White, size: new Vector2(300, 100));
        a.RectTransform().AnchoredPosition = new Vector2(0, 300);
        var b = UIFactory.Button("B", canvas.SceneObject, "B", Color.White, size: new Vector2(300, 100));
        a.Colors = b.Colors = colors;
        EngineRuntime.Step();

        PointerInput.Move(CenterOf(b.RectTransform()));
        EngineRuntime.Step();
        Assert.True(b.IsHovered);
        Assert.Equal(colors.Highlighted, b.TargetGraphic!.StateTint);
        Assert.Equal(colors.Normal, a.TargetGraphic!.StateTint);

        // A lies above B, so the first Tab focuses A while the mouse still rests on B.
        Press(Key.Tab);
        Assert.Equal(colors.Focused, a.TargetGraphic.StateTint);

        PointerInput.Move(new Vector2(5, 5));
        EngineRuntime.Step();
        Assert.False(b.IsHovered);
        Assert.Equal(colors.Normal, b.TargetGraphic.StateTint);
    }
}

internal static class ControlRects
{
    /// <summary>
    /// The cast throws InvalidCastException for a component whose transform is not a RectTransform.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.SceneObject.Transform;
}
