using Kestrova.Engine;

/// <summary>
/// Shown when a save failed; confirming saves again under the same order. "Keep styling" (cancel, or
/// Escape) closes it and goes back to editing: a refusal that lasts must not hold the user here for good.
/// </summary>
public class ReloadPromptPanel : PromptPanel
{
    protected override void OnConfirm() => EventBus.Send(new ReloadPurchaseEvent());

    protected override void OnCancel() => EventBus.Send(new KeepStylingAfterFailedSaveEvent());
}
