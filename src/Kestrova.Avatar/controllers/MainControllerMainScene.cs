using Kestrova.Engine;

/// <summary>
/// The entry scene's controller: routes the host's scene requests and gives control back to the host.
/// </summary>
public class MainControllerMainScene : MainController
{
    public const string MainSceneName = "MainScene";
    public const string CharacterCustomSceneName = "CharacterCustomScene";
    public const string DressingRoomSceneName = "DressingRoomScene";

    protected override void Awake()
    {
        base.Awake();
        // The receiver has to exist before the host can address it, and this scene always comes first.
        TransferDataService.GetInstance();
    }

    protected override void Start()
    {
        EventBus.Register<TransferSceneEvent>(e => TransferScene(e.SceneName)).BindTo(SceneObject);
        EventBus.Register<QuitEvent>(_ => BackToHost()).BindTo(SceneObject);
    }

    public void TransferScene(string sceneName)
    {
        var leaving = SceneManager.ActiveSceneName;
        switch (sceneName)
        {
            case MainSceneName:
                BackToHost();
                break;
            case CharacterCustomSceneName or DressingRoomSceneName:
                var scenes = ScenesMgr.GetInstance();
                scenes.LoadSceneAsyn(sceneName, () => scenes.LastScene = leaving);
                break;
            default:
                EventBus.Send(new SceneNotFoundEvent());
                break;
        }
    }

    private static void BackToHost()
    {
        FirebaseService.CleanAllFirebaseCache();
        TransferDataService.SendMessageToFlutter("QuitClicked");
    }
}
