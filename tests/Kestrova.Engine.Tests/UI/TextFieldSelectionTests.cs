/*
 * Drives an input field with injected characters, key presses and pointer taps, then checks its
 * text, its selection and what its label draws. Characters go to whichever field has focus, so the
 * keyboard tests call Focus first, while the tap tests reach the field through the pointer.
 * Injected characters are followed by a Step before the field is read. A selection is a pair of
 * character indices, start and end, and equal numbers mean a bare caret.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

/// <summary>A text field's selection works as in every text box: made with the keyboard or a double click, replaced by what comes next.</summary>
public class TextFieldSelectionTests : UITest
{
    /// <summary>
    /// In the third row the caret starts at 5 in "hello"; two shift+Left select 3 to 5, "lo", which
    /// the "p" replaces to give "help".
    /// </summary>
    public static TheoryData<string, string[], string, string> Edits => new()
    {
        // text typed, keys pressed (a modifier before '+'), what is then typed ("<" a Backspace), the text that results
        { "hello", ["ctrl+A"], "x", "x" },
        { "hello", ["ctrl+A"], "<", "" },
        { "hello", ["shift+Left", "shift+Left"], "p", "help" },
        { "hello", ["Home", "shift+End", "Delete"], "", "" },
        { "abcd", ["Home", "shift+Right", "shift+Right"], "Z", "Zcd" },
        { "abcd", ["shift+Home", "shift+Right"], "<", "a" },
        // A plain arrow ends a selection at its own side; the next key edits there.
        { "abc", ["shift+Left", "shift+Left", "Left"], "x", "axbc" },
        { "abc", ["Home", "shift+Right", "shift+Right", "Right"], "x", "abxc" },
        { "abc", ["ctrl+A", "End"], "!", "abc!" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_selection_made_with_the_keyboard_is_replaced_by_the_next_edit(string typed, string[] keys, string then, string result)
    {
        var field = UIFactory.InputField("Field", MakeCanvas().SceneObject, "");
        field.Focus();
        foreach (char c in typed) Input.InjectCharacter(c);
        EngineRuntime.Step();
        foreach (var key in keys)
        {
            var parts = key.Split('+');
            // A key without '+' splits into one part and gets no modifiers; a prefix other than
            // "ctrl" counts as Shift.
            var modifiers = parts.Length == 2 ? new[] { parts[0] == "ctrl" ? Key.Control : Key.Shift } : [];
            Press(Enum.Parse<Key>(parts[^1]), modifiers);
        }
        foreach (char c in then) Input.InjectCharacter(c == '<' ? '\b' : c);
        EngineRuntime.Step();

        Assert.Equal(result, field.Text);
    }

    [Fact]
    public void A_selection_shows_on_a_band_without_the_caret_mark()
    {
        var field = UIFactory.InputField("Field", MakeCanvas().SceneObject, "");
        field.Focus();
        foreach (char c in "hello") Input.InjectCharacter(c);
        EngineRuntime.Step();
        Press(Key.Left, Key.Shift);
        Press(Key.Left, Key.Shift);

        Assert.Equal((3, 5), field.Selection);
        Assert.Equal("hello", field.TextComponent!.Text);
        Assert.Equal((3, 5), field.TextComponent.Highlight);

        // End collapses the selection, so the caret mark returns to the label's text and the
        // highlight becomes empty.
        Press(Key.End);
        Assert.Equal("hello|", field.TextComponent.Text);
        Assert.Equal((0, 0), field.TextComponent.Highlight);
    }

    [Fact]
    public void A_click_puts_the_caret_where_it_fell_and_a_double_click_takes_the_word()
    {
        var canvas = MakeCanvas();
        var field = UIFactory.InputField("Field", canvas.SceneObject, "");
        field.RectTransform.SizeDelta = new Vector2(900, 120);
        field.Text = "alpha beta gamma";
        EngineRuntime.Step();
        var label = field.TextComponent!;
        // Where the "e" of "beta" is drawn, from the label's own layout.
        var at = PointOver(label, "alpha b".Length);

        Tap(at);
        // "alpha b" has 7 characters, so one tap leaves an empty range at 7, inside "beta", which
        // spans 6 to 10.
        Assert.Equal((7, 7), field.Selection);
        EngineRuntime.Step();
        // The focused label may now draw a caret mark inside its text, so the point is measured
        // again instead of reusing the first one.
        Tap(PointOver(label, "alpha b".Length));
        Assert.Equal((6, 10), field.Selection);

        foreach (char c in "delta") Input.InjectCharacter(c);
        EngineRuntime.Step();
        Assert.Equal("alpha delta gamma", field.Text);
    }

    [Fact]
    public void A_double_click_in_a_password_takes_all_of_it()
    {
        var field = UIFactory.InputField("Secret", MakeCanvas().SceneObject, "");
        field.RectTransform.SizeDelta = new Vector2(900, 120);
        field.ContentType = InputContentType.Password;
        field.Text = "two words";
        EngineRuntime.Step();
        var centre = field.RectTransform.ScreenRect.Center;
        Tap(centre);
        Tap(centre);
        // "two words" has 9 characters; the space does not end the selection here, unlike in the
        // plain field.
        Assert.Equal((0, 9), field.Selection);
    }

    /// <summary>The screen point just right of where the caret before <paramref name="index"/> stands on the label.</summary>
    private static Vector2 PointOver(TextLabel label, int index)
    {
        var rect = label.RectTransform.ScreenRect;
        // Scans the label's middle line from the left in half-pixel steps and returns the first
        // point that CaretAt maps to the index.
        for (float x = rect.XMin; x < rect.XMax; x += 0.5f)
        {
            var p = new Vector2(x, rect.Center.Y);
            if (label.CaretAt(p) == index) return p;
        }
        throw new InvalidOperationException($"no point of the label puts the caret at {index}");
    }

    /// <summary>
    /// Press and release fall in the same frame, and two calls in a row count as a double click.
    /// </summary>
    private static void Tap(Vector2 at)
    {
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.Step();
    }
}
