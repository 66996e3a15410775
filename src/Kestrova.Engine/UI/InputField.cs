/*
 * Edits a string from the keyboard while the field has the focus and mirrors it into a label with
 * a caret bar. Selection drives the state: OnSelect starts an edit, and EndEdit finishes it and
 * raises OnEndEdit. Update gathers a frame's characters and then its key presses in a working
 * copy, which Commit hands to SetText. Text changes go through SetText, which applies the limit,
 * moves the caret and notifies. Refresh must follow a change of text, caret or focus, as the label
 * is not updated otherwise.
 */
namespace Kestrova.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,

    /// <summary>Any text, shown as dots.</summary>
    Password,
}

/// <summary>
/// A one-line (or multi-line) text box. A click gives it the focus; while focused it takes the typed
/// characters of <see cref="Input.Characters"/>, Backspace deletes, Enter (one line) or a click elsewhere
/// ends the edit and raises <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string text = "";
    private TextLabel? textComponent;
    private Graphic? placeholder;
    private int characterLimit;
    private bool focused;
    /// <summary>
    /// Index of the character the caret stands before; the text's length puts it at the end.
    /// </summary>
    private int caret;

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public TextLabel? TextComponent { get => textComponent; set { textComponent = value; Refresh(); } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        // Setting a limit leaves the present text alone; the cut is made in SetText.
        set => characterLimit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the limit cannot be negative");
    }

    /// <summary>
    /// Filters typed characters only; text assigned from code is not checked against it.
    /// </summary>
    public InputContentType ContentType { get; set; }
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }
    public bool IsFocused => focused;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // An unchanged text raises no event and leaves the caret where it is.
        if (value == text) return;
        text = value;
        caret = text.Length;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) EventSystem.SetSelected(SceneObject);
    }

    public void OnSelect()
    {
        // A read-only field can be selected but does not become focused, so Update ignores the
        // keyboard for it.
        if (!IsInteractable() || ReadOnly) return;
        focused = true;
        Refresh();
    }

    public void OnDeselect() => EndEdit();

    /// <summary>Gives the field the focus, as a click would.</summary>
    public void Focus() => EventSystem.SetSelected(SceneObject);

    private void EndEdit()
    {
        // Guards against a second OnEndEdit when several paths end the same edit; the flag is
        // cleared before the event for the same reason.
        if (!focused) return;
        focused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        if (!focused) return;
        // A field that became unusable during the edit closes with the text it had, without this
        // frame's input.
        if (!IsInteractable()) { EndEdit(); return; }
        // Edits collect in this copy, so several characters in one frame make one SetText call.
        var typed = text;
        int at = Math.Clamp(caret, 0, typed.Length);
        foreach (char c in Input.Characters)
        {
            if (c == '\b') { DeleteBefore(); continue; }
            if (c is '\n' or '\r')
            {
                if (MultiLine) Insert('\n');
                else { Commit(); Unfocus(); return; }
                continue;
            }
            // Checked against the working copy, so of two points typed in one frame a decimal
            // field takes just the first.
            if (char.IsControl(c) || !Accepts(c, typed)) continue;
            Insert(c);
        }
        // A host that types Backspace as a character and also presses the key must not delete twice.
        bool backspaceTyped = Input.Characters.Contains('\b');
        foreach (var key in Input.KeyPresses)
        {
            switch (key)
            {
                case Key.Backspace when !backspaceTyped: DeleteBefore(); break;
                case Key.Delete: if (at < typed.Length) typed = typed.Remove(at, 1); break;
                case Key.Left: at = Math.Max(0, at - 1); break;
                case Key.Right: at = Math.Min(typed.Length, at + 1); break;
                case Key.Home: at = 0; break;
                case Key.End: at = typed.Length; break;
            }
        }
        Commit();
        // Covers Enter arriving as a key without a newline character. Escape also ends the edit
        // and keeps the text, already committed above.
        if (Input.GetKeyDown(Key.Enter) && !MultiLine) Unfocus();
        else if (Input.GetKeyDown(Key.Escape)) Unfocus();

        void Insert(char c)
        {
            typed = typed.Insert(at, c.ToString());
            at++;
        }

        void DeleteBefore()
        {
            if (at == 0) return;
            typed = typed.Remove(at - 1, 1);
            at--;
        }

        void Commit()
        {
            // SetText puts the caret at the end of a changed text, so it is set back afterwards: X
            // typed at 2 in "abcd" gives "abXcd" with at 3, while SetText left 5. After a mere
            // arrow key the text is equal and just the caret is redrawn.
            SetText(typed, true);
            if (at == caret) return;
            caret = at;
            Refresh();
        }
    }

    /// <summary>Where typing goes in, from 0 (before the first character) to the text's length.</summary>
    public int CaretPosition => caret;

    private void Unfocus()
    {
        // Clearing the selection ends the edit through OnDeselect; a field no longer selected has
        // to end it itself.
        if (EventSystem.Selected == SceneObject) EventSystem.SetSelected(null);
        else EndEdit();
    }

    /// <summary>
    /// Judges one character at a time, so unfinished entries such as "-" can stand in the text. A
    /// minus is taken while the text is still empty.
    /// </summary>
    private bool Accepts(char c, string current) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        _ => true,
    };

    private void Refresh()
    {
        // One dot per character keeps the caret index valid for the masked text.
        var shown = ContentType == InputContentType.Password ? new string('•', text.Length) : text;
        int at = Math.Clamp(caret, 0, shown.Length);
        // The bar exists in the label alone, never in Text: "abc" with the caret at 1 shows as
        // "a|bc".
        if (textComponent != null) textComponent.Text = focused ? shown[..at] + "|" + shown[at..] : shown;
        if (placeholder != null) placeholder.Enabled = text.Length == 0 && !focused;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hiding the field in mid-edit still raises OnEndEdit.
        if (focused) Unfocus();
    }

    protected override void OnCloned(Component template)
    {
        base.OnCloned(template);
        // Cleared directly rather than through EndEdit, so a copy of a field in mid-edit starts
        // unfocused without raising OnEndEdit.
        focused = false;
        Refresh();
    }
}
