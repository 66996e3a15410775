using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Shown when start-up fails; confirming leaves the scene.</summary>
public class LoadingReloadPromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new QuitEvent(""));

    /// <summary>Its one button goes back, as Escape does.</summary>
    protected override Button? EscapeButton => btnConfirm;
}
