using System.Globalization;
using Kestrova.Engine;

/// <summary>The last question before stars are spent: the balance and the price of the order.</summary>
public partial class ConfirmPurchasePromptPanel : PromptPanel
{
    protected override void Start()
    {
        base.Start();
        // A balance read again while the prompt is up (the buy panel asked just before) shows at once.
        EventBus.Register<PlayerModelUpdateEvent>(_ => MainThreadController.Instance().Enqueue(() =>
        {
            if (!IsDestroyed && IsActiveAndEnabled) OnEnable();
        })).BindTo(SceneObject);
    }

    /// <summary>Read afresh each time the prompt opens: the balance and the selection may have changed since.</summary>
    protected override void OnEnable()
    {
        var stars = FirestoreDataManager.Instance.CurrentUser?.Stars ?? 0;
        if (subtitle != null) subtitle.Text = "You have " + stars.ToString(CultureInfo.InvariantCulture) + " stars";
        var total = EquipsManager.GetInstance() is { IsDestroyed: false } equips ? equips.TotalBuyEquipsStars : 0;
        if (btnConfrimText != null) btnConfrimText.Text = "Purchase for " + total.ToString("0", CultureInfo.InvariantCulture) + " stars";
    }

    protected override void OnConfirm() => EventBus.Send(new PurchaseConfirmedEvent());

    protected override void OnCancel() => EventBus.Send(new PurchaseCanceledEvent());
}
