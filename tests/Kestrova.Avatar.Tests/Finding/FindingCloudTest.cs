/*
 * Gives scene tests a private cloud and the steps to start the module, sign a user in and work the
 * controls. The constructor sets up the screen and cloud and calls Enter; a test then calls Open,
 * which delivers the user's context and the scene change through the host bridge and waits until
 * the customisation scene is usable. Waiting is done by stepping the engine with StepUntil, since
 * the scene moves on only when frames run. Enter may be called again on the same Cloud to act as a
 * restart, after which Open is needed again.
 */
using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Avatar.Tests.Custom;
using Kestrova.Avatar.Tests.Purchase;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Finding;

/// <summary>
/// The customisation scene on a local cloud of the test's own (purchases and favourites change it), entered
/// as the host does, with the user's requests going through a link that can fail on purpose.
/// </summary>
[Collection(DemoPackCollection.Name)]
public abstract class FindingCloudTest : EngineTest
{
    /// <summary>
    /// The message Open hands to the host bridge; its userId must agree with the uid signed in
    /// beside it.
    /// </summary>
    protected const string AliceContext =
        """{"userId":"user-alice","ugcId":"soul-alice-twin","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""";
    protected const string BobContext =
        """{"userId":"user-bob","ugcId":"soul-bob-rex","isVisitor":false,"isTiwn":false,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    protected readonly PurchaseCloud Cloud;
    private readonly DemoPackFixture pack;

    protected FindingCloudTest(DemoPackFixture pack)
    {
        // Must be set before Enter, which reads it to register the customisation scene's data.
        this.pack = pack;
        Screen.SetSize(540, 960);
        Graphics.Renderer = new SoftwareRenderer(540, 960);
        Cloud = new PurchaseCloud(pack.Folder);
        Enter();
    }

    /// <summary>A fresh start of the module on the same cloud: the entry scene, as after a restart of the program.</summary>
    protected void Enter()
    {
        // Cached documents and the default asset system are static and would otherwise survive
        // into the new start, hiding whether data was really read from the cloud.
        FirestoreDataManager.Instance.CleanFirestoreData();
        RemoteAssetSystem.SetDefault(null);
        MainSceneBuilder.Register();
        // Both builders are registered before any scene loads, because Open later moves from the
        // entry scene to the customisation scene by name.
        CharacterCustomSceneBuilder.Register(CustomSceneTest.Data(pack));
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        EngineRuntime.Step();
    }

    protected static CharacterCustomCanvas Canvas => Find("CharacterCustomCanvas").GetComponent<CharacterCustomCanvas>()!;
    protected static CustomObjectsPanel Objects => Find("CustomObjectsPanel").GetComponent<CustomObjectsPanel>()!;
    protected static EquipsManager Equips => EquipsManager.GetInstance()!;

    protected void Open(string uid, string context)
    {
        // The sign-in comes before the host's messages, so that requests they set off are made as
        // this user.
        CloudApp.SetDefaultInstance(Cloud.SignIn(uid));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName));
        // Until the scene has changed, the controller is of another type and the pattern simply
        // fails. Full progress alone is not enough: the safe area must be active and the objects
        // panel started before a tap can work.
        Assert.True(StepUntil(() => MainController.GetInstance() is MainControllerCharacterCustomScene { LoadingProgress: 100 } c
                                    && c.safeAreaPanel!.SceneObject.ActiveSelf && c.CustomObjectsPanel!.IsStarted, 60000), "the scene did not become ready");
        EngineRuntime.RunFrames(5);
    }

    /// <summary>
    /// Finds hidden objects too, so a test can assert that something is inactive; FindShown is the
    /// one to use for anything to be tapped.
    /// </summary>
    protected static SceneObject Find(string name) =>
        SceneObject.FindAll<Transform>(includeInactive: true).Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new InvalidOperationException($"no object \"{name}\"");

    /// <summary>The first shown object of the name, as the driver finds it.</summary>
    protected static SceneObject FindShown(string name) =>
        SceneObject.FindAll<Transform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no shown object \"{name}\"");

    /// <summary>
    /// Down and up fall in the same frame, so this cannot be taken for a long press; the two frames
    /// after it let the scene react.
    /// </summary>
    protected static void Tap(SceneObject control)
    {
        var at = ((RectTransform)control.Transform).ScreenRect.Center;
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.RunFrames(2);
    }

    protected static void Tap(string name) => Tap(FindShown(name));

    protected static void Keys(Key key)
    {
        Press(key);
        EngineRuntime.Step();
    }

    /// <summary>
    /// Looks at direct children only and at their own active flag, so cards are listed in sibling
    /// order even if the grid itself is hidden.
    /// </summary>
    protected static List<EquipButton> Shown(SceneObject grid) =>
        grid.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.GetComponent<EquipButton>()).OfType<EquipButton>().ToList();

    /// <summary>Opens the tab of <paramref name="type"/> in its category and waits for its cards.</summary>
    protected EquipAssetSOLoader OpenTab(KestrovaXU3D.Assets.Scripts.Constants.EquipType type)
    {
        var facial = Equips.FacialEquipType.Contains(type);
        // The category is tapped only when it has to change; the tab name is then built from the
        // type, for instance TogHat for Hat.
        if (facial != Objects.isFacial) Tap(facial ? "TogFacial" : "TogClothes");
        Tap("Tog" + type);
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized, 60000));
        EngineRuntime.RunFrames(2);
        return grid;
    }

    /// <summary>
    /// Steps the engine while waiting, because blocking on a task that needs frames to finish would
    /// hang. A failed task also counts as completed, and GetResult then throws its own exception,
    /// not an AggregateException.
    /// </summary>
    protected static T Await<T>(Task<T> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    public override void Dispose()
    {
        // The static references are cleared first and the cloud is disposed last, so nothing still
        // points at it when it stops, and the next test starts without this user's data.
        CloudApp.SetDefaultInstance(null);
        RemoteAssetSystem.SetDefault(null);
        FirestoreDataManager.Instance.CleanFirestoreData();
        base.Dispose();
        Cloud.Dispose();
    }
}
