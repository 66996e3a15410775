using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>
/// The customisation scene's equip part on the demo content: the avatar stage, the equips manager and
/// opening handler set up from the pack's scene configuration, the remote asset system hooked to the
/// local cloud, and the data store loaded for one avatar.
/// </summary>
[Collection(EquipsCloudCollection.Name)]
public abstract class EquipsTest : EngineTest
{
    protected readonly EquipsCloudFixture Cloud;
    protected readonly AvatarStage Stage;
    protected readonly InitialEquipHandler Opening;
    private readonly SceneObject templates;

    protected EquipsTest(EquipsCloudFixture cloud)
    {
        Cloud = cloud;
        // The fixture resets the default app to null after start-up, so one is chosen here before
        // the asset service is hooked up.
        CloudApp.SetDefaultInstance(cloud.App("user-alice"));
        AssetDeliveryService.GetInstance().HookFirebaseStorage2AssetDelivery();

        Stage = AvatarStage.Create(Pack);
        var config = Pack.Config;
        Equips.EquipTypesCanUnequip = EquipsCloudFixture.Types(config.EquipTypesCanUnequip);
        Equips.FacialEquipType = EquipsCloudFixture.Types(config.FacialEquipType);
        Equips.ClothesEquipType = EquipsCloudFixture.Types(config.ClothesEquipType);
        Equips.DefaultEquipAssets = config.DefaultEquipAssets.Select(code => (EquipAssetSO?)Pack.Bundles.Asset(code)).ToList();
        Opening = new SceneObject("InitialEquipHandler").AddComponent<InitialEquipHandler>();
        Opening.equipAssetSOs = config.BasePieces.Select(code => (EquipAssetSO?)Pack.Bundles.Asset(code)).ToList();

        templates = new SceneObject("Templates");
        // The parent is switched off so that the template under it stays out of the live scene and
        // serves just as a source for the grids' buttons.
        templates.SetActive(false);
        ButtonTemplate = MakeButtonTemplate(templates);
    }

    protected DemoPackFixture Pack => Cloud.Pack;
    protected EquipsManager Equips => Stage.Equips;
    protected static FirestoreDataManager Store => FirestoreDataManager.Instance;
    protected EquipButton ButtonTemplate { get; }

    /// <summary>Loads the data store for an avatar of Alice's, as the scene does at start-up.</summary>
    protected void Prepare(string ugcId, bool isTwin, string uid = "user-alice")
    {
        // The app has to belong to the user whose data is loaded. A uid the fixture did not sign
        // in makes the lookup throw.
        CloudApp.SetDefaultInstance(Cloud.App(uid));
        Assert.True(Await(Store.PrepareFirestoreData(uid, ugcId, isTwin)), "the data store did not load");
    }

    /// <summary>Alice's own avatar: her twin, wearing what her user document wears.</summary>
    protected void PrepareAlice() => Prepare("soul-alice-twin", isTwin: true);

    /// <summary>
    /// Needs Prepare first, because the opening dresses the avatar from the loaded data store.
    /// </summary>
    protected void Open() => Run(EquipAssetService.HandleInitialEquipAssetDisplay());

    /// <summary>A per-type grid; enabled grids build their buttons, disabled ones stay empty.</summary>
    protected EquipAssetSOLoader Grid(EquipType type, bool enabled = true) =>
        AddGrid(type.ToString(), l => l.EquipTypeToLoad = type, enabled);

    protected EquipAssetSOLoader NewGrid(EquipCategory category, bool enabled = true) =>
        AddGrid("New" + category, l =>
        {
            l.IsNewTab = true;
            l.EquipCategory = category;
            l.EquipTypeToLoad = EquipType.UnSupport;
        }, enabled);

    private EquipAssetSOLoader AddGrid(string name, Action<EquipAssetSOLoader> configure, bool enabled)
    {
        var grid = new SceneObject(name);
        // The object stays off until the loader has its template and type and is on the manager's
        // list; switched on sooner, it would start without them.
        grid.SetActive(false);
        var loader = grid.AddComponent<EquipAssetSOLoader>();
        loader.EquipButtonTemplate = ButtonTemplate;
        configure(loader);
        Equips.equipAssetLoaders.Add(loader);
        // A disabled grid is registered all the same, which lets a test cover a tab the user has
        // not opened.
        if (!enabled) return loader;
        grid.SetActive(true);
        Assert.True(StepUntil(() => loader.IsButtonInitialized), $"the grid {name} made no buttons");
        return loader;
    }

    /// <summary>
    /// Steps the engine instead of blocking on the task, so work that needs engine frames can go
    /// on. A failed task also counts as completed and passes the assertion; GetResult then rethrows
    /// its own exception, not an AggregateException.
    /// </summary>
    protected static void Run(Task task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the operation did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Run has already finished the task and thrown any failure, so reading Result neither blocks
    /// nor wraps an exception.
    /// </summary>
    protected static T Await<T>(Task<T> task)
    {
        Run(task);
        return task.Result;
    }

    /// <summary>Presses an item's button the way the item panel does.</summary>
    protected static void Press(EquipItemModel item) => Run(item.EquipType == EquipType.Suit
        ? EquipAssetService.ChangeSelectedSuit(item, !item.IsEquipped)
        : EquipAssetService.ChangeSelectedEquip(item, !item.IsEquipped));

    protected List<EquipItemModel> ItemsOf(EquipType type) => Await(EquipAssetService.GenerateEquipItemsByType(type));

    protected EquipsRecord RecordOf(string code) => Store.AllEquips.First(r => r.ItemCode == code);

    /// <summary>Whether the avatar draws the item: some slot of its type shows one of its pictures.</summary>
    protected bool Draws(string? itemCode, EquipType type) =>
        Pack.Hook(type).slotsToEquip.Any(slot => Stage.Shows(slot)?.Contains(itemCode!, StringComparison.Ordinal) == true);

    /// <summary>Whether the avatar draws nothing of the type: its slots show no picture or the empty one.</summary>
    protected bool IsBare(EquipType type) =>
        Pack.Hook(type).slotsToEquip.All(slot => Stage.Shows(slot) is null || Stage.Shows(slot) == Pack.Empty.Texture.Name);

    private static EquipButton MakeButtonTemplate(SceneObject parent)
    {
        var root = UIFactory.Rect("EquipButtonTemplate", parent).SceneObject;
        root.AddComponent<Image>();
        var clickable = root.AddComponent<Button>();
        _ = clickable;
        var button = root.AddComponent<EquipButton>();
        button.Outline = UIFactory.Panel("Outline", root, Color.White);
        button.Outline.Enabled = false;
        button.DisplayImage = UIFactory.Panel("Icon", root, Color.White);
        button.CheckMark = UIFactory.Rect("CheckMark", root).SceneObject;
        button.FreeTag = UIFactory.Rect("FreeTag", root).SceneObject;
        var price = UIFactory.Rect("Price", root).SceneObject;
        button.Price = price;
        button.CurrentPriceText = UIFactory.Text("CurrentPrice", price, "");
        button.OriginalPriceText = UIFactory.Text("OriginalPrice", price, "");
        button.TopLeftTag = UIFactory.Panel("TopLeftTag", root, Color.White);
        button.TopLeftTag.SceneObject.SetActive(false);
        button.TopRightTag = UIFactory.Panel("TopRightTag", root, Color.White);
        button.TopRightTag.SceneObject.SetActive(false);
        return button;
    }
}
