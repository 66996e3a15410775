using Kestrova.Engine;

/// <summary>Asked on quit with unsaved changes: confirm goes back to editing, cancel leaves without saving.</summary>
public class NotSavePromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new ContinueStylingEvent());

    protected override void OnCancel() => EventBus.Send(new QuitEvent(""));
}
