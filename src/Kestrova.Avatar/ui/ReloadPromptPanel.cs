using Kestrova.Engine;

/// <summary>Shown when a save failed; confirming saves again under the same order.</summary>
public class ReloadPromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new ReloadPurchaseEvent());
}
