/*
 * Checks the slider, input field and dropdown through the input a user would give. Pointer
 * presses, keys and characters are injected into static input state and take effect when the
 * engine steps a frame, so the order of injecting, stepping and asserting matters. Each test
 * listens to the control's events as well as reading its value, since both must agree. The
 * controls are built by UIFactory on a fresh canvas.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class ControlTests : UITest
{
    /// <summary>
    /// Out-of-range values are clamped to the nearer end, 12 to 10 and -3 to -1; whole numbers are
    /// rounded, 4.6 to 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(-1f, 1f, false, -3f, -1f)]
    public void Slider_keeps_its_value_in_range(float min, float max, bool whole, float set, float expected)
    {
        var canvas = MakeCanvas();
        var slider = UIFactory.Slider("S", canvas.SceneObject, Color.Gray, Color.Blue);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        // NaN has no nearest end to clamp to, so it is refused.
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);
    }

    [Fact]
    public void Slider_follows_a_press_and_a_drag_along_it()
    {
        var canvas = MakeCanvas();
        var slider = UIFactory.Slider("S", canvas.SceneObject, Color.Gray, Color.Blue, new Vector2(800, 40));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var r = slider.RectTransform.ScreenRect;

        // The press alone moves the value to the pointer, before any drag.
        PointerInput.Down(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        EngineRuntime.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // The drag ends 50 px past the right end, where the value must stop at 1.
        Drag(new Vector2(r.X + r.Width * 0.25f, r.Center.Y), new Vector2(r.XMax + 50, r.Center.Y), steps: 4);
        Assert.Equal(1f, slider.Value, 3);
        // The fill is sized by its anchor, which carries the slider's value directly.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(0.25f, values[0], 3);
    }

    [Fact]
    public void Input_field_takes_typing_while_focused_and_reports_the_end_of_the_edit()
    {
        var canvas = MakeCanvas();
        var field = UIFactory.InputField("Name", canvas.SceneObject, "Your name");
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        // Characters typed while nothing has focus are dropped, not kept for the field that gets
        // it next.
        foreach (char c in "ignored") Input.InjectCharacter(c);
        EngineRuntime.Step();
        Assert.Equal("", field.Text);

        Click(CenterOf(field.RectTransform));
        Assert.True(field.IsFocused);
        // "Kesz" loses its z to Backspace and gains "tro". The newline ends the edit and does not
        // become part of the text.
        foreach (char c in "Kesz") Input.InjectCharacter(c);
        EngineRuntime.Step();
        Input.InjectKey(Key.Backspace, true);
        EngineRuntime.Step();
        // Releasing the key before the next step keeps Backspace from still being held when "tro"
        // arrives.
        Input.InjectKey(Key.Backspace, false);
        foreach (char c in "tro\n") Input.InjectCharacter(c);
        EngineRuntime.Step();

        Assert.Equal("Kestro", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["Kestro"], ends);
    }

    [Fact]
    public void Input_field_ends_the_edit_when_something_else_is_pressed_and_honours_its_limits()
    {
        var canvas = MakeCanvas();
        var field = UIFactory.InputField("Age", canvas.SceneObject, "Age");
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 3;
        MakeImage("Elsewhere", canvas.SceneObject, new Vector2(0, 600), new Vector2(300, 300));
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        field.Focus();
        // The letters are dropped first, leaving 1234, and the limit of 3 then cuts off the 4.
        foreach (char c in "1a2b34") Input.InjectCharacter(c);
        EngineRuntime.Step();
        // A press away from the field takes the focus and ends the edit, which reports the text
        // once.
        Click(new Vector2(270, 480 - 150));

        Assert.Equal("123", field.Text);
        Assert.Equal(["123"], ends);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_picking_an_item_sets_the_value()
    {
        var canvas = MakeCanvas();
        var dropdown = UIFactory.Dropdown("Size", canvas.SceneObject, ["Small", "Medium", "Large"]);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Assert.Equal("Small", dropdown.CaptionText!.Text);

        Click(CenterOf(dropdown.RectTransform));
        Assert.True(dropdown.IsExpanded);
        // List items are named by index and label, which is how the test finds the one to press.
        var item = (RectTransform)SceneObject.Find("Item 2: Large")!.Transform;
        Click(CenterOf(item));

        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Large", dropdown.CaptionText.Text);
        Assert.Equal([2], picked);
        Assert.False(dropdown.IsExpanded);
        // The list is a scene object of its own and must be gone after a choice, not only hidden.
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_press_outside_an_open_dropdown_closes_it_without_a_choice()
    {
        var canvas = MakeCanvas();
        var dropdown = UIFactory.Dropdown("Size", canvas.SceneObject, ["Small", "Medium"]);
        Click(CenterOf(dropdown.RectTransform));
        Click(new Vector2(20, 20));
        Assert.False(dropdown.IsExpanded);
        // Closing this way leaves the value at the first option.
        Assert.Equal(0, dropdown.Value);
    }
}
