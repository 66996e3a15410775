using Kestrova.Engine;

/// <summary>Shown when start-up fails; confirming leaves the scene.</summary>
public class LoadingReloadPromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new QuitEvent(""));
}
