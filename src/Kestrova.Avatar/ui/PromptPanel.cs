using Kestrova.Engine.UI;

/// <summary>
/// A two-button prompt: a title, a subtitle, confirm and cancel. Presses are compared with the two buttons'
/// object names and turned into events by the concrete prompt.
/// </summary>
public abstract class PromptPanel : BasePanel
{
    public TextLabel? title;
    public TextLabel? subtitle;
    public Button? btnConfirm;
    public Button? btnCancel;
    public TextLabel? btnConfrimText;
    public TextLabel? btnCancelText;

    protected override void Awake()
    {
        base.Awake();
        title = GetControl<TextLabel>("Title");
        subtitle = GetControl<TextLabel>("SubTitle");
        btnConfirm = GetControl<Button>("BtnConfirm");
        btnCancel = GetControl<Button>("BtnCancel");
        btnConfrimText = btnConfirm?.GetComponentInChildren<TextLabel>(includeInactive: true);
        btnCancelText = btnCancel?.GetComponentInChildren<TextLabel>(includeInactive: true);
        EscapeAction.PressOnEscape(SceneObject, () => EscapeButton);
    }

    /// <summary>
    /// What Escape presses while the prompt is up: the way back it offers (cancel, when shown). A prompt with
    /// no way back keeps Escape from reaching what lies under it and does nothing.
    /// </summary>
    protected virtual Button? EscapeButton => btnCancel;

    protected override void OnClick(string btnName)
    {
        if (btnConfirm != null && btnName == btnConfirm.Name) OnConfirm();
        else if (btnCancel != null && btnName == btnCancel.Name) OnCancel();
    }

    protected virtual void OnConfirm() { }

    protected virtual void OnCancel() { }
}
