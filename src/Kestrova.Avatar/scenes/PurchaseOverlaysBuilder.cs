using Kestrova.Engine;

/// <summary>
/// Builds the customisation scene's two purchase overlays under its canvas: the buy panel and the
/// confirm-purchase prompt. Both come out hidden; the canvas shows them during a save.
/// </summary>
public static class PurchaseOverlaysBuilder
{
    public static BuyPanel BuyPanel(SceneObject canvas)
    {
        var veil = SceneWidgets.Veil(canvas, "BuyPanel", SceneStyle.Dim).SceneObject;
        veil.SetActive(false);
        return veil.AddComponent<BuyPanel>();
    }

    public static ConfirmPurchasePromptPanel ConfirmPurchasePrompt(SceneObject canvas) =>
        PromptFactory.Prompt<ConfirmPurchasePromptPanel>(canvas, "ConfirmPurchasePromptPanel",
            new PromptCaptions("Confirm purchase", "", "Confirm", "Cancel"), Color.Clear);
}
