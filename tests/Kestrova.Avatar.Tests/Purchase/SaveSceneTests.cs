/*
 * Plays saving and buying through the real scenes: the host delivers a user context, the
 * customisation scene loads, and the test taps buttons or sends UpdateClickedEvent while stepping
 * frames by hand. Work that finishes on the main thread moves on only while frames run, so waits
 * go through StepUntil, Await or Run. Open, or StyleFromTheRoom for the route through the dressing
 * room, has to come before anything that touches Canvas or Equips. Overlays, toasts and labels are
 * checked against the stars, copies and orders in a PurchaseCloud, read over a connection that
 * skips the faulty link.
 */
using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Avatar.Tests.Custom;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// Saving and buying in the real customisation scene on the demo pack, as a person does it, against a
/// local cloud of the test's own: which overlay shows when, what the user is told, what the cloud holds.
/// </summary>
[Collection(DemoPackCollection.Name)]
public sealed class SaveSceneTests : EngineTest
{
    /// <summary>
    /// The message the host sends, as JSON. Its key isTiwn is spelled like the IsTiwn property of
    /// TransferDataManager, and must stay so to be read.
    /// </summary>
    private const string AliceContext =
        """{"userId":"user-alice","ugcId":"soul-alice-twin","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""";
    private const string BobContext =
        """{"userId":"user-bob","ugcId":"soul-bob-rex","isVisitor":false,"isTiwn":false,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    private readonly PurchaseCloud cloud;
    private readonly SoftwareRenderer renderer = new(540, 960);
    /// <summary>
    /// Messages sent to the host, in order of arrival; both the handler and the tests lock the list
    /// itself before touching it.
    /// </summary>
    private readonly List<string> toHost = new();

    /// <summary>
    /// Scenes are registered before the first load, and the main scene is stepped once so that its
    /// TransferDataService is there to receive what Open delivers.
    /// </summary>
    public SaveSceneTests(DemoPackFixture pack)
    {
        Graphics.Renderer = renderer;
        cloud = new PurchaseCloud(pack.Folder);
        HostBridge.MessageToHost += OnHostMessage;
        MainSceneBuilder.Register();
        DressingRoomSceneBuilder.Register();
        CharacterCustomSceneBuilder.Register(CustomSceneTest.Data(pack));
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        EngineRuntime.Step();
    }

    /// <summary>
    /// Looked up again on each use, so it follows whichever scene is loaded; a value kept in a
    /// local belongs to the scene it was read from.
    /// </summary>
    private static CharacterCustomCanvas Canvas => Find("CharacterCustomCanvas").GetComponent<CharacterCustomCanvas>()!;
    private static EquipsManager Equips => EquipsManager.GetInstance()!;

    /// <summary>
    /// Records every message and plays the host's part for SendInfo. The reply is queued and not
    /// delivered here, so it does not run inside the sender's own call.
    /// </summary>
    private void OnHostMessage(string message)
    {
        lock (toHost) toHost.Add(message);
        // The dressing room always asks; the host answers with its context on a later frame.
        if (message == "SendInfo" && hostContext.Length > 0)
            MainThreadController.Instance().Enqueue(() => HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", hostContext));
    }

    /// <summary>
    /// While this is empty, SendInfo gets no answer. Tests that go straight to the customisation
    /// scene leave it so, and the one that passes through the dressing room fills it.
    /// </summary>
    private string hostContext = "";

    /// <summary>
    /// The order matters: the signed-in app becomes the default and the context arrives before the
    /// scene change, because the scene loads its data for that user and avatar.
    /// </summary>
    private void Open(string uid, string context)
    {
        CloudApp.SetDefaultInstance(cloud.SignIn(uid));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName));
        // The controller's type shows that the scene has changed, and the progress and the visible
        // safe area show that it has finished loading; the type alone would be true too early.
        Assert.True(StepUntil(() => MainController.GetInstance() is MainControllerCharacterCustomScene { LoadingProgress: 100 } c
                                    && c.safeAreaPanel!.SceneObject.ActiveSelf, 60000), "the scene did not become ready");
        EngineRuntime.RunFrames(5);
    }

    /// <summary>
    /// Inactive objects are searched too, so a hidden panel can be found. The first object of that
    /// name wins, and a missing one throws with its name instead of failing later on a null.
    /// </summary>
    private static SceneObject Find(string name) =>
        SceneObject.FindAll<Transform>(includeInactive: true).Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"no object \"{name}\"");

    /// <summary>
    /// A missing panel counts as not shown. Only the panel's own flag is read, not those of its
    /// parents.
    /// </summary>
    private static bool Shown(Component? panel) => panel is { SceneObject.ActiveSelf: true };

    /// <summary>
    /// Presses through pointer input at the centre of the control's rectangle on screen, not by
    /// calling its handler, then runs two frames so the effects of the press are in place when it
    /// returns.
    /// </summary>
    private static void Tap(Component control)
    {
        var at = ((RectTransform)control.Transform).ScreenRect.Center;
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.RunFrames(2);
    }

    /// <summary>
    /// Steps frames until the task is done, since blocking on it would stop the very frames its
    /// continuations may need. GetResult then rethrows the task's own exception, not an
    /// AggregateException.
    /// </summary>
    private static T Await<T>(Task<T> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    private static void Run(Task task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the operation did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Puts on the first unowned, priced item of <paramref name="type"/>, as its grid's button does.</summary>
    private static EquipItemModel PutOnUnowned(EquipType type)
    {
        // The price must be above zero, or a charge could not be seen in the balance.
        var item = Await(EquipAssetService.GenerateEquipItemsByType(type)).First(i => !i.IsOwned && !i.IsFree && i.ActualPrice > 0);
        // Goes to the service directly and so leaves IsNotSaved alone; a test that depends on the
        // flag sets it itself.
        Run(EquipAssetService.ChangeSelectedEquip(item, true));
        return item;
    }

    /// <summary>
    /// Reads the current toast text, so a test that saves more than once has to hide the toast
    /// between saves.
    /// </summary>
    private static bool Saved() => Toast.CurrentText == CharacterCustomCanvas.SavedToast;

    private long Stars(string uid) => Await(cloud.StarsAsync(uid));

    [Fact]
    public void Saving_with_nothing_to_buy_never_shows_the_buy_panel_and_says_saved()
    {
        Open("user-alice", AliceContext);
        var before = Stars("user-alice");
        // Nothing was edited, so the unsaved mark is set by hand, for the save to clear.
        Equips.IsNotSaved = true;
        var buyPanelShown = false;

        EventBus.Send(new UpdateClickedEvent());
        EngineRuntime.Step();
        Assert.True(Shown(Canvas.MaskPanel) && Shown(Canvas.DotsLoadingPanel));
        // The panel is sampled on every check and the result latched, so one that opened and
        // closed again during the save is still caught.
        Assert.True(StepUntil(() => { buyPanelShown |= Shown(Canvas.BuyPanel); return Saved(); }, 60000), "the save did not finish");

        Assert.False(buyPanelShown);
        Assert.False(Shown(Canvas.MaskPanel) || Shown(Canvas.DotsLoadingPanel));
        Assert.False(Equips.IsNotSaved);
        Assert.Equal(before, Stars("user-alice"));
        // Even a save that buys nothing leaves an order behind, with a total of zero.
        Assert.Equal(0L, Await(cloud.FieldAsync<long>("orders/" + PurchaseManager.GetInstance().documentID, "total_star_cost")));
    }

    [Fact]
    public void The_saved_toast_shows_in_the_frame_the_reload_ends_with_the_busy_panels_closed()
    {
        Open("user-alice", AliceContext);
        var controller = (MainControllerCharacterCustomScene)MainController.GetInstance()!;
        Equips.IsNotSaved = true;
        bool reloading = false, closedAtToast = false;
        int? reloadEnded = null, toastShown = null;

        EventBus.Send(new UpdateClickedEvent());
        // Both frame numbers are taken inside the same condition, so they can be compared
        // directly. If the refresh flag is up for frames 10 to 14, reloadEnded becomes 15 and the
        // toast must first be seen at 15 as well.
        Assert.True(StepUntil(() =>
        {
            if (controller.isDataRefreshing) reloading = true;
            else if (reloading) reloadEnded ??= GameTime.FrameCount;
            // Runs only on the first sight of the toast. The panels are read at that moment,
            // because a panel closing a few frames late would look right by the end of the wait.
            if (Saved() && toastShown == null)
            {
                toastShown = GameTime.FrameCount;
                closedAtToast = !Shown(Canvas.MaskPanel) && !Shown(Canvas.DotsLoadingPanel) && !Shown(Canvas.BuyPanel);
            }
            return toastShown != null;
        }, 60000), "the save did not finish");

        Assert.NotNull(reloadEnded);
        Assert.Equal(reloadEnded, toastShown);
        Assert.True(closedAtToast);
        Assert.False(Equips.IsNotSaved);
    }

    [Fact]
    public void Each_reload_after_a_save_shows_the_same_outfit_owned_and_the_new_items_with_their_icons()
    {
        Open("user-alice", AliceContext);
        // Sorted, because a reload refills the dictionary and its order carries no meaning here.
        List<string?> Outfit() => Equips.selectedEquipsDict.Values.Select(i => i.ItemCode).Order(StringComparer.Ordinal).ToList();
        var outfit = Outfit();
        var newItems = FirestoreDataManager.Instance.NewSuperscriptEquipItems.Select(i => i.ItemCode).ToList();
        Assert.NotEmpty(outfit);
        Assert.NotEmpty(newItems);

        // The second round starts from what the first reload built, so a loss that shows only on
        // repeating is found.
        for (int i = 0; i < 2; i++)
        {
            Equips.IsNotSaved = true;
            EventBus.Send(new UpdateClickedEvent());
            Assert.True(StepUntil(Saved, 60000), "the save did not finish");
            // Without this, Saved would still be true from the first round and the second wait
            // would end before its save had run.
            Toast.Hide();
            EngineRuntime.RunFrames(2);

            Assert.Equal(outfit, Outfit());
            Assert.All(Equips.selectedEquipsDict.Values, item => Assert.True(item.IsOwned && item.EquipAsset != null));
            Assert.Equal(newItems, FirestoreDataManager.Instance.NewSuperscriptEquipItems.Select(item => item.ItemCode));
            Assert.All(FirestoreDataManager.Instance.NewSuperscriptEquipItems, item => Assert.NotNull(item.VisualSprite));
        }
    }

    [Fact]
    public void The_preload_of_a_reload_takes_one_use_of_each_shown_item_and_gives_each_back()
    {
        Open("user-alice", AliceContext);
        // Copies the use counts as plain numbers, so later changes to the live entries do not
        // alter this record.
        var before = Equips.assetHandles.Entries.ToDictionary(e => e.Key, e => e.Value.count);
        // Worn items count by their equip asset and new items by their icon, under separate handle
        // keys. Distinct is needed because one extra use is expected per key, however often an
        // item is listed.
        var keys = Equips.selectedEquipsDict.Values.Select(i => EquipAssetService.HandleKey<EquipAssetSO>(i.ItemCode!))
            .Concat(FirestoreDataManager.Instance.NewSuperscriptEquipItems.Select(i => EquipAssetService.HandleKey<Sprite>(i.ItemCode!)))
            .Distinct().ToList();
        Assert.NotEmpty(keys);

        var preload = ShownItemsPreload.Capture();
        preload.Start();
        // Checked with no frame run in between, so the uses have to be taken within Start itself.
        // A key not held before counts as zero: 0 becomes 1, and 2 becomes 3.
        Assert.All(keys, key => Assert.Equal(before.GetValueOrDefault(key) + 1, Equips.assetHandles.Entries[key].count));
        Run(preload.Release());

        // Compares the whole table, so a key that only the preload held must be gone and not left
        // behind at zero. Both sides are sorted because dictionaries promise no order.
        Assert.Equal(before.OrderBy(e => e.Key, StringComparer.Ordinal),
            Equips.assetHandles.Entries.ToDictionary(e => e.Key, e => e.Value.count).OrderBy(e => e.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void Buying_goes_through_the_buy_panel_and_the_prompt_and_charges_the_price_once()
    {
        Open("user-alice", AliceContext);
        var before = Stars("user-alice");
        var hat = PutOnUnowned(EquipType.Hat);

        EventBus.Send(new UpdateClickedEvent());
        // A little over one second at the headless rate, which gives the buy panel time to come up
        // and the mask to close.
        EngineRuntime.RunFrames(70);
        var panel = Canvas.BuyPanel!;
        Assert.True(Shown(panel));
        Assert.False(Shown(Canvas.MaskPanel));
        Assert.Equal("1 Item(s)", panel.GetControl<TextLabel>(BuyPanel.ItemsCountName)!.Text);
        Assert.Equal(hat.ActualPrice.ToString(), panel.GetControl<TextLabel>(BuyPanel.PriceTextName)!.Text);

        Tap(panel.GetControl<Button>(BuyPanel.ConfirmButtonName)!);
        EngineRuntime.Step();
        var prompt = Canvas.ConfirmPurchasePromptPanel!;
        Assert.True(Shown(prompt) && Shown(Canvas.MaskPanel));
        // The prompt states the balance before the purchase, beside the price on its button.
        Assert.Equal($"You have {before} stars", prompt.subtitle!.Text);
        Assert.Equal($"Purchase for {hat.ActualPrice} stars", prompt.btnConfrimText!.Text);

        Tap(prompt.btnConfirm!);
        // Tap has already run two frames, enough for the prompt to close and the loading dots to
        // appear over the buy panel, which stays open until the save ends.
        Assert.False(Shown(prompt));
        Assert.True(Shown(Canvas.DotsLoadingPanel) && Shown(panel));
        Assert.True(StepUntil(Saved, 60000), "the save did not finish");

        Assert.False(Shown(panel) || Shown(Canvas.MaskPanel) || Shown(Canvas.DotsLoadingPanel));
        Assert.Equal(before - hat.ActualPrice, Stars("user-alice"));
        Assert.Equal(1, Await(cloud.CopiesAsync(FirestoreDataManager.Instance.CurrentInventory!.Id!, hat.Record!.Id!)));
        // The label must show the lowered balance, so the reload has to have replaced the count
        // shown before the order.
        Assert.Equal((before - hat.ActualPrice).ToString(), Find("StarNum").GetComponent<TextLabel>()!.Text);
        Assert.Empty(Equips.GetEquipsTobuy());
    }

    [Fact]
    public void Every_row_deselected_leaves_0_items_and_a_confirm_that_cannot_be_pressed()
    {
        Open("user-alice", AliceContext);
        PutOnUnowned(EquipType.Hat);
        EventBus.Send(new UpdateClickedEvent());
        EngineRuntime.RunFrames(70);
        var panel = Canvas.BuyPanel!;
        // Single also proves that the list holds exactly one row, for the one unowned item put on.
        var row = panel.GetControl<ScrollRect>(BuyPanel.SelectedItemsName)!.Content!.SceneObject.Children.Single().GetComponent<SelectedItemToggle>()!;

        Tap(row.selectedToggle!);
        // Deselecting sets off work of its own, so the test waits for the loading dots to go as
        // well as for the new count.
        Assert.True(StepUntil(() => !Shown(Canvas.DotsLoadingPanel) && panel.GetControl<TextLabel>(BuyPanel.ItemsCountName)!.Text == "0 Item(s)"));
        EngineRuntime.RunFrames(2);

        Assert.False(panel.GetControl<Button>(BuyPanel.ConfirmButtonName)!.Interactable);
        Assert.Equal("0", panel.GetControl<TextLabel>(BuyPanel.PriceTextName)!.Text);
        Assert.False(Shown(Canvas.MaskPanel));
        // Deselecting the row empties the list a save would buy from, not just the figures on the
        // panel.
        Assert.Empty(Equips.GetEquipsTobuy());
    }

    [Fact]
    public void A_save_whose_reply_was_lost_shows_the_reload_prompt_and_its_retry_is_saved_and_charged_once()
    {
        Open("user-alice", AliceContext);
        var before = Stars("user-alice");
        var hat = PutOnUnowned(EquipType.Hat);
        // The count uses up every try of the first save, so the retry from the prompt finds a
        // sound link without a call to Heal.
        cloud.Link.Fail(CloudLeg.Function, LegFault.LostReply, times: FaultyLink.FunctionTriesOfAFailedSave);
        EventBus.Send(new UpdateClickedEvent());
        EngineRuntime.RunFrames(70);
        Tap(Canvas.BuyPanel!.GetControl<Button>(BuyPanel.ConfirmButtonName)!);
        Tap(Canvas.ConfirmPurchasePromptPanel!.btnConfirm!);

        Assert.True(StepUntil(() => Shown(Canvas.ReloadPromptPanel), 60000), "no reload prompt");
        Assert.True(Shown(Canvas.MaskPanel));
        Assert.False(Shown(Canvas.DotsLoadingPanel));
        // Kept to show below that the retry sends the same order, which is what stops the server
        // from charging twice.
        var order = PurchaseManager.GetInstance().documentID;

        Tap(Canvas.ReloadPromptPanel!.btnConfirm!);
        Assert.True(StepUntil(Saved, 60000), "the retry did not finish");

        Assert.Equal(order, PurchaseManager.GetInstance().documentID);
        Assert.False(Shown(Canvas.ReloadPromptPanel) || Shown(Canvas.MaskPanel));
        Assert.Equal(before - hat.ActualPrice, Stars("user-alice"));
        Assert.True(LogSink.Contains("Same Order Exist"));
    }

    /// <summary>Puts the priced hat on, confirms the buy panel and the prompt, and waits for the failed-save prompt.</summary>
    private EquipItemModel BuyHatUntilTheSaveFails()
    {
        var hat = PutOnUnowned(EquipType.Hat);
        // As a press on its card would.
        Equips.IsNotSaved = true;
        EventBus.Send(new UpdateClickedEvent());
        EngineRuntime.RunFrames(70);
        Tap(Canvas.BuyPanel!.GetControl<Button>(BuyPanel.ConfirmButtonName)!);
        Tap(Canvas.ConfirmPurchasePromptPanel!.btnConfirm!);
        Assert.True(StepUntil(() => Shown(Canvas.ReloadPromptPanel), 60000), "no failed-save prompt");
        return hat;
    }

    /// <summary>"Keep styling" on the failed-save prompt, pressed or by Escape, and the ownership read that follows it.</summary>
    private void KeepStyling(bool byEscape)
    {
        var prompt = Canvas.ReloadPromptPanel!;
        Assert.Equal("Keep styling", prompt.btnCancelText!.Text);
        // ActiveInHierarchy takes the parents into account, so the button must really be visible
        // and not merely switched on.
        Assert.True(prompt.btnCancel!.SceneObject.ActiveInHierarchy);
        if (byEscape) Press(Key.Escape);
        else Tap(prompt.btnCancel!);
        EngineRuntime.Step();
        Assert.False(Shown(prompt) || Shown(Canvas.MaskPanel) || Shown(Canvas.DotsLoadingPanel) || Shown(Canvas.BuyPanel));
        // The read of what is owned goes on after the panels have closed, and its log line is the
        // sign that it has finished.
        Assert.True(StepUntil(() => LogSink.Contains("Ownership read again"), 60000), "what is owned was not read again");
        EngineRuntime.RunFrames(2);
    }

    private string StarLabel() => Find("StarNum").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Each row is a refusal that the same request would meet again. One row leaves the prompt by
    /// Escape and the others by the button, so both ways out are covered.
    /// </summary>
    [Theory]
    [InlineData("""{"result":{"code":1,"status":2}}""", "Internal Error", false)]
    [InlineData("""{"result":{"code":1,"status":3}}""", "Stars Not Enough", true)]
    [InlineData("""{"result":{"code":1,"status":7}}""", "Unknown", false)]
    public void A_lasting_refusal_lets_the_user_keep_styling_and_the_next_save_charges_once(string reply, string logged, bool byEscape)
    {
        Open("user-alice", AliceContext);
        var before = Stars("user-alice");
        // Stays in force until Heal, so every purchase call of the failing save gets this answer.
        cloud.Link.Answer(CloudLeg.Function, reply);
        var hat = BuyHatUntilTheSaveFails();
        Assert.True(LogSink.Contains(logged), logged);

        KeepStyling(byEscape);
        // The edits are still on the avatar and still to be saved; nothing was bought.
        Assert.Equal(hat.ItemCode, Equips.selectedEquipsDict[EquipType.Hat].ItemCode);
        Assert.False(Equips.selectedEquipsDict[EquipType.Hat].IsOwned);
        Assert.True(Equips.IsNotSaved);
        Assert.Equal(before.ToString(), StarLabel());

        cloud.Link.Heal();
        // A second item makes the next order differ from the refused one: it must hold both items
        // and charge for each once.
        var glasses = PutOnUnowned(EquipType.Glasses);
        var inventory = FirestoreDataManager.Instance.CurrentInventory!.Id!;
        // Another of the user's avatars may wear a copy of its own.
        var copiesBefore = new[] { hat, glasses }.Select(i => Await(cloud.CopiesAsync(inventory, i.Record!.Id!))).ToList();
        EventBus.Send(new UpdateClickedEvent());
        EngineRuntime.RunFrames(70);
        Assert.Equal("2 Item(s)", Canvas.BuyPanel!.GetControl<TextLabel>(BuyPanel.ItemsCountName)!.Text);
        Tap(Canvas.BuyPanel!.GetControl<Button>(BuyPanel.ConfirmButtonName)!);
        Tap(Canvas.ConfirmPurchasePromptPanel!.btnConfirm!);
        Assert.True(StepUntil(Saved, 60000), "the save after styling on did not finish");

        Assert.Equal(before - hat.ActualPrice - glasses.ActualPrice, Stars("user-alice"));
        // Compared with the earlier counts and not with one, so each item must gain exactly one
        // copy whatever the inventory held before.
        Assert.Equal(copiesBefore.Select(n => n + 1), new[] { hat, glasses }.Select(i => Await(cloud.CopiesAsync(inventory, i.Record!.Id!))));
    }

    [Fact]
    public void After_a_lost_reply_keep_styling_shows_the_items_owned_and_the_lower_balance_and_a_save_buys_nothing_twice()
    {
        Open("user-alice", AliceContext);
        var before = Stars("user-alice");
        // Every reply is lost until Heal. The calls repeat one order, so the balance checked below
        // has fallen by a single price.
        cloud.Link.Fail(CloudLeg.Function, LegFault.LostReply);
        var hat = BuyHatUntilTheSaveFails();
        // Healed before styling goes on, so that the next save can hear its reply.
        cloud.Link.Heal();
        // The server took the order; the client never heard.
        Assert.Equal(before - hat.ActualPrice, Stars("user-alice"));

        KeepStyling(byEscape: false);
        // The purchase shows up although its save was reported as failed, because ownership is
        // read again from the cloud.
        Assert.True(Equips.selectedEquipsDict[EquipType.Hat].IsOwned);
        Assert.Empty(Equips.GetEquipsTobuy());
        Assert.Equal((before - hat.ActualPrice).ToString(), StarLabel());
        // The hat is paid for, but the scene never saw the save succeed, so the outfit still
        // counts as unsaved.
        Assert.True(Equips.IsNotSaved);

        var buyPanelShown = false;
        EventBus.Send(new UpdateClickedEvent());
        Assert.True(StepUntil(() => { buyPanelShown |= Shown(Canvas.BuyPanel); return Saved(); }, 60000), "the save after styling on did not finish");

        Assert.False(buyPanelShown);
        Assert.Equal(before - hat.ActualPrice, Stars("user-alice"));
        Assert.Equal(1, Await(cloud.CopiesAsync(FirestoreDataManager.Instance.CurrentInventory!.Id!, hat.Record!.Id!)));
        // This save is a separate order with nothing to pay, not a repeat of the one whose reply
        // was lost.
        Assert.Equal(0L, Await(cloud.FieldAsync<long>("orders/" + PurchaseManager.GetInstance().documentID, "total_star_cost")));
    }

    /// <summary>
    /// Names the soul's avatar and has no isTiwn key; the test later checks that IsTiwn becomes
    /// true once her own card is styled.
    /// </summary>
    private const string DanaContext =
        """{"userId":"user-dana","ugcId":"soul-dana-skye","isVisitor":false,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    private static MainControllerDressingRoomScene Room => (MainControllerDressingRoomScene)MainController.GetInstance()!;

    private static DressingRoomViewPanel Carousel => SceneObject.FindAll<DressingRoomViewPanel>().Single();

    /// <summary>Presses the style button on the card of <paramref name="ugcId"/> and waits until the customisation scene is ready.</summary>
    private static void StyleFromTheRoom(string ugcId)
    {
        // The scene's name changes before its content is ready, so the controller's isLoaded is
        // awaited as well; the cards are looked up only after that.
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == DressingRoomSceneBuilder.SceneName
                                    && MainController.GetInstance() is MainControllerDressingRoomScene { isLoaded: true }, 60000),
                                        "the dressing room did not open");
        var card = Carousel.avatars.Single(a => a.UGCID == ugcId);
        // Moves only if another card is in front, then the frames below give the carousel time to
        // settle before the style button is tapped.
        if (Carousel.CurAvatar != card) Carousel.MoveTo(card);
        EngineRuntime.RunFrames(45);
        Tap(Find("StyleBtn").GetComponent<Button>()!);
        Assert.True(StepUntil(() => MainController.GetInstance() is MainControllerCharacterCustomScene { LoadingProgress: 100 } c
                                    && c.safeAreaPanel!.SceneObject.ActiveSelf, 60000), $"the customisation scene did not open for {ugcId}");
        EngineRuntime.RunFrames(5);
    }

    [Fact]
    public void A_user_without_an_avatar_styling_a_soul_and_then_her_own_card_opens_it_in_its_defaults_and_saves_none_of_the_souls_items()
    {
        CloudApp.SetDefaultInstance(cloud.SignIn("user-dana"));
        // Set as well as delivered, because the dressing room asks for the context itself and asks
        // again when the user comes back to it.
        hostContext = DanaContext;
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", DanaContext));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", DressingRoomSceneBuilder.SceneName));

        StyleFromTheRoom("soul-dana-skye");
        // A copy of the list, since the store loads another avatar's items before these are
        // checked at the end.
        var skye = FirestoreDataManager.Instance.AllEquippedEquipsCols.ToList();
        Assert.NotEmpty(skye);

        // Leads back to the dressing room, which the next call waits for before choosing her own
        // card.
        Tap(Find("QuitButton").GetComponent<Button>()!);
        StyleFromTheRoom("soul-dana-twin");

        var store = FirestoreDataManager.Instance;
        Assert.True(TransferDataManager.GetInstance().IsTiwn);
        Assert.Empty(store.AllEquippedEquipsCols);
        // Left set from the soul, this flag would carry over into her own save; the order's
        // transfer_equips field is checked for the same reason.
        Assert.False(store.needTransferEquips);
        // Her own avatar wears nothing yet: it opens in the pack's stand-by pieces, nothing of the soul's.
        Assert.Empty(Equips.selectedEquipsDict);
        Assert.Empty(Equips.GetEquipsTobuy());

        // Nothing to buy: the save goes straight through.
        Equips.IsNotSaved = true;
        EventBus.Send(new UpdateClickedEvent());
        var buyPanelShown = false;
        Assert.True(StepUntil(() => { buyPanelShown |= Shown(Canvas.BuyPanel); return Saved(); }, 60000), "the save did not finish");
        Assert.False(buyPanelShown);

        var order = "orders/" + PurchaseManager.GetInstance().documentID;
        Assert.False(Await(cloud.FieldAsync<bool>(order, "transfer_equips")));
        Assert.True(Await(cloud.FieldAsync<bool>(order, "is_twin")));
        Assert.Equal(0L, Await(cloud.FieldAsync<long>(order, "total_star_cost")));
        // The soul and her own avatar share this inventory, so a wrong transfer would show as a
        // changed equipped_by_id on one of the copies.
        var inventory = store.CurrentInventory!.Id!;
        // Every copy the soul wore is still the soul's.
        foreach (var copy in skye)
            Assert.Equal("soul-dana-skye", Await(cloud.FieldAsync<string>($"inventories/{inventory}/equips_collection/{copy.Id}", "equipped_by_id")));
    }

    [Fact]
    public void Short_of_stars_the_user_is_told_and_the_host_asked_once_for_its_stars_page_a_second_later()
    {
        Open("user-bob", BobContext);
        var stars = Stars("user-bob");
        foreach (var type in new[] { EquipType.Hat, EquipType.Coat, EquipType.Glasses, EquipType.Necklace, EquipType.Wrist })
        {
            // Adds items until the total passes the balance as it stands; no stars are granted, so
            // the shortage comes from the demo data itself.
            if (Equips.TotalBuyEquipsStars > stars) break;
            PutOnUnowned(type);
        }
        Assert.True(Equips.TotalBuyEquipsStars > stars);
        EventBus.Send(new UpdateClickedEvent());
        EngineRuntime.RunFrames(70);
        Tap(Canvas.BuyPanel!.GetControl<Button>(BuyPanel.ConfirmButtonName)!);
        Tap(Canvas.ConfirmPurchasePromptPanel!.btnConfirm!);

        Assert.True(StepUntil(() => Toast.CurrentText == CharacterCustomCanvas.StarsNotEnoughToast, 60000), "no stars message");
        // Taken when the message appears, as the start of the one-second delay measured below.
        var shownAt = GameTime.FrameCount;
        Assert.False(Shown(Canvas.MaskPanel) || Shown(Canvas.DotsLoadingPanel));
        // The buy panel stays open with its selection, while the mask and the dots are gone.
        Assert.True(Shown(Canvas.BuyPanel));
        Assert.True(StepUntil(() => { lock (toHost) return toHost.Contains("ShowBuyPage"); }));
        // The host's stars page comes up with no toast left over it.
        Assert.False(Toast.IsShowing);
        // One second of frames at the headless rate.
        Assert.InRange(GameTime.FrameCount - shownAt, 55, 65);
        // About four more seconds of frames, long enough for a repeated request to the host to
        // turn up before the messages are counted.
        EngineRuntime.RunFrames(240);
        lock (toHost) Assert.Single(toHost, m => m == "ShowBuyPage");
        Assert.Equal(stars, Stars("user-bob"));
        // The shortage is found on the client, so the purchase call never reaches the server and
        // the balance stays as it was.
        Assert.Equal(0, cloud.Link.Reached(CloudLeg.Function));
    }

    /// <summary>
    /// The cloud goes last, since disposing it closes the apps the scene was signed in with, stops
    /// the server and deletes its data folder.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        renderer.Dispose();
        cloud.Dispose();
    }
}
