/// <summary>
/// The list of worn items the user does not own yet, with the total in stars and the confirm button.
/// Its layout is made by <see cref="PurchaseOverlaysBuilder"/>.
/// </summary>
public partial class BuyPanel : BasePanel
{
}
