/*
 * Follows the customisation scene from its opening to its end: normal loading, failed loading,
 * repeated contexts, refresh and leaving. A context arrives as JSON through HostBridge, after
 * which data and asset bundles load separately and report on EventBus; the scene counts as ready
 * once both are in. Several tests register their own EventBus handler before opening the scene, to
 * change the store or the controller between two loading steps. Outcomes are read from the panels,
 * the store, the messages in ToHost and the lines in LogSink.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>Start-up, failure, refresh and leaving of the customisation scene.</summary>
public class CustomSceneStartTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Fact]
    public void With_the_context_in_hand_the_scene_loads_dresses_the_avatar_and_shows_the_working_interface()
    {
        OpenReady();

        // SendInfo is the scene's request for a context, so it must not be sent when one was
        // delivered beforehand.
        Assert.DoesNotContain("SendInfo", ToHost);
        Assert.False(Canvas.LoadingPanel!.SceneObject.ActiveSelf);
        Assert.NotEmpty(Equips.selectedEquipsDict);
        Assert.Equal(Store.CurrentUser!.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Find("StarNum").GetComponent<TextLabel>()!.Text);
        // This looks for presence, not visibility: LoadingPanel is on the list although it was
        // just found inactive.
        foreach (var name in new[]
                 {
                     "BtnUpdate", "TogFacial", "TogClothes", "TogHair", "TogSuit", "Hair", "Suit", "TogFilter", "NothingOwnedText",
                     "BtnColorPalette", "BtnConfirmColor", "SafeAreaPanel", "LoadingPanel", "NotSavePromptPanel", "LoadingReloadPromptPanel",
                     "MaskPanel", "DotsLoadingPanel", "BuyPanel", "ConfirmPurchasePromptPanel", "ReloadPromptPanel", "QuitButton",
                 })
            Find(name);

        // One button per colour record of each palette, named by its code and the three UI colours.
        var settings = Store.EquipsColorsSetting!.Extra![EquipsColorsSettingRecord.DocumentName];
        foreach (var loader in Controller.colorButtonsLoaders)
        {
            var code = loader.colorSettingsCode.ToString();
            var expected = settings.First(s => s.ColorSettingCode == code).ColorSettings!
                .Select(r => code + r.UICodeTop + r.UICodeMid + r.UICodeBot);
            // Sequences are compared, so the buttons must also stand in the order of the records,
            // with none missing or doubled.
            Assert.Equal(expected, loader.SceneObject.Children.Select(c => c.Name));
        }
    }

    [Fact]
    public void The_first_frame_of_the_working_interface_shows_the_balance()
    {
        Open();
        // Waits for the panel alone and steps no further frame, so a balance filled in one frame
        // late would be caught.
        Assert.True(StepUntil(() => Controller.safeAreaPanel!.SceneObject.ActiveSelf, 60000), "the working interface never showed");

        // The frame that showed it has been drawn with this text.
        Assert.Equal(Store.CurrentUser!.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Find("StarNum").GetComponent<TextLabel>()!.Text);
        // A balance of 0 could match a label that was never filled in, so the test data must hold
        // another value.
        Assert.NotEqual(0, Store.CurrentUser!.Stars);
    }

    [Fact]
    public void Without_a_context_the_scene_asks_the_host_and_goes_on_when_it_arrives()
    {
        // Only the scene change is delivered, without a context, which leaves the scene waiting.
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName));
        Assert.True(StepUntil(() => ToHost.Contains("SendInfo")), "the scene did not ask for the context");
        EngineRuntime.RunFrames(10);
        // Nothing may load before the context says whose data is wanted, so progress is still 0
        // after ten frames.
        Assert.Equal(0, Controller.LoadingProgress);

        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", AliceContext));
        Assert.True(StepUntil(IsReady, 60000), "the scene did not become ready");
    }

    [Fact]
    public void Leaving_before_the_context_arrives_ends_the_wait_and_a_late_context_starts_nothing()
    {
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName));
        Assert.True(StepUntil(() => ToHost.Contains("SendInfo")), "the scene did not ask for the context");
        EventBus.Send(new QuitEvent(""));
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == MainControllerMainScene.MainSceneName), $"still in {SceneManager.ActiveSceneName}");
        Assert.Contains("QuitClicked", ToHost);

        // The message still finds its receiver after the scene has gone, hence Delivered. The
        // checks below show that it starts no load, fills no store and logs no error.
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", AliceContext));
        EngineRuntime.RunFrames(30);
        Assert.Equal(MainControllerMainScene.MainSceneName, SceneManager.ActiveSceneName);
        Assert.False(LogSink.Contains(MainControllerCharacterCustomScene.DataLoadingLog));
        Assert.Empty(Store.AllEquips);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void When_the_data_store_fails_progress_stops_at_50_behind_the_loading_panel_and_the_prompt_shows()
    {
        // Only the user id is changed, to one without a record, so the context itself is still
        // well formed.
        Open(AliceContext.Replace("user-alice", "user-nobody", StringComparison.Ordinal));
        var prompt = Canvas.LoadingReloadPromptPanel!.SceneObject;
        // Waits for the bundles as well as the prompt. With the assets in and the data failed,
        // progress has reached the most it can, and the extra frames show that it stays at 50.
        Assert.True(StepUntil(() => prompt.ActiveSelf && Controller.isAssetBundlesLoaded, 60000), "no prompt after the failed load");
        EngineRuntime.RunFrames(40);
        Assert.Equal(50, Controller.LoadingProgress);
        Assert.True(Canvas.LoadingPanel!.SceneObject.ActiveSelf);
        Assert.False(Controller.safeAreaPanel!.SceneObject.ActiveSelf);

        // Its only way on is out of the scene.
        Tap(prompt.FindDescendant("BtnConfirm")!);
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == MainControllerMainScene.MainSceneName));
        Assert.Contains("QuitClicked", ToHost);
    }

    [Fact]
    public void A_download_that_throws_as_it_starts_is_logged_and_shows_the_failure_prompt()
    {
        // An empty tag key is refused by the asset system the moment the download asks for it.
        using var spoil = EventBus.Register<InfoReceivedFromFlutterEvent>(_ =>
        {
            // The handler changes the tag after the context has arrived but before the download
            // uses it. The type test skips it when another scene's controller is current.
            if (MainController.GetInstance() is MainControllerCharacterCustomScene scene) scene.EquipTagStr = "";
        });
        Open();
        var prompt = Canvas.LoadingReloadPromptPanel!.SceneObject;
        Assert.True(StepUntil(() => prompt.ActiveSelf, 60000), "no prompt after the download failed to start");

        // Exactly one error may start with this text; errors of another kind are not ruled out
        // here.
        Assert.Single(LogSink.Messages(LogLevel.Error),
            m => m.StartsWith(MainControllerCharacterCustomScene.AssetBundleLoadFailedLog + "A key is empty", StringComparison.Ordinal));
        Assert.True(Canvas.LoadingPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_store_that_does_not_load_shows_the_failure_prompt_after_one_failure_event()
    {
        // A user with no record and no inventory: the store's loaders answer false and it says so once.
        int failures = 0;
        // The counter is updated atomically and read with Volatile because the event may be raised
        // on another thread.
        using var count = EventBus.Register<DataLoadFailedEvent>(_ => Interlocked.Increment(ref failures));
        Open("""{"userId":"user-nobody","ugcId":"","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""");
        var prompt = Canvas.LoadingReloadPromptPanel!.SceneObject;
        Assert.True(StepUntil(() => prompt.ActiveSelf, 60000), "no prompt after the store failed to load");
        // The extra frames give a second failure event time to show up; stopping at the prompt
        // could miss it.
        EngineRuntime.RunFrames(30);

        Assert.Equal(1, Volatile.Read(ref failures));
    }

    /// <summary>
    /// The same user as in AliceContext but another avatar: that context leaves soul-alice-twin
    /// with IsTiwn true, this one names soul-alice-nova with isTiwn false.
    /// </summary>
    private const string AliceNovaContext =
        """{"userId":"user-alice","ugcId":"soul-alice-nova","isVisitor":false,"isTiwn":false,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    /// <summary>
    /// Reads the current Controller on each call, so after the scene has reopened it counts the new
    /// scene's buttons.
    /// </summary>
    private int PaletteButtons() => Controller.colorButtonsLoaders.Sum(l => l.SceneObject.Children.Count);

    /// <summary>
    /// Counts lines that match in full; for the loading line this tells how many times a load was
    /// started.
    /// </summary>
    private int Logged(string line) => LogSink.Messages().Count(m => m == line);

    [Theory]
    [InlineData(AliceContext)]
    [InlineData(AliceNovaContext)]
    public void A_context_that_comes_again_while_the_scene_loads_is_ignored(string repeat)
    {
        Open();
        // Waiting for the loading line places the repeat between the start of the load and the
        // ready state. The check that follows makes sure the scene has not already finished.
        Assert.True(StepUntil(() => LogSink.Contains(MainControllerCharacterCustomScene.DataLoadingLog), 60000), "the loading did not start");
        Assert.False(IsReady());
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", repeat));
        Assert.True(StepUntil(IsReady, 60000), $"the scene did not become ready (progress {Controller.LoadingProgress})");
        EngineRuntime.RunFrames(40);

        Assert.True(LogSink.Contains("already loading; the repeated context changes nothing"));
        Assert.False(Canvas.LoadingReloadPromptPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1, Logged(MainControllerCharacterCustomScene.DataLoadingLog));
        // Even when the repeat names the other avatar, the transferred data keeps the first one.
        Assert.Equal("soul-alice-twin", TransferDataManager.GetInstance().ugcId);
        Assert.True(TransferDataManager.GetInstance().IsTiwn);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void After_ready_the_same_context_changes_nothing_and_another_avatar_opens_the_scene_once_afresh()
    {
        OpenReady();
        var palette = PaletteButtons();
        // Kept in a local because the Controller property returns the new instance once the scene
        // has reopened.
        var controller = Controller;
        Assert.True(palette > 0);

        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", AliceContext));
        EngineRuntime.RunFrames(60);
        Assert.Same(controller, Controller);
        Assert.Equal(100, Controller.LoadingProgress);
        Assert.Equal(palette, PaletteButtons());
        Assert.Equal(1, Logged(MainControllerCharacterCustomScene.DataLoadingLog));

        // Copied into a list now, since the store is about to be filled with the other avatar's
        // items.
        var twinWorn = Store.AllEquippedEquipsCols.Select(c => c.EquipId).ToList();
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", AliceNovaContext));
        // IsReady alone would already hold for the old scene, so the wait also requires the old
        // controller to be destroyed.
        Assert.True(StepUntil(() => controller.IsDestroyed && IsReady(), 60000), "the scene did not open again");
        EngineRuntime.RunFrames(60);

        Assert.NotSame(controller, Controller);
        Assert.Equal(palette, PaletteButtons());
        // One load for the first opening and one for the second; a count of 3 would mean that the
        // scene opened twice.
        Assert.Equal(2, Logged(MainControllerCharacterCustomScene.DataLoadingLog));
        Assert.Equal(2, Logged("DataLoaded"));
        Assert.Equal("soul-alice-nova", Store.CurrentUGC!.Id);
        Assert.NotEqual(twinWorn, Store.AllEquippedEquipsCols.Select(c => c.EquipId).ToList());
        // Reopening must not record the scene as its own predecessor, or leaving it would lead
        // back into it.
        Assert.Equal(MainControllerMainScene.MainSceneName, ScenesMgr.GetInstance().LastScene);
        Assert.False(Canvas.LoadingReloadPromptPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Data_and_assets_done_at_the_same_moment_start_the_after_load_routine_once()
    {
        // Both handlers are held until the other one arrives, then run on their two threads at once.
        using var together = new Barrier(2);
        // Counts the handlers that really met, so that the test cannot pass without the overlap it
        // is about.
        int met = 0;
        void Meet()
        {
            // Blocks until the other handler arrives. After a minute SignalAndWait returns false
            // and met stays short of 2, so handlers that run one after the other fail the test
            // instead of hanging it.
            if (together.SignalAndWait(TimeSpan.FromMinutes(1))) Interlocked.Increment(ref met);
        }
        using var data = EventBus.Register<DataLoadedEvent>(_ => Meet());
        using var assets = EventBus.Register<AssetBundlesLoadedEvent>(_ => Meet());

        OpenReady();
        EngineRuntime.RunFrames(40);

        Assert.Equal(2, met);
        Assert.Equal(100, Controller.LoadingProgress);
        var settings = Store.EquipsColorsSetting!.Extra![EquipsColorsSettingRecord.DocumentName];
        // A second run of the routine that added its palettes again would show as more buttons
        // than there are colour records.
        Assert.Equal(Controller.colorButtonsLoaders.Sum(l => settings.First(p => p.ColorSettingCode == l.colorSettingsCode.ToString()).ColorSettings!.Count),
            PaletteButtons());
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_palette_the_colour_settings_lack_is_left_empty_with_a_warning_and_the_scene_still_becomes_ready()
    {
        // Runs before the controller's own handler: the loaded settings lose their palettes.
        using var strip = EventBus.Register<DataLoadedEvent>(_ => Store.EquipsColorsSetting = null);
        // The scene is opened after the handler is registered, as the handler must come ahead of
        // the controller's. Ready must still be reached with no settings at all.
        OpenReady();
        Assert.All(Controller.colorButtonsLoaders, l => Assert.Empty(l.SceneObject.Children));
        Assert.True(LogSink.Contains("CL_SK", LogLevel.Warning));
    }

    [Fact]
    public void Without_new_items_a_category_loses_its_new_tab_and_its_loader()
    {
        // Runs before the controller's own handler: without the "new" badge nothing counts as new.
        using var strip = EventBus.Register<DataLoadedEvent>(_ =>
            Store.EquipSuperscriptsSetting = Store.EquipSuperscriptsSetting.Where(r => r != Store.NewEquipSuperscriptRecord).ToList());
        OpenReady();
        EngineRuntime.RunFrames(5);

        Assert.False(Equips.IsFacialNewTabAvailable || Equips.IsClothesNewTabAvailable);
        // The list may still hold loaders that were destroyed, so only a live one for a new tab
        // counts as a failure.
        Assert.DoesNotContain(Equips.equipAssetLoaders, l => l is { IsDestroyed: false, IsNewTab: true });
        Assert.NotNull(Objects.curContent);
    }

    [Fact]
    public void A_catalogue_without_suits_hides_the_suit_tab()
    {
        // Null entries stay in the list: r?.Type is then null, which differs from Suit.
        using var strip = EventBus.Register<DataLoadedEvent>(_ => Store.AllEquips = Store.AllEquips.Where(r => r?.Type != EquipType.Suit).ToList());
        OpenReady();
        Tap("TogClothes");
        EngineRuntime.RunFrames(10);

        Assert.False(Find("TogSuit").ActiveSelf);
        // The hat tab serves as a control: it shows that the clothes tabs are there and that just
        // the suit tab is hidden.
        Assert.True(Find("TogHat").ActiveSelf);
    }

    [Fact]
    public void A_second_refresh_while_one_runs_returns_false_and_the_first_reloads_the_outfit()
    {
        OpenReady();
        // Neither call is awaited and no frame is stepped between them, so the second is certain
        // to find the first still running.
        var first = Controller.RefreshWholeData();
        var second = Controller.RefreshWholeData();
        // The refused call returns a task that is already complete, so the caller gets its false
        // without waiting for a frame.
        Assert.True(second.IsCompleted);
        Assert.False(Result(second));
        Assert.True(Result(first));
        Assert.NotEmpty(Equips.selectedEquipsDict);
        Assert.True(StepUntil(() => Controller.LoadingProgress == 100));
    }

    /// <summary>
    /// Going back to the main scene tells the host, empties the store and forgets the received
    /// context. Going back to the dressing room does none of these, so its data stays available.
    /// </summary>
    [Theory]
    [InlineData(MainControllerMainScene.MainSceneName, MainControllerMainScene.MainSceneName, true)]
    [InlineData(MainControllerMainScene.DressingRoomSceneName, MainControllerMainScene.DressingRoomSceneName, false)]
    public void Leaving_goes_back_where_the_scene_was_entered_from(string lastScene, string arrivesIn, bool clears)
    {
        OpenReady();
        // Set after the scene has opened, to replace the predecessor recorded on entry; leaving
        // reads this value to choose its destination.
        ScenesMgr.GetInstance().LastScene = lastScene;
        Tap("QuitButton");
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == arrivesIn), $"still in {SceneManager.ActiveSceneName}");

        Assert.Equal(clears, ToHost.Contains("QuitClicked"));
        Assert.Equal(clears, Store.AllEquips.Count == 0);
        Assert.Equal(!clears, TransferDataManager.GetInstance().IsDataReceivedFromFlutter);
        // Whichever way it goes, the scene just left becomes the new LastScene.
        Assert.Equal(MainControllerMainScene.CharacterCustomSceneName, ScenesMgr.GetInstance().LastScene);
    }
}
