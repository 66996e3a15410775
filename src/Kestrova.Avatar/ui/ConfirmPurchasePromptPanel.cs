/// <summary>The last question before stars are spent: the balance and the price of the order.</summary>
public partial class ConfirmPurchasePromptPanel : PromptPanel
{
}
