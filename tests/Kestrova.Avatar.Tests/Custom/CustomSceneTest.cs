using System.Numerics;
using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>
/// The customisation scene as the program builds it from the demo pack, on the local cloud, entered from the
/// entry scene with Alice's twin as the host's context, on the portrait 540×960 screen.
/// </summary>
[Collection(EquipsCloudCollection.Name)]
public abstract class CustomSceneTest : EngineTest
{
    protected const string AliceContext =
        """{"userId":"user-alice","ugcId":"soul-alice-twin","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    protected readonly EquipsCloudFixture Cloud;
    protected readonly List<string> ToHost = new();

    protected CustomSceneTest(EquipsCloudFixture cloud)
    {
        Cloud = cloud;
        CloudApp.SetDefaultInstance(cloud.App("user-alice"));
        HostBridge.MessageToHost += ToHost.Add;
        MainSceneBuilder.Register();
        SceneManager.Register(MainControllerMainScene.DressingRoomSceneName, _ => new SceneObject("DressingRoomStandIn"));
        CharacterCustomSceneBuilder.Register(Data(cloud.Pack));
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        EngineRuntime.Step();
    }

    protected static FirestoreDataManager Store => FirestoreDataManager.Instance;

    protected static MainControllerCharacterCustomScene Controller =>
        (MainControllerCharacterCustomScene?)MainController.GetInstance() ?? throw new InvalidOperationException("no controller");

    protected static CharacterCustomCanvas Canvas => Find("CharacterCustomCanvas").GetComponent<CharacterCustomCanvas>()!;

    protected static CustomObjectsPanel Objects => Find("CustomObjectsPanel").GetComponent<CustomObjectsPanel>()!;

    protected static EquipsManager Equips => EquipsManager.GetInstance()!;

    protected static SceneObject Find(string name) =>
        SceneObject.FindAll<Transform>(includeInactive: true).Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"no object \"{name}\"");

    /// <summary>Hands the host's context over and asks for the scene, as a host does, and waits until it is ready.</summary>
    protected void Open(string context = AliceContext, string lastScene = MainControllerMainScene.MainSceneName)
    {
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName));
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == MainControllerMainScene.CharacterCustomSceneName), "the scene did not load");
        if (lastScene != MainControllerMainScene.MainSceneName) ScenesMgr.GetInstance().LastScene = lastScene;
    }

    protected void OpenReady(string context = AliceContext)
    {
        Open(context);
        Assert.True(StepUntil(IsReady, 60000), $"the scene did not become ready (progress {Controller.LoadingProgress})");
        // The item panel's first grid makes its buttons over the next frames.
        EngineRuntime.RunFrames(5);
    }

    protected static bool IsReady() =>
        MainController.GetInstance() is MainControllerCharacterCustomScene { LoadingProgress: 100 } c
        && c.safeAreaPanel!.SceneObject.ActiveSelf && c.CustomObjectsPanel!.IsStarted;

    /// <summary>Presses and releases at the middle of the control, as a person would, and lets the UI react.</summary>
    protected static void Tap(SceneObject control)
    {
        var at = ((RectTransform)control.Transform).ScreenRect.Center;
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.Step();
        EngineRuntime.Step();
    }

    protected static void Tap(string name) => Tap(Find(name));

    /// <summary>A key press with the modifiers held, and a frame more for the scene to answer it.</summary>
    protected static void Keys(Key key, params Key[] modifiers)
    {
        Press(key, modifiers);
        EngineRuntime.Step();
    }

    protected static T Result<T>(Task<T> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the operation did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The scene's set-up from the pack's configuration, as the program reads it.</summary>
    public static CharacterCustomSceneData Data(DemoPackFixture pack) => new()
    {
        Skeleton = pack.SkeletonData,
        TemplateSkinName = pack.Config.TemplateSkinName,
        IdleAnimation = pack.Config.IdleAnimation,
        Poses = pack.Config.Poses,
        Backdrops = pack.Backdrops,
        EquipHooks = pack.Hooks(),
        EmptySprite = pack.Config.EmptySprite,
        BodyAssets = pack.Config.BodyAssets,
        BasePieces = pack.Config.BasePieces,
        DefaultEquipAssets = pack.Config.DefaultEquipAssets,
        EquipTypesCanUnequip = EquipsCloudFixture.Types(pack.Config.EquipTypesCanUnequip),
        FacialEquipType = EquipsCloudFixture.Types(pack.Config.FacialEquipType),
        ClothesEquipType = EquipsCloudFixture.Types(pack.Config.ClothesEquipType),
        ColorPalettes = pack.Config.ColorPalettes.Select(p => (Enum.Parse<ColorSettingsCode>(p.Code), Enum.Parse<EquipType>(p.EquipType))).ToList(),
    };
}
