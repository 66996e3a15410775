using Kestrova.Engine;

public class OutOfMemoryPromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new QuitEvent(""));
}
