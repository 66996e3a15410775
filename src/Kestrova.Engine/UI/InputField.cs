namespace Kestrova.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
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

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public TextLabel? TextComponent { get => textComponent; set { textComponent = value; Refresh(); } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set => characterLimit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the limit cannot be negative");
    }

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
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) EventSystem.SetSelected(SceneObject);
    }

    public void OnSelect()
    {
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
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        if (!focused) return;
        if (!IsInteractable()) { EndEdit(); return; }
        var typed = text;
        foreach (char c in Input.Characters)
        {
            if (c == '\b') { if (typed.Length > 0) typed = typed[..^1]; continue; }
            if (c is '\n' or '\r')
            {
                if (MultiLine) typed += '\n';
                else { SetText(typed, true); Unfocus(); return; }
                continue;
            }
            if (char.IsControl(c) || !Accepts(c, typed)) continue;
            typed += c;
        }
        if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0 && !Input.Characters.Contains('\b')) typed = typed[..^1];
        SetText(typed, true);
        if (Input.GetKeyDown(Key.Enter) && !MultiLine) Unfocus();
        else if (Input.GetKeyDown(Key.Escape)) Unfocus();
    }

    private void Unfocus()
    {
        if (EventSystem.Selected == SceneObject) EventSystem.SetSelected(null);
        else EndEdit();
    }

    private bool Accepts(char c, string current) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        _ => true,
    };

    private void Refresh()
    {
        if (textComponent != null) textComponent.Text = focused ? text + "|" : text;
        if (placeholder != null) placeholder.Enabled = text.Length == 0 && !focused;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused) Unfocus();
    }

    protected override void OnCloned(Component template)
    {
        base.OnCloned(template);
        focused = false;
        Refresh();
    }
}
