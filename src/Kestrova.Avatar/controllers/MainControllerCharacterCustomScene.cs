using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The customisation scene's controller: waits for the host's context, starts the cloud services, loads
/// the data store in the background and downloads the equip bundles on the main thread, then dresses the
/// avatar and opens the working interface. It also reloads everything in place after a save and leaves
/// the scene with the clean-up the way back asks for.
/// </summary>
public class MainControllerCharacterCustomScene : MainController
{
    public const string DataLoadingLog = "DataLoading";
    public const string AssetBundleLoadFailedLog = "AssetBundle Load Failed: ";
    public const string OutOfMemoryError = "Out of memory";

    public LoadingPanel? LoadingPanel;
    public SafeAreaPanel? safeAreaPanel;
    public ColorButtonsLoader[] colorButtonsLoaders = [];
    public CustomObjectsPanel? CustomObjectsPanel;
    public bool isDataRefreshing;
    public string EquipTagStr = "EquipsTag";
    public bool isDataLoaded;
    public bool isAssetBundlesLoaded;
    public AssetHandle? equipAssetHandle;
    public AssetHandle? equipTagHandle;
    public int step = 25;

    /// <summary>What the skeleton assembly stands on (bodies, blank picture, base and default pieces), fetched with the bundles.</summary>
    public AvatarBaseAssets? baseAssets;

    // 1 while an after-load routine is queued for the current pair of flags; the pair test takes it with one exchange.
    private int afterLoadQueued;

    // The parts loaded so far, a bit each, set and read atomically: the pair test is decided on this alone.
    private const int DataPart = 1, AssetsPart = 2;
    private int loadedParts;

    // Main thread: the context the loading started from, and whether the working interface is up.
    private TransferDataSnapshot? takenContext;
    private bool isReady;

    /// <summary>Seconds between the last progress step and the working interface, so the ring is seen full.</summary>
    public const float PanelSwapDelay = 0.5f;

    protected override void Start()
    {
        if (safeAreaPanel != null) safeAreaPanel.SceneObject.SetActive(false);
        if (LoadingPanel != null) LoadingPanel.SceneObject.SetActive(true);
        EventBus.Register<QuitEvent>(e => SwitchNewScene(e.SceneToQuitName)).BindTo(SceneObject);
        CleanRefreshData();
        EventBus.Register<InfoReceivedFromFlutterEvent>(_ => OnInfoReceived()).BindTo(SceneObject);
        EventBus.Register<DataLoadedEvent>(_ => OnDataLoaded()).BindTo(SceneObject);
        EventBus.Register<AssetBundlesLoadedEvent>(_ => OnAssetBundlesLoaded()).BindTo(SceneObject);
        // Stars can be bought on the host's pages while the scene waits under them: the balance shown and the
        // purchase prompt's are the cloud's, read again when the buy panel opens and when the host hands back.
        EventBus.Register<BuyPanelOpenedEvent>(_ => MainThreadController.Instance()
            .Enqueue(() => ReadBalanceAgain().Forget("The balance was not read again: ")))
            .BindTo(SceneObject);
        HostBridge.Resumed += OnHostResumed;

        if (TransferDataManager.GetInstance().IsDataReceivedFromFlutter) EventBus.Send(new InfoReceivedFromFlutterEvent());
        else TransferDataService.SendMessageToFlutter("SendInfo");
    }

