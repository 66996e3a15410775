using System.Text.Json;
using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.LocalCloud;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// A save as the customisation scene runs it, against a local cloud of its own seeded with the demo pack
/// (so that what one test buys or is charged does not reach another): the avatar stage with both photo
/// cameras, the data store loaded for one avatar, and the network to the cloud able to fail on purpose.
/// </summary>
[Collection(DemoPackCollection.Name)]
public abstract class PurchaseTest : EngineTest
{
    private static readonly Type[] Outcomes = [typeof(PurchaseSucceedEvent), typeof(PurchaseFailedEvent), typeof(StarsNotEnoughEvent)];

    protected readonly DemoPackFixture Pack;
    protected readonly FaultyLink Link = new();
    protected readonly LocalCloudServer Server;
    protected readonly AvatarStage Stage;
    protected readonly ExportPNGCameraManager Cameras;
    private readonly string data = Path.Combine(Path.GetTempPath(), "kestrova-purchase-" + Guid.NewGuid().ToString("N"));
    private readonly SoftwareRenderer renderer = new(64, 64);
    private readonly List<CloudApp> apps = [];
    private readonly List<string> outcomes = [];
    private readonly List<EventBinding> bindings = [];
    private CloudApp? observer;

    protected PurchaseTest(DemoPackFixture pack)
    {
        Pack = pack;
        Graphics.Renderer = renderer;
        Server = OnWorker(() => LocalCloudServer.StartAsync(new LocalCloudOptions { Port = 0, DataDirectory = data, SeedDirectory = pack.Folder }));
        RemoteAssetSystem.SetDefault(null);
        ColorsManager.GetInstance().Clean();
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

        foreach (var type in Outcomes) bindings.Add(Register(type));
    }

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
        var app = SignIn(uid, Link);
        observer = SignIn(uid, null);
        CloudApp.SetDefaultInstance(app);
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

    /// <summary>The signed-in user's star count as the cloud holds it, read beside the module, not through the faulty link.</summary>
    protected long Stars() => Field<long>("users/" + TransferDataManager.GetInstance().userID, "stars");

    /// <summary>A field of one of the user's documents, read beside the module.</summary>
    protected T Field<T>(string path, string field) => OnWorker(async () =>
    {
        var doc = await observer!.Firestore.Document(path).GetSnapshotAsync();
        return doc.ContainsField(field) ? doc.GetValue<T>(field)! : default!;
    });

    /// <summary>How many copies of the catalogue item the user's inventory holds.</summary>
    protected int Copies(string equipId) => OnWorker(async () =>
    {
        var copies = await observer!.Firestore.Collection($"inventories/{Store.CurrentInventory!.Id}/equips_collection").GetSnapshotAsync();
        return copies.Count(c => c.ContainsField("equip_id") && c.GetValue<string>("equip_id") == equipId);
    });

    /// <summary>The bytes of a stored object, by its download URL.</summary>
    protected byte[] Download(string url) => OnWorker(() => observer!.Storage.GetReferenceFromUrl(url).GetBytesAsync(5 * 1024 * 1024));

    /// <summary>Adds stars to the user's record with the operator's command.</summary>
    protected void Grant(string uid, long stars)
    {
        if (stars > 0) OnWorker(() => Server.GrantStarsAsync(uid, stars));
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

    private CloudApp SignIn(string uid, HttpMessageHandler? network)
    {
        var app = CloudApp.Create(CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey), network);
        apps.Add(app);
        OnWorker(() => app.Auth.SignInWithEmailAndPasswordAsync(Email(uid), SeedPassword(Email(uid))));
        return app;
    }

    private EventBinding Register(Type type)
    {
        void Note() { lock (outcomes) outcomes.Add(type.Name); }
        if (type == typeof(PurchaseSucceedEvent)) return EventBus.Register<PurchaseSucceedEvent>(Note);
        if (type == typeof(PurchaseFailedEvent)) return EventBus.Register<PurchaseFailedEvent>(Note);
        return EventBus.Register<StarsNotEnoughEvent>(Note);
    }

    private static string Email(string uid) => uid["user-".Length..] + "@kestrova.test";

    private string SeedPassword(string email)
    {
        using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(Pack.Folder, "seed.json")));
        var account = seed.RootElement.GetProperty("accounts").EnumerateArray().Single(a => a.GetProperty("email").GetString() == email);
        return account.TryGetProperty("password", out var own) ? own.GetString()! : seed.RootElement.GetProperty("defaultPassword").GetString()!;
    }

    public override void Dispose()
    {
        foreach (var b in bindings) b.Dispose();
        AssetDeliveryService.GetInstance().Clear();
        Store.CleanFirestoreData();
        CloudApp.SetDefaultInstance(null);
        RemoteAssetSystem.SetDefault(null);
        Graphics.Renderer = null;
        renderer.Dispose();
        base.Dispose();
        foreach (var app in apps) app.Dispose();
        Link.Dispose();
        Task.Run(() => Server.StopAsync()).GetAwaiter().GetResult();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }
}
