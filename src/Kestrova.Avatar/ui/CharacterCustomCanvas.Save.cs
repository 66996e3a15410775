using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The save flow as the canvas shows it: the buy list and its prompt, the busy state while the outfit is
/// saved, and what the user is told when the save ends. The outcome events come from worker threads, so
/// everything they change on screen is queued to the main thread.
/// </summary>
public partial class CharacterCustomCanvas
{
    public const string SavedToast = "Your changes have been saved!";
    public const string StarsNotEnoughToast = "You don’t have enough stars to make a purchase at this time.";
    public const string ShowBuyPageMessage = "ShowBuyPage";
    public const float SavedToastSeconds = 1;
    public const float StarsNotEnoughToastSeconds = 3;
    public const float ShowBuyPageDelay = 1;

    partial void RegisterSaveFlow()
    {
        EventBus.Register<UpdateClickedEvent>(OnUpdateClicked).BindTo(SceneObject);
        EventBus.Register<ConfirmButtonClickedEvent>(() =>
        {
            _ = Show(MaskPanel);
            _ = Show(ConfirmPurchasePromptPanel);
        }).BindTo(SceneObject);
        EventBus.Register<PurchaseConfirmedEvent>(() =>
        {
            _ = Hide(ConfirmPurchasePromptPanel);
            _ = Show(DotsLoadingPanel);
            Save(isNewOrder: true);
        }).BindTo(SceneObject);
        EventBus.Register<PurchaseCanceledEvent>(() =>
        {
            _ = Hide(ConfirmPurchasePromptPanel);
            _ = Hide(MaskPanel);
        }).BindTo(SceneObject);
        EventBus.Register<ReloadPurchaseEvent>(() =>
        {
            _ = Hide(ReloadPromptPanel);
            _ = Show(DotsLoadingPanel);
            Save(isNewOrder: false);
        }).BindTo(SceneObject);
        EventBus.Register<PurchaseSucceedEvent>(() => OnMainThread(() => ReloadAfterSave().Forget("The reload after saving failed: ", failure =>
        {
            _ = Hide(MaskPanel);
            _ = Hide(DotsLoadingPanel);
            _ = Show(LoadingReloadPromptPanel);
        }))).BindTo(SceneObject);
        EventBus.Register<PurchaseFailedEvent>(() => OnMainThread(() =>
        {
            _ = Hide(DotsLoadingPanel);
            _ = Show(ReloadPromptPanel);
        })).BindTo(SceneObject);
        EventBus.Register<KeepStylingAfterFailedSaveEvent>(() => OnMainThread(KeepStyling)).BindTo(SceneObject);
        EventBus.Register<StarsNotEnoughEvent>(() => OnMainThread(OnStarsNotEnough)).BindTo(SceneObject);
        EventBus.Register<BuyPanelItemToggleOnClickEvent>(e => OnBuyListToggled(e).Forget("The buy list did not follow its row: ")).BindTo(SceneObject);
    }

    private void OnUpdateClicked()
    {
        if (EquipsManager.GetInstance() is { IsDestroyed: false } equips && equips.GetEquipsTobuy().Length > 0)
        {
            _ = Show(BuyPanel);
            return;
        }
        _ = Show(MaskPanel);
        _ = Show(DotsLoadingPanel);
        Save(isNewOrder: true);
    }

    /// <summary>
    /// Starts the save. Its outcome event has been sent by the time its task ends, so a failure of the task
    /// itself (a handler of that event throwing) is only logged: a second outcome would be a lie.
    /// </summary>
    private static void Save(bool isNewOrder)
    {
        Task save;
        try
        {
            save = PurchaseManager.GetInstance().UpdateAvatarEquips(isNewOrder);
        }
        catch (Exception e)
        {
            Log.Error("The save did not start: " + e.Message);
            EventBus.Send(new PurchaseFailedEvent());
            return;
        }
        save.Forget("The save ended with an error: ");
    }

    /// <summary>
    /// Reloads the scene's data after a save and only then closes the busy state, so that ownership and
    /// stars are the cloud's again. A reload that fails leaves data that can no longer be trusted: the
    /// loading-reload prompt offers the way out, and the save itself stands. Either way nobody is left
    /// behind the mask without a word.
    /// </summary>
    private async Task ReloadAfterSave()
    {
        if (MainController.GetInstance() is not MainControllerCharacterCustomScene { IsDestroyed: false } controller) return;
        // A reload already under way closes the panels and says "saved" when it ends.
        if (controller.isDataRefreshing) return;
        var reloaded = await controller.RefreshWholeData();
        if (IsDestroyed) return;
        if (!reloaded)
        {
            _ = Hide(MaskPanel);
            _ = Hide(DotsLoadingPanel);
            Log.Warning("The outfit was saved, but the scene could not reload its data.");
            _ = Show(LoadingReloadPromptPanel);
            return;
        }
        // The reload ends on the main thread: the busy state closes and the toast shows in this very frame,
        // not a dispatcher drain later.
        ThreadGuard.AssertMainThread(nameof(ReloadAfterSave));
        foreach (var panel in new Component?[] { MaskPanel, BuyPanel, DotsLoadingPanel })
            if (panel is { IsDestroyed: false }) panel.SceneObject.SetActive(false);
        if (EquipsManager.GetInstance() is { IsDestroyed: false } equips) equips.IsNotSaved = false;
        Toast.Show(SavedToast, SavedToastSeconds);
    }

    /// <summary>
    /// Back to editing after a failed save, the edits still on the avatar. Whether the failed order went
    /// through cannot be known here (its reply may have been lost after the server acted), so the balance and
    /// what is owned are read again and shown as the cloud holds them: a save from here then buys only what
    /// the user does not own yet.
    /// </summary>
    private void KeepStyling()
    {
        foreach (var panel in new Component?[] { ReloadPromptPanel, MaskPanel, DotsLoadingPanel, BuyPanel })
            if (panel is { IsDestroyed: false }) panel.SceneObject.SetActive(false);
        if (MainController.GetInstance() is MainControllerCharacterCustomScene { IsDestroyed: false } controller)
            controller.ReadOwnershipAgain().Forget("What is owned was not read again: ");
    }

    private void OnStarsNotEnough()
    {
        _ = Hide(MaskPanel);
        _ = Hide(DotsLoadingPanel);
        Toast.Show(StarsNotEnoughToast, StarsNotEnoughToastSeconds);
        // The host's page comes up over the scene: the toast goes first, so it covers nothing of that page.
        this.Invoke(() =>
        {
            if (Toast.CurrentText == StarsNotEnoughToast) Toast.Hide();
            TransferDataService.SendMessageToFlutter(ShowBuyPageMessage);
        }, ShowBuyPageDelay);
    }

    /// <summary>A row of the buy list turned on or off: the outfit follows, then the list recounts.</summary>
    private async Task OnBuyListToggled(BuyPanelItemToggleOnClickEvent e)
    {
        _ = Show(MaskPanel);
        _ = Show(DotsLoadingPanel);
        try
        {
            if (e.EquipAsset.EquipType == EquipType.Suit) await EquipAssetService.ChangeSelectedSuit(e.EquipAsset, e.IsSelected);
            else await EquipAssetService.ChangeSelectedFromBuyList(e.EquipAsset, e.IsSelected);
            EventBus.Send(new AfterBuyPanelItemToggleOnClickEvent());
        }
        finally
        {
            _ = Hide(MaskPanel);
            _ = Hide(DotsLoadingPanel);
        }
    }

    private void OnMainThread(Action action) => MainThreadController.Instance().Enqueue(() =>
    {
        if (!IsDestroyed) action();
    });
}