    /// <summary>
    /// The host's context, on the main thread. The first starts the loading; a repeat never starts a second
    /// one beside it. While the scene loads (or reloads after a save, or shows a start-up failure) a repeat is
    /// logged and the context put back as it was taken; once ready, a repeat naming the open avatar changes
    /// nothing, and one naming another avatar opens the scene again, afresh, for that avatar.
    /// </summary>
    private void OnInfoReceived()
    {
        var context = TransferDataManager.GetInstance();
        var sent = TransferDataSnapshot.Of(context);
        if (takenContext == null)
        {
            takenContext = sent;
            StartLoading();
            return;
        }
        if (!isReady || isDataRefreshing)
        {
            Log.Info("The customisation scene is already loading; the repeated context changes nothing.");
            takenContext.RestoreTo(context);
            return;
        }
        if (sent.IsSameAvatar(takenContext))
        {
            Log.Info("The repeated context names the avatar already open; nothing changes.");
            takenContext.RestoreTo(context);
            return;
        }
        Log.Info("The context names another avatar: the scene opens again for it.");
        OpenAgainForAnotherAvatar();
    }

    /// <summary>
    /// Loads this scene again in place for the avatar the context now names, keeping the way back: nothing of
    /// the open avatar (its buttons, its outfit, its working set) may carry over into the new one.
    /// </summary>
    private void OpenAgainForAnotherAvatar()
    {
        isReady = false;
        var scenes = ScenesMgr.GetInstance();
        var wayBack = scenes.LastScene;
        CleanUI();
        CleanRefreshData();
        FirestoreDataManager.Instance.CleanFirestoreData();
        SceneManager.UnloadUnusedAssets();
        scenes.LoadSceneAsyn(SceneManager.ActiveSceneName, () => scenes.LastScene = wayBack);
    }

