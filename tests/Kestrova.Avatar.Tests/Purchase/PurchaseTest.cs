using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// A save as the customisation scene runs it, against a local cloud of the test's own: the avatar stage
/// with both photo cameras, the data store loaded for one avatar, and the network to the cloud able to
/// fail on purpose.
/// </summary>
[Collection(DemoPackCollection.Name)]
public abstract class PurchaseTest : EngineTest
{
    private static readonly Type[] Outcomes = [typeof(PurchaseSucceedEvent), typeof(PurchaseFailedEvent), typeof(StarsNotEnoughEvent)];

    protected readonly DemoPackFixture Pack;
    protected readonly PurchaseCloud Cloud;
    protected readonly AvatarStage Stage;
    protected readonly ExportPNGCameraManager Cameras;
    private readonly SoftwareRenderer renderer = new(64, 64);
    private readonly List<string> outcomes = [];

    protected PurchaseTest(DemoPackFixture pack)
    {
        Pack = pack;
        Graphics.Renderer = renderer;
        Cloud = new PurchaseCloud(pack.Folder);
        Stage = AvatarStage.Create(pack);
        var config = pack.Config;
        Equips.EquipTypesCanUnequip = EquipsCloudFixture.Types(config.EquipTypesCanUnequip);
        Equips.FacialEquipType = EquipsCloudFixture.Types(config.FacialEquipType);
        Equips.ClothesEquipType = EquipsCloudFixture.Types(config.ClothesEquipType);
        Equips.DefaultEquipAssets = config.DefaultEquipAssets.Select(code => (EquipAssetSO?)pack.Bundles.Asset(code)).ToList();
        var opening = new SceneObject("InitialEquipHandler").AddComponent<InitialEquipHandler>();
        opening.equipAssetSOs = config.BasePieces.Select(code => (EquipAssetSO?)pack.Bundles.Asset(code)).ToList();

        Cameras = new SceneObject("ExportPNGCameraManager").AddComponent<ExportPNGCameraManager>();
        Cameras.AvatarFullBodyShotCamera = PhotoCameras.FullBody(96, isUsingAlpha: true);
        Cameras.AvatarHeadShotCamera = PhotoCameras.Head(64, isUsingAlpha: true);
        EngineRuntime.Step();

        foreach (var type in Outcomes) Register(type);
    }

    protected FaultyLink Link => Cloud.Link;
    protected EquipsManager Equips => Stage.Equips;
    protected static FirestoreDataManager Store => FirestoreDataManager.Instance;
    protected static PurchaseManager Purchases => PurchaseManager.GetInstance();

    /// <summary>The outcome events of the saves so far, by name, in the order they came.</summary>
    protected IReadOnlyList<string> OutcomeNames
    {
        get { lock (outcomes) return outcomes.ToList(); }
    }

    /// <summary>Signs <paramref name="uid"/> in through the faulty link and opens the scene on one of their avatars.</summary>
    protected void Open(string uid, string ugcId, bool isTwin)
    {
        CloudApp.SetDefaultInstance(Cloud.SignIn(uid));
        Assert.True(OnWorker(FirebaseService.Init), "the cloud services did not start");
        AssetDeliveryService.GetInstance().HookFirebaseStorage2AssetDelivery();
        var ctx = TransferDataManager.GetInstance();
        (ctx.userID, ctx.ugcId, ctx.IsTiwn) = (uid, ugcId, isTwin);
        Assert.True(OnWorker(() => Store.PrepareFirestoreData(uid, ugcId, isTwin)), "the data store did not load");
        Run(EquipAssetService.HandleInitialEquipAssetDisplay());
        PlayerModel.GetInstance().UsersRecord = Store.CurrentUser;
        PlayerModel.GetInstance().UpdateStarNum();
    }

    /// <summary>Runs one save to its end and answers the one outcome event it sent.</summary>
    protected string Save(bool isNewOrder)
    {
        var before = OutcomeNames.Count;
        Run(Purchases.UpdateAvatarEquips(isNewOrder));
        var sent = OutcomeNames.Skip(before).ToList();
        Assert.Single(sent);
        return sent[0];
    }

    /// <summary>Puts on (or takes off) an item the way the item grid does.</summary>
    protected static void Press(EquipItemModel item) => Run(item.EquipType == EquipType.Suit
        ? EquipAssetService.ChangeSelectedSuit(item, !item.IsEquipped)
        : EquipAssetService.ChangeSelectedEquip(item, !item.IsEquipped));

    protected static List<EquipItemModel> ItemsOf(EquipType type) => Await(EquipAssetService.GenerateEquipItemsByType(type));

    /// <summary>The first unowned item of <paramref name="type"/> with a price.</summary>
    protected static EquipItemModel Unowned(EquipType type) => ItemsOf(type).First(i => !i.IsOwned && !i.IsFree && i.ActualPrice > 0);

    /// <summary>The signed-in user's star count as the cloud holds it.</summary>
    protected long Stars() => Await(Cloud.StarsAsync(TransferDataManager.GetInstance().userID));

    protected T Field<T>(string path, string field) => Await(Cloud.FieldAsync<T>(path, field));

    protected int Copies(string equipId) => Await(Cloud.CopiesAsync(Store.CurrentInventory!.Id!, equipId));

    protected byte[] Download(string url) => Await(Cloud.DownloadAsync(url));

    protected void Grant(string uid, long stars)
    {
        if (stars > 0) Await(Cloud.GrantAsync(uid, stars));
    }

    protected static void Run(Task task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the operation did not finish");
        task.GetAwaiter().GetResult();
    }

    protected static T Await<T>(Task<T> task)
    {
        Run(task);
        return task.Result;
    }

    /// <summary>Runs cloud work off the main thread while frames keep the main thread's continuations going.</summary>
    protected static T OnWorker<T>(Func<Task<T>> work) => Await(Task.Run(work));

    protected static void OnWorker(Func<Task> work) => Run(Task.Run(work));

    private void Register(Type type)
    {
        void Note() { lock (outcomes) outcomes.Add(type.Name); }
        if (type == typeof(PurchaseSucceedEvent)) EventBus.Register<PurchaseSucceedEvent>(Note);
        else if (type == typeof(PurchaseFailedEvent)) EventBus.Register<PurchaseFailedEvent>(Note);
        else EventBus.Register<StarsNotEnoughEvent>(Note);
    }

    public override void Dispose()
    {
        base.Dispose();
        renderer.Dispose();
        Cloud.Dispose();
    }
}
