/*
 * Feeds characters and keys into a focused input field and checks its text, its caret and what its
 * label shows. Input is only queued by the Inject calls and takes effect in the next
 * EngineRuntime.Step, so typing and key presses get separate steps where their order matters.
 */
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

public class TextFieldKeyTests : UITest
{
    /// <summary>
    /// In the second row two Lefts put the caret at 2 and Backspace removes "b", leaving it at 1.
    /// The last row pushes past both ends, where moves stop and deletions do nothing.
    /// </summary>
    public static TheoryData<string, Key[], string, int> Edits => new()
    {
        // text typed, then keys pressed within one frame, the text and caret that result
        { "abcd", [Key.Backspace, Key.Backspace, Key.Backspace], "a", 1 },
        { "abcd", [Key.Left, Key.Left, Key.Backspace], "acd", 1 },
        { "abcd", [Key.Home, Key.Delete], "bcd", 0 },
        { "abcd", [Key.Home, Key.Right, Key.End, Key.Left, Key.Delete], "abc", 3 },
        { "ab", [Key.Left, Key.Left, Key.Left, Key.Backspace, Key.Right, Key.Right, Key.Right, Key.Delete], "ab", 2 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Caret_keys_and_repeated_presses_edit_where_the_caret_is(string typed, Key[] keys, string text, int caret)
    {
        var field = UIFactory.InputField("Field", MakeCanvas().SceneObject, "");
        field.Focus();
        foreach (char c in typed) Input.InjectCharacter(c);
        EngineRuntime.Step();

        // Repeats let the same key count several times in one frame.
        foreach (var key in keys) Input.InjectKeyRepeat(key);
        EngineRuntime.Step();

        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        // The label holds the caret as a bar that is not part of Text.
        Assert.Equal(text[..caret] + "|" + text[caret..], field.TextComponent!.Text);
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_a_password_shows_only_dots()
    {
        var field = UIFactory.InputField("Secret", MakeCanvas().SceneObject, "");
        field.ContentType = InputContentType.Password;
        field.Focus();
        foreach (char c in "pwd") Input.InjectCharacter(c);
        EngineRuntime.Step();
        Input.InjectKey(Key.Left, true);
        EngineRuntime.Step();
        Input.InjectKey(Key.Left, false);
        // The caret stands before "d" by now, so "x" goes in at index 2.
        Input.InjectCharacter('x');
        EngineRuntime.Step();

        Assert.Equal("pwxd", field.Text);
        Assert.Equal("•••|•", field.TextComponent!.Text);
    }
}
