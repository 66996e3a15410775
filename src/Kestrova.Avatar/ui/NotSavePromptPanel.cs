using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Asked on quit with unsaved changes: confirm goes back to editing, cancel leaves without saving.</summary>
public class NotSavePromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new ContinueStylingEvent());

    /// <summary>Escape closes the question and keeps the edits: "Keep styling", not "Leave".</summary>
    protected override Button? EscapeButton => btnConfirm;

    protected override void OnCancel() => EventBus.Send(new QuitEvent(""));
}
