using Kestrova.Engine;
using Kestrova.Engine.UI;

public class OutOfMemoryPromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new QuitEvent(""));

    /// <summary>Its one button goes back, as Escape does.</summary>
    protected override Button? EscapeButton => btnConfirm;
}
