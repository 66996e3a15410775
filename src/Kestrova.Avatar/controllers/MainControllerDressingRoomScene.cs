using Kestrova.Engine;

/// <summary>
/// The dressing room's controller: asks the host for the context, starts the cloud services, queries the world's
/// avatars and opens the carousel once the services are up and every card's picture is in.
/// </summary>
public class MainControllerDressingRoomScene : MainController
{
    /// <summary>The name the create-twin prompt's buttons send to close it.</summary>
    public const string HideCreateTwinPromptEventName = "HideCreateTwinPromptPanel";

    /// <summary>The name the create-twin prompt's confirm sends: the user's own card opens in the editor, whose save creates the twin.</summary>
    public const string CreateTwinEventName = "CreateTwin";

    public DressingRoomViewPanel? dressingRoomViewPanel;
    public LoadingPanel? loadingPanel;
    public MaskPanel? maskPanel;
    public MidCenterPromptPanel? createTwinPromptPanel;
    public List<AvatarInventoriesModel> ugcs = new();
    public bool isLoaded;

    // The carousel is filled once per visit: a context the host sends again must not make a second set of cards.
    private int loadStarted;

    protected override void Start()
    {
        EventBus.Register<TransferSceneEvent>(e => SwitchNewScene(e.SceneName)).BindTo(SceneObject);
        EventBus.Register<QuitClickedEvent>(e => SwitchNewScene(e.SceneToQuitName)).BindTo(SceneObject);
        EventBus.Register<QuitEvent>(e => SwitchNewScene(e.SceneToQuitName)).BindTo(SceneObject);
        EventBus.Register<AvatarsReadyEvent>(_ => AddLoadingProgress(50)).BindTo(SceneObject);
        EventBus.Register<ShowCreateTwinDialogEvent>(_ => ShowCreateTwinPrompt()).BindTo(SceneObject);
        EventCenter.GetInstance().AddEventListener(HideCreateTwinPromptEventName, hideCreateTwinPromptPanel);
        EventCenter.GetInstance().AddEventListener(CreateTwinEventName, CreateTwin);

        _ = MainThreadController.SetActiveLater(loadingPanel, true);
        EventBus.Register<InfoReceivedFromFlutterEvent>(_ => OnInfoReceived()).BindTo(SceneObject);
        TransferDataService.SendMessageToFlutter("SendInfo");
    }

    protected override void Update()
    {
        // The two halves may arrive in either order: 50 alone returns here, 50 + 50 = 100 goes on.
        if (LoadingProgress != 100 || isLoaded) return;
        // Set before the panel is initialised, so later frames stop at the check above even if
        // that call throws.
        isLoaded = true;
        dressingRoomViewPanel?.DressingRoomInitialize();
        _ = MainThreadController.SetActiveLater(loadingPanel, false);
    }

    protected override void OnDestroy()
    {
        EventCenter.GetInstance().RemoveEventListener(HideCreateTwinPromptEventName, hideCreateTwinPromptPanel);
        EventCenter.GetInstance().RemoveEventListener(CreateTwinEventName, CreateTwin);
        base.OnDestroy();
    }

    public async Task LoadUGCInventories()
    {
        Log.Info("LoadingUGCInventories");
        var context = TransferDataManager.GetInstance();
        // After this await the method may continue on a worker thread.
        ugcs = await FiresotreDataService.GetUGCInventoriesByUserWorld(context.UserID, context.WorldId).ConfigureAwait(false);
        // An empty result counts as a failed load: no records are sent out.
        if (ugcs.Count == 0)
        {
            EventBus.Send(new DataLoadFailedEvent());
            return;
        }
        Log.Info("UGCInventoriesLoaded");
        EventBus.Send(new UGCRecordReceivedEvent(ugcs));
    }

    public void SwitchNewScene(string sceneName)
    {
        var scenes = ScenesMgr.GetInstance();
        // The first name that is not empty wins. With sceneName "" and LastScene
        // "CharacterCustomScene" the target is CharacterCustomScene; with both empty it is
        // MainScene.
        var target = !string.IsNullOrEmpty(sceneName) ? sceneName
            : !string.IsNullOrEmpty(scenes.LastScene) ? scenes.LastScene
            : MainControllerMainScene.MainSceneName;
        // Nothing to unload by hand: each card frees its photo's texture when the scene destroys it.
        if (target == MainControllerMainScene.MainSceneName)
        {
            TransferDataManager.GetInstance().Clean();
            FirebaseService.CleanAllFirebaseCache();
            TransferDataService.SendMessageToFlutter("QuitClicked");
        }
        // Read before the load starts, because the active scene may be another one by the time the
        // callback stores it.
        var leaving = SceneManager.ActiveSceneName;
        scenes.LoadSceneAsyn(target, () => scenes.LastScene = leaving);
    }

    public void hideCreateTwinPromptPanel()
    {
        _ = MainThreadController.SetActiveLater(maskPanel, false);
        _ = MainThreadController.SetActiveLater(createTwinPromptPanel, false);
    }

    /// <summary>What "Style this avatar" does on the user's own card: the prompt's promise and the button agree.</summary>
    private void CreateTwin()
    {
        hideCreateTwinPromptPanel();
        dressingRoomViewPanel?.Style(dressingRoomViewPanel.avatars.FirstOrDefault(a => a.IsTwin));
    }

    private void ShowCreateTwinPrompt()
    {
        _ = MainThreadController.SetActiveLater(maskPanel, true);
        _ = MainThreadController.SetActiveLater(createTwinPromptPanel, true);
    }

    private void OnInfoReceived()
    {
        if (Interlocked.Exchange(ref loadStarted, 1) == 1)
        {
            Log.Info("The dressing room is already loading its avatars; the repeated context changes nothing.");
            return;
        }
        FirebaseService.Init().ContinueWith(async init =>
        {
            if (!init.Result)
            {
                EventBus.Send(new FirebaseInitFailedEvent());
                return;
            }
            AddLoadingProgress(50);
            try
            {
                await LoadUGCInventories().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Error("LoadingUGCInventories failed: " + e.Message);
                EventBus.Send(new DataLoadFailedEvent());
            }
        }, TaskScheduler.Default).Unwrap().Forget("The dressing room did not load: ", _ => EventBus.Send(new DataLoadFailedEvent()));
    }
}
