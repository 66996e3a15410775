using Kestrova.Engine.UI;

/// <summary>A prompt whose texts and named events come from the scene that places it.</summary>
public class MidCenterPromptPanel : PromptPanel
{
    public string confirmEvent = "";
    public string cancelEvent = "";
    public string titleTextStr = "";
    public string subtitleTextStr = "";
    public string btnConfrimTextStr = "";
    public string btnCancelTextStr = "";

    protected override void Start() =>
        Initialize(confirmEvent, cancelEvent, titleTextStr, subtitleTextStr, btnConfrimTextStr, btnCancelTextStr);

    public void Initialize(string confirmEventStr, string cancelEventStr, string titleTextStr, string subtitleTextStr,
        string btnConfrimTextStr, string btnCancelTextStr)
    {
        confirmEvent = confirmEventStr;
        cancelEvent = cancelEventStr;
        if (title != null) title.Text = titleTextStr;
        if (subtitle != null) subtitle.Text = subtitleTextStr;
        if (btnConfrimText != null) btnConfrimText.Text = btnConfrimTextStr;
        if (btnCancelText != null) btnCancelText.Text = btnCancelTextStr;
    }

    /// <summary>Its cancel button when it shows one; a prompt with one button is a notice, and Escape acknowledges it.</summary>
    protected override Button? EscapeButton => btnCancel is { SceneObject.ActiveSelf: true } ? btnCancel : btnConfirm;

    protected override void OnConfirm()
    {
        if (!string.IsNullOrEmpty(confirmEvent)) EventCenter.GetInstance().EventTrigger(confirmEvent);
    }

    protected override void OnCancel()
    {
        if (!string.IsNullOrEmpty(cancelEvent)) EventCenter.GetInstance().EventTrigger(cancelEvent);
    }
}