    private void StartLoading()
    {
        if (TransferDataManager.GetInstance().IsVisitor) EventBus.Send(new IsVisitorEvent());
        FirebaseService.Init().ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || !t.Result)
            {
                EventBus.Send(new FirebaseInitFailedEvent());
                return;
            }
            AddLoadingProgress(step);
            if (!isDataLoaded) Task.Run(() => FirestoreDataLoad()).Forget("The data store did not load: ", _ => EventBus.Send(new DataLoadFailedEvent()));
            if (!isAssetBundlesLoaded) MainThreadController.Instance().Enqueue(AssetLoad);
        }, TaskScheduler.Default).Forget("The cloud services did not start: ", _ => EventBus.Send(new FirebaseInitFailedEvent()));
    }

    /// <summary>Loads the data store; <paramref name="knownUser"/> is a record of the user read moments ago, if there is one.</summary>
    public async Task FirestoreDataLoad(UsersRecord? knownUser = null)
    {
        Log.Info(DataLoadingLog);
        var context = TransferDataManager.GetInstance();
        PrepareOutcome outcome;
        try
        {
            outcome = await FirestoreDataManager.Instance.Prepare(context.userID, context.ugcId, context.IsTiwn, knownUser).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Error("The data store did not load: " + e.Message);
            outcome = PrepareOutcome.Failed;
        }
        if (outcome == PrepareOutcome.Loaded) EventBus.Send(new DataLoadedEvent());
        // A failure the store announced itself is not announced twice.
        else if (outcome != PrepareOutcome.FailedAndAnnounced) EventBus.Send(new DataLoadFailedEvent());
    }

    public void AssetLoad()
    {
        if (IsDestroyed) return;
        Log.Info("AssetLoading from remote");
        // The download is awaited by nobody: a failure to start it must still reach the user as a failed
        // download, or the loading panel would stay for good.
        AssetDownLoad().Forget(AssetBundleLoadFailedLog, _ => EventBus.Send(new AssetBundleLoadFailedEvent()));
    }

    public async Task AssetDownLoad()
    {
        Log.Info("AssetDownLoadCoroutine");
        AssetDeliveryService.GetInstance().HookFirebaseStorage2AssetDelivery();
        var keys = Enum.GetNames<EquipType>().Where(n => n != nameof(EquipType.UnSupport)).ToArray();
        var system = RemoteAssetSystem.Default;
        var assets = system.LoadAssetsAsync<EquipAssetSO>(keys, static _ => { }, MergeMode.Union);
        equipAssetHandle = assets;
        assets.CompletedTypeless += HandleAssetDownloadStatus;
        var tags = system.LoadAssetsAsync<Sprite>(EquipTagStr, static _ => { });
        equipTagHandle = tags;
        tags.CompletedTypeless += HandleAssetDownloadStatus;
        var based = baseAssets != null ? baseAssets.LoadAsync() : Task.CompletedTask;

        await Frames.Until(() => assets.IsDone && tags.IsDone && based.IsCompleted);
        if (assets.IsValid) assets.Release();
        if (tags.IsValid) tags.Release();
        if (based.IsFaulted) Log.Error("The avatar's base pieces did not load: " + based.Exception?.GetBaseException().Message);
        if (IsDestroyed) return;
        EventBus.Send(new AssetBundlesLoadedEvent());
    }

    public void HandleAssetDownloadStatus(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Status == AsyncOperationStatus.Succeeded) return;
        var error = AssetDeliveryService.GetInstance().GetDownloadError(handle);
        Log.Error(AssetBundleLoadFailedLog + error);
        if (error == OutOfMemoryError) EventBus.Send(new OutOfMemoryEvent());
        else EventBus.Send(new AssetBundleLoadFailedEvent(AssetDeliveryService.GetInstance().IsDownloadDamaged(handle)));
    }

    private void OnDataLoaded()
    {
        AddLoadingProgress(step);
        Log.Info("DataLoaded");
        isDataLoaded = true;
        PartLoaded(DataPart);
    }

    private void OnAssetBundlesLoaded()
    {
        AddLoadingProgress(step);
        Log.Info("AssetBundlesLoaded");
        isAssetBundlesLoaded = true;
        PartLoaded(AssetsPart);
    }

    // The two handlers end on two threads, at once as often as not. Each marks its part and reads both in one
    // atomic step, so whichever comes second sees the pair whole, whatever either thread has yet to see of the
    // other's plain flag.
    private void PartLoaded(int part)
    {
        Interlocked.Or(ref loadedParts, part);
        HandleAfterDataLoad();
    }

    public void HandleAfterDataLoad()
    {
        if (Volatile.Read(ref loadedParts) != (DataPart | AssetsPart)) return;
        // Both can see the pair whole; only the one that takes the flag queues the routine.
        if (Interlocked.Exchange(ref afterLoadQueued, 1) != 0) return;
        LoadingProgress = 99;
        MainThreadController.Instance().Enqueue(() => AfterLoad().Forget("The scene could not be set up: ", _ => EventBus.Send(new DataLoadFailedEvent())));
    }

    private async Task AfterLoad()
    {
        try
        {
            if (IsDestroyed) return;
            InitialColorButtonItems();
            foreach (var loader in SkinLoaders())
            {
                loader.InitialColorButtonOutLine();
                this.Invoke(loader.InitialColorButtonOutLine, 0.5f);
            }
            await EquipAssetService.HandleInitialEquipAssetDisplay();
            await EquipAssetService.GenerateNewEquipItemsByType();
            if (IsDestroyed) return;

            var player = PlayerModel.GetInstance();
            player.UsersRecord = FirestoreDataManager.Instance.CurrentUser;
            player.UpdateStarNum();

            var equips = EquipsManager.GetInstance() ?? throw new InvalidOperationException("no EquipsManager in the scene");
            var newItems = FirestoreDataManager.Instance.NewSuperscriptEquipItems;
            equips.IsFacialNewTabAvailable = newItems.Any(i => equips.FacialEquipType.Contains(i.EquipType));
            equips.IsClothesNewTabAvailable = newItems.Any(i => equips.ClothesEquipType.Contains(i.EquipType));
            LoadingProgress = 100;
            this.Invoke(ShowWorkingInterface, PanelSwapDelay);
        }
        catch (Exception e)
        {
            // One line says why; the trace is for the log file (and --verbose), not the terminal.
            Log.Error("The scene could not be set up: " + e.Message);
            Log.Debug(e.ToString());
            EventBus.Send(new DataLoadFailedEvent());
        }
        finally
        {
            Volatile.Write(ref afterLoadQueued, 0);
        }
    }

    private void ShowWorkingInterface()
    {
        isReady = true;
        if (safeAreaPanel != null) safeAreaPanel.SceneObject.SetActive(true);
        if (LoadingPanel != null) LoadingPanel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes the palettes' buttons from the "equips_colors" settings. A palette the settings do not hold is
    /// left empty with a warning: a missing palette must not keep the scene behind its loading panel.
    /// </summary>
    public void InitialColorButtonItems()
    {
        var palettes = FirestoreDataManager.Instance.EquipsColorsSetting?.Extra?.GetValueOrDefault(EquipsColorsSettingRecord.DocumentName);
        foreach (var loader in colorButtonsLoaders)
        {
            if (loader == null || loader.IsDestroyed) continue;
            var code = loader.colorSettingsCode.ToString();
            if (palettes?.Any(p => p?.ColorSettingCode == code) != true)
            {
                Log.Warning($"No \"{EquipsColorsSettingRecord.DocumentName}\" entry for the palette {code}; it stays empty");
                continue;
            }
            loader.InstantiateColorButtons(palettes, button =>
            {
                if (button != null) EventBus.Send(new ButtonInstantiatedEvent(button));
            });
        }
    }

    /// <summary>Reloads the data after a save and redraws the outfit and the open grid; false when one already runs or it failed.</summary>
    public async Task<bool> RefreshWholeData()
    {
        if (isDataRefreshing) return false;
        isDataRefreshing = true;
        var shown = ShownItemsPreload.Capture();
        // The save read the user again just before it went through: the catalogue can start from that record.
        var savedBy = FirestoreDataManager.Instance.CurrentUser;
        try
        {
            CleanUI();
            CleanRefreshData();
            shown.Start();
            await FirestoreDataLoad(savedBy);
            await Frames.SwitchToMainThread();
            Log.Info("Data reloaded");
            isDataLoaded = true;
            // The after-load routine running beside this one shows the balance too, but only once it has dressed
            // the avatar: the toast that ends this reload must not come with the balance from before the save.
            var player = PlayerModel.GetInstance();
            player.UsersRecord = FirestoreDataManager.Instance.CurrentUser;
            player.UpdateStarNum();
            await EquipAssetService.HandleInitialEquipAssetDisplay();
            await EquipAssetService.GenerateNewEquipItemsByType();
            var open = EquipsManager.GetInstance()?.equipAssetLoaders.FirstOrDefault(l => l is { IsDestroyed: false, IsActiveAndEnabled: true });
            if (open != null) await open.ReloadButtons();
            foreach (var loader in SkinLoaders()) loader.InitialColorButtonOutLine();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("The reload after saving failed: " + e.Message);
            return false;
        }
        finally
        {
            await shown.Release();
            isDataRefreshing = false;
        }
    }

    private void OnHostResumed()
    {
        if (isReady && !IsDestroyed) ReadBalanceAgain().Forget("The balance was not read again: ");
    }

    protected override void OnDestroy()
    {
        HostBridge.Resumed -= OnHostResumed;
        base.OnDestroy();
    }

    /// <summary>
    /// Reads the user's record again and shows its balance through <see cref="PlayerModel.UpdateStarNum"/>; false
    /// when it could not be read (the balance shown stays as it was).
    /// </summary>
    public async Task<bool> ReadBalanceAgain()
    {
        var userId = TransferDataManager.GetInstance().userID;
        if (string.IsNullOrEmpty(userId)) return false;
        if (!await ReadAgain(store => store.RefreshCurrentUserRecord(userId), "The balance")) return false;
        ShowBalance();
        return true;
    }

    /// <summary>
    /// One read of the cloud on a worker, back on the main thread after it; false when it failed (said once in
    /// the log, naming <paramref name="what"/>) or the scene went away meanwhile.
    /// </summary>
    private async Task<bool> ReadAgain(Func<FirestoreDataManager, Task<bool>> read, string what)
    {
        var store = FirestoreDataManager.Instance;
        bool done;
        try
        {
            done = await Task.Run(() => read(store)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning(what + " could not be read again: " + e.Message);
            done = false;
        }
        await Frames.SwitchToMainThread();
        return done && !IsDestroyed;
    }

    private static void ShowBalance()
    {
        var player = PlayerModel.GetInstance();
        player.UsersRecord = FirestoreDataManager.Instance.CurrentUser;
        player.UpdateStarNum();
    }

    /// <summary>
    /// Reads the user, the inventory and the worn items again, and shows the balance and what is owned as the
    /// cloud now holds them, keeping the outfit being edited; false when the cloud could not be read (what
    /// is shown stays as it was, and a save still cannot be charged twice: the server prices every order
    /// from the copies it holds).
    /// </summary>
    public async Task<bool> ReadOwnershipAgain()
    {
        var context = TransferDataManager.GetInstance();
        if (!await ReadAgain(store => store.GetInventoryAndRelatedData(context.userID, context.ugcId, context.IsTiwn), "What is owned")) return false;
        var store = FirestoreDataManager.Instance;
        ShowBalance();
        var owned = store.AllUnusedEquipsCols.Concat(store.AllEquippedEquipsCols)
            .Select(c => c?.EquipId).OfType<string>().ToHashSet(StringComparer.Ordinal);
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } equips) return false;
        equips.ApplyOwnership(owned, store.NewSuperscriptEquipItems);
        foreach (var loader in equips.equipAssetLoaders.Where(l => l is { IsDestroyed: false }).ToList()) loader.RefreshOwnership();
        Log.Info("Ownership read again");
        return true;
    }

    public void CleanRefreshData()
    {
        if (ScenesMgr.GetInstance().LastScene != MainControllerMainScene.DressingRoomSceneName)
            FirestoreDataManager.Instance.CleanFirestoreData();
        if (EquipsManager.GetInstance() is { IsDestroyed: false } equips) equips.Clean();
        ColorsManager.GetInstance().Clean();
    }

    public void CleanWholeData()
    {
        CleanRefreshData();
        if (ScenesMgr.GetInstance().LastScene == MainControllerMainScene.MainSceneName) TransferDataManager.GetInstance().Clean();
    }

    public void CleanUI()
    {
        if (EquipsManager.GetInstance() is { IsDestroyed: false } equips)
            foreach (var loader in equips.equipAssetLoaders.Where(l => l is { IsDestroyed: false }).ToList())
                loader.Clean().Forget($"The grid \"{loader.Name}\" was not cleaned: ");
        foreach (var loader in colorButtonsLoaders)
            if (loader is { IsDestroyed: false }) loader.Clean();
        CustomObjectsPanel?.CleanButtons();
    }

    public void SwitchNewScene(string sceneName)
    {
        var scenes = ScenesMgr.GetInstance();
        var active = SceneManager.ActiveSceneName;
        var target = string.IsNullOrEmpty(sceneName) ? scenes.LastScene : sceneName;
        if (string.IsNullOrEmpty(target) || scenes.LastScene == active) target = MainControllerMainScene.MainSceneName;

        CleanWholeData();
        CleanUI();
        SceneManager.UnloadUnusedAssets();
        if (target == MainControllerMainScene.MainSceneName)
        {
            FirebaseService.CleanAllFirebaseCache();
            TransferDataService.SendMessageToFlutter("QuitClicked");
        }
        scenes.LoadSceneAsyn(target, () => scenes.LastScene = active);
    }

    private IEnumerable<ColorButtonsLoader> SkinLoaders() =>
        colorButtonsLoaders.Where(l => l is { IsDestroyed: false } && l.equipTypeToColor == EquipType.Skin);
}
