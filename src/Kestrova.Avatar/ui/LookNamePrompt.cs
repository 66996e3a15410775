using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Asks for the name of a look about to be saved: "LookNameInput" comes filled with a suggested name, selected,
/// so the first key typed replaces it; "Save" is usable while the trimmed name has 1 to 40 characters. Enter saves too; Escape and "Cancel" close it.
/// </summary>
public class LookNamePrompt : PromptPanel
{
    public const string PanelName = "LookNamePrompt";
    public const string InputName = "LookNameInput";

    public InputField? Input;

    private Action<string>? confirmed;

    /// <summary>Opens with <paramref name="suggestion"/> in the field and the focus on it; <paramref name="onSave"/> gets the kept name.</summary>
    public void Ask(string suggestion, Action<string> onSave)
    {
        ArgumentNullException.ThrowIfNull(onSave);
        confirmed = onSave;
        SceneObject.SetActive(true);
        if (Input is { } input)
        {
            input.SetTextWithoutNotify(suggestion ?? "");
            input.Focus();
            input.SelectAll();
        }
        Refresh();
    }

    public void Close()
    {
        confirmed = null;
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        Input?.OnValueChanged.AddListener(_ => Refresh());
        // The field keeps Enter and Escape while it has the focus: they end the edit, and here they save or close.
        Input?.OnEndEdit.AddListener(_ =>
        {
            Refresh();
            if (!SceneObject.ActiveSelf) return;
            if (Kestrova.Engine.Input.GetKeyDown(Key.Escape)) Close();
            else if (Kestrova.Engine.Input.GetKeyDown(Key.Enter) || Kestrova.Engine.Input.Characters.Contains('\r')) OnConfirm();
        });
    }

    private void Refresh()
    {
        if (btnConfirm != null) btnConfirm.Interactable = LooksStore.CheckedName(Input?.Text) != null;
    }

    protected override void OnConfirm()
    {
        if (LooksStore.CheckedName(Input?.Text) is not { } name || confirmed is not { } then) return;
        Close();
        then(name);
    }

    protected override void OnCancel() => Close();
}

/// <summary>Asks before a look is deleted: "Delete" confirms, "Keep" (or Escape) closes it.</summary>
public class DeleteLookPrompt : PromptPanel
{
    public const string PanelName = "DeleteLookPrompt";

    private Action? confirmed;

    public void Ask(string lookName, Action onDelete)
    {
        ArgumentNullException.ThrowIfNull(onDelete);
        confirmed = onDelete;
        // Shown first: the prompt finds its labels when it wakes.
        SceneObject.SetActive(true);
        if (subtitle != null) subtitle.Text = $"“{lookName}” will be gone from your looks. The items stay in your wardrobe.";
    }

    public void Close()
    {
        confirmed = null;
        SceneObject.SetActive(false);
    }

    protected override void OnConfirm()
    {
        var then = confirmed;
        Close();
        then?.Invoke();
    }

    protected override void OnCancel() => Close();
}
