using System.Numerics;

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
/// A one-line (or multi-line) text box. A click gives it the focus and puts the caret where it fell; while
/// focused it takes the typed characters of <see cref="Input.Characters"/>, Backspace deletes, Enter (one line)
/// or a click elsewhere ends the edit and raises <see cref="OnEndEdit"/>. A selection works as in every text
/// box: Ctrl+A takes all, Shift with the arrows, Home or End stretches it, a double click takes a word, and
/// typing, Backspace or Delete replaces it.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string text = "";
    private TextLabel? textComponent;
    private Graphic? placeholder;
    private int characterLimit;
    private bool focused;
    private int caret;
    private int anchor;
    private double lastClickTime = double.NegativeInfinity;
    private Vector2 lastClickAt;

    /// <summary>Two clicks this close in time (seconds) and place (screen pixels) are a double click.</summary>
    private const double DoubleClickSeconds = 0.5;
    private const float DoubleClickDistance = 12;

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
        if (value == text) return;
        text = value;
        caret = anchor = text.Length;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        EventSystem.SetSelected(SceneObject);
        if (!focused) return;
        int at = textComponent != null ? ToTextIndex(textComponent.CaretAt(e.Position)) : text.Length;
        bool again = GameTime.UnscaledTime - lastClickTime <= DoubleClickSeconds && Vector2.Distance(e.Position, lastClickAt) <= DoubleClickDistance;
        lastClickTime = again ? double.NegativeInfinity : GameTime.UnscaledTime;
        lastClickAt = e.Position;
        if (again) SelectWord(at);
        else Select(at, at);
    }

    /// <summary>Selects the whole text, the caret at its end (after a refused password, typing replaces it).</summary>
    public void SelectAll() => Select(0, text.Length);

    /// <summary>The selected range [Start, End); empty when only the caret stands.</summary>
    public (int Start, int End) Selection => (Math.Min(anchor, caret), Math.Max(anchor, caret));

    private void Select(int from, int to)
    {
        anchor = Math.Clamp(from, 0, text.Length);
        caret = Math.Clamp(to, 0, text.Length);
        Refresh();
    }

    /// <summary>The word around a place (a password is one word: its characters are not shown).</summary>
    private void SelectWord(int at)
    {
        if (ContentType == InputContentType.Password) { SelectAll(); return; }
        int start = Math.Clamp(at, 0, text.Length), end = start;
        while (start > 0 && char.IsLetterOrDigit(text[start - 1])) start--;
        while (end < text.Length && char.IsLetterOrDigit(text[end])) end++;
        Select(start, end);
    }

    /// <summary>A place in the label's text as a place in <see cref="Text"/>: the label may show a caret mark.</summary>
    private int ToTextIndex(int labelIndex)
    {
        bool markShown = focused && anchor == caret;
        return Math.Clamp(markShown && labelIndex > caret ? labelIndex - 1 : labelIndex, 0, text.Length);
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
        if (!focused) return;
        focused = false;
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        if (!focused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        var typed = text;
        int at = Math.Clamp(caret, 0, typed.Length);
        int mark = Math.Clamp(anchor, 0, typed.Length);
        bool shift = Input.GetKey(Key.Shift);
        bool ctrl = Input.GetKey(Key.Control);
        foreach (char c in Input.Characters)
        {
            if (c == '\b') { DeleteBefore(); continue; }
            if (c is '\n' or '\r')
            {
                if (MultiLine) Insert('\n');
                else { Commit(); Unfocus(); return; }
                continue;
            }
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
                case Key.Delete:
                    if (!DeleteSelection() && at < typed.Length) typed = typed.Remove(at, 1);
                    break;
                case Key.Left: Move(mark != at && !shift ? Math.Min(mark, at) : Math.Max(0, at - 1)); break;
                case Key.Right: Move(mark != at && !shift ? Math.Max(mark, at) : Math.Min(typed.Length, at + 1)); break;
                case Key.Home: Move(0); break;
                case Key.End: Move(typed.Length); break;
                case Key.A when ctrl:
                    mark = 0;
                    at = typed.Length;
                    break;
            }
        }
        Commit();
        if (Input.GetKeyDown(Key.Enter) && !MultiLine) Unfocus();
        else if (Input.GetKeyDown(Key.Escape)) Unfocus();

        void Insert(char c)
        {
            DeleteSelection();
            if (characterLimit > 0 && typed.Length >= characterLimit) return;
            typed = typed.Insert(at, c.ToString());
            at++;
            mark = at;
        }

        void DeleteBefore()
        {
            if (DeleteSelection() || at == 0) return;
            typed = typed.Remove(at - 1, 1);
            at--;
            mark = at;
        }

        bool DeleteSelection()
        {
            if (mark == at) return false;
            int start = Math.Min(mark, at);
            typed = typed.Remove(start, Math.Abs(mark - at));
            at = mark = start;
            return true;
        }

        // Shift stretches the selection from where it was anchored; a plain move leaves only the caret.
        void Move(int to)
        {
            at = to;
            if (!shift) mark = at;
        }

        void Commit()
        {
            SetText(typed, true);
            if (at == caret && mark == anchor) return;
            caret = at;
            anchor = mark;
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
        var shown = ContentType == InputContentType.Password ? new string('•', text.Length) : text;
        int at = Math.Clamp(caret, 0, shown.Length);
        bool selecting = focused && anchor != caret;
        if (textComponent != null)
        {
            // A selection is shown on its band; the caret's mark stands only when nothing is selected.
            textComponent.Text = focused && !selecting ? shown[..at] + "|" + shown[at..] : shown;
            textComponent.Highlight = selecting ? Selection : (0, 0);
        }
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
