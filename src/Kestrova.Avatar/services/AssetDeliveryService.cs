using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The app's side of the remote asset system: points it at cloud storage, reads a failed load's
/// download error, loads through a cache of handles counted by their users, and builds the randomised
/// default outfit table; it also sends the purchase. Everything here runs on the main thread, where the asset system delivers its
/// callbacks once hooked.
/// </summary>
public class AssetDeliveryService : Singleton<AssetDeliveryService>
{
    /// <summary>Where the catalogue sits in the app's bucket; its hash file is beside it.</summary>
    public const string CatalogPath = "assets/catalog.json";

    private static readonly CloudSetupGate CloudSetup = new(() => FirebaseService.CloudSetupFinished);

    private readonly AssetHandleCache cache = new();

    public AssetDeliveryService() => assetDeliveryInfoDict = cache.Entries;

    /// <summary>The cached loads by key: address or keys, each followed by "_", then the type's short name.</summary>
    public readonly Dictionary<string, AssetDeliveryInfo> assetDeliveryInfoDict;

    public static RemoteAssetSystem AssetSystem => RemoteAssetSystem.Default;

    /// <summary>
    /// Points the asset system at the app's bucket and has it deliver to the main thread. The storage
    /// providers (bundles, catalogue, catalogue hash), the location transform and the log of failed
    /// callbacks go in once per asset system; the call runs before every load and then adds nothing.
    /// </summary>
    public void HookFirebaseStorage2AssetDelivery()
    {
        var system = AssetSystem;
        if (!system.Decoders.IsRegistered<EquipAssetSO>()) AssetDeliveryDecoders.Register(system.Decoders);
        system.CompletionContext = MainThreadContext.Instance;
        // The host may have replaced its app (another project, another bucket) since the last load.
        if (CloudApp.DefaultInstance is { } app) system.CatalogLocation = $"gs://{app.Storage.Bucket}/{CatalogPath}";
        if (system.HookStorage(() => CloudApp.DefaultInstance?.Storage, StorageDownloadUrls.Shared, CloudSetup))
            system.CallbackFailed += e => Log.Error("Asset callback failed: " + e);
    }

    /// <summary>The words of the failed download behind a failed load; empty when it did not fail or failed otherwise.</summary>
    public string GetDownloadError(AssetHandle fromHandle)
    {
        ArgumentNullException.ThrowIfNull(fromHandle);
        if (fromHandle.Status != AsyncOperationStatus.Failed) return "";
        for (var e = fromHandle.OperationException; e != null; e = e.InnerException)
            if (e is RemoteProviderException remote) return remote.WebRequestResult.Error;
        return "";
    }

    /// <summary>Whether the handle failed on data that the cloud holds damaged (cut short, lost, or no bundle), which no retry mends.</summary>
    public bool IsDownloadDamaged(AssetHandle fromHandle)
    {
        ArgumentNullException.ThrowIfNull(fromHandle);
        if (fromHandle.Status != AsyncOperationStatus.Failed) return false;
        for (var e = fromHandle.OperationException; e != null; e = e.InnerException)
            if (e is RemoteProviderException remote) return remote.WebRequestResult.ErrorCode == CloudErrorCodes.DataLoss;
        return false;
    }

    /// <summary>Loads the <typeparamref name="T"/> at <paramref name="name"/>; <paramref name="callBack"/> gets the handle.</summary>
    public void LoadAssetAsync<T>(string name, Action<AssetHandle<T>> callBack) where T : class
    {
        HookFirebaseStorage2AssetDelivery();
        var key = Key<T>(name);
        var handle = cache.Acquire(key, () => AssetSystem.LoadAssetAsync<T>(name), out var shared);
        if (shared)
        {
            WhenShared(handle, () => callBack?.Invoke(handle));
            return;
        }
        handle.Completed += h =>
        {
            if (!ForgetOnDownloadError(key, h)) callBack?.Invoke(h);
        };
    }

    /// <summary>Loads every <typeparamref name="T"/> the keys select, combined by <paramref name="mode"/>; <paramref name="callBack"/> gets each
    /// asset.</summary>
    public void LoadAssetsAsync<T>(MergeMode mode, Action<T> callBack, params string[] keys) where T : class
    {
        HookFirebaseStorage2AssetDelivery();
        var key = Key<T>(keys);
        var handle = cache.Acquire(key, () => AssetSystem.LoadAssetsAsync(keys, callBack, mode), out var shared);
        if (shared)
        {
            WhenShared(handle, () =>
            {
                if (handle.Status != AsyncOperationStatus.Succeeded || callBack is null) return;
                foreach (var asset in handle.Result!) callBack(asset);
            });
            return;
        }
        handle.Completed += h => ForgetOnDownloadError(key, h);
    }

    /// <summary>Loads every <typeparamref name="T"/> the keys select, combined by <paramref name="mode"/>; <paramref name="callBack"/> gets the
    /// list's handle once it succeeded.</summary>
    public void LoadAssetsAsync<T>(MergeMode mode, Action<AssetHandle<IList<T>>> callBack, params string[] keys) where T : class
    {
        HookFirebaseStorage2AssetDelivery();
        var key = Key<T>(keys);
        var handle = cache.Acquire(key, () => AssetSystem.LoadAssetsAsync<T>(keys, null, mode), out var shared);
        if (shared)
        {
            WhenShared(handle, () => callBack?.Invoke(handle));
            return;
        }
        handle.Completed += h =>
        {
            if (h.Status == AsyncOperationStatus.Succeeded)
            {
                callBack?.Invoke(h);
                return;
            }
            Log.Warning("Asset Load Failed " + key);
            cache.Forget(key, h, release: false);
        };
    }

    /// <summary>Gives back one use of the load of <paramref name="name"/> as <typeparamref name="T"/>.</summary>
    public void Release<T>(string name) => cache.Release(Key<T>(name));

    /// <summary>Gives back one use of the load of <paramref name="keys"/> as <typeparamref name="T"/>.</summary>
    public void Release<T>(params string[] keys) => cache.Release(Key<T>(keys));

    /// <summary>Releases every cached load whatever its count, unloads all remote content and lets memory go.</summary>
    public void Clear()
    {
        // Bundles first: released handles would unload their bundles but keep the objects made from them.
        AssetSystem.UnloadAllBundles(unloadAllLoadedObjects: true);
        cache.ReleaseAll();
        if (ThreadGuard.IsMainThread) SceneManager.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>
    /// Saves the outfit being edited under the order <paramref name="operationId"/>, charging what is to
    /// be bought: true when the server recorded the order now or had it already.
    /// </summary>
    public async Task<bool> BuyEquips(string operationId, string fullBodyPhotoUrl, string headPhotoUrl)
    {
        try
        {
            var transfer = TransferDataManager.GetInstance();
            var equips = EquipsManager.GetInstance() ?? throw new InvalidOperationException("There is no outfit to save outside the customisation scene.");
            var inventory = FirestoreDataManager.Instance.CurrentInventory ?? throw new InvalidOperationException("The user's inventory is not loaded.");
            var reply = await FirebaseFunctionsService.AvatarEquip(
                transfer.userID,
                inventory.Id ?? "",
                transfer.ugcId,
                operationId,
                Convert.ToInt32(equips.TotalBuyEquipsStars),
                fullBodyPhotoUrl,
                headPhotoUrl,
                transfer.IsTiwn,
                equips.selectedEquipsDict.Values.Select(item => ToRequestEntry(item, equips.preEquippedEquips)).ToList()).ConfigureAwait(false);
            return ReadBuyEquipsReply(reply);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Whether the save function's reply means the outfit is saved; a known order (status 4) counts as
    /// saved so that a retry under the same order id is safe. Every other answer is logged.
    /// </summary>
    public static bool ReadBuyEquipsReply(IReadOnlyDictionary<string, int> reply)
    {
        if (!reply.TryGetValue("code", out var code) || code != 1)
        {
            Log.Info("Code 0, Failed");
            return false;
        }
        switch (reply.TryGetValue("status", out var status) ? status : (int?)null)
        {
            case 1:
                return true;
            case 2:
                Log.Info("Internal Error");
                return false;
            case 3:
                Log.Info("Stars Not Enough");
                return false;
            case 4:
                Log.Info("Same Order Exist");
                return true;
            default:
                Log.Info("Unknown");
                return false;
        }
    }

    /// <summary>A new randomised default outfit, one row per type in table order; every random cell is drawn on its own.</summary>
    public Dictionary<EquipType, RandomDefaultAssetModel> GenerateRandomDefaultEquips() => new()
    {
        [EquipType.Hair] = Row(EquipType.Hair, "HRp230201035", GetRandomItem(["HR001", "HR006", "HR019", "HR025"])),
        [EquipType.Face] = Row(EquipType.Face, "FSn230130002", ""),
        [EquipType.Skin] = Row(EquipType.Skin, "", GetRandomItem(["SK001", "SK006", "SK010", "SK014"])),
        [EquipType.Eyebrow] = Row(EquipType.Eyebrow, "EBn230130010", GetRandomItem(["EB006", "EB022", "EB045", "EB057"])),
        [EquipType.Eyes] = Row(EquipType.Eyes, GetRandomItem(["EYn230130002", "EYn230206011", "EYn230206014", "EYn230206012"]),
            GetRandomItem(["EY008", "EY025", "EY057", "EY069"])),
        [EquipType.Nose] = Row(EquipType.Nose, "NSn230130002", ""),
        [EquipType.Mouth] = Row(EquipType.Mouth, "MTn230130011", "MT019"),
        [EquipType.Tshirt] = Row(EquipType.Tshirt, "TSn230130024", ""),
        [EquipType.Trousers] = Row(EquipType.Trousers, "TRn230201008", ""),
        [EquipType.Shoes] = Row(EquipType.Shoes, "SEn230202005", ""),
    };

    /// <summary>One of <paramref name="items"/>, each equally likely, from a newly made generator; "" when there are none.</summary>
    public string GetRandomItem(IReadOnlyList<string> items)
    {
        if (items is null || items.Count == 0) return "";
        return items[new Random().Next(items.Count)];
    }

    private static string Key<T>(string name) => name + "_" + typeof(T).Name;

    private static string Key<T>(string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return string.Concat(keys.Select(k => k + "_")) + typeof(T).Name;
    }

    private static AvatarEquipModel ToRequestEntry(EquipAssetItemModel item, List<EquipAssetItemModel> wornAtStart)
    {
        var code = item.Record?.ItemCode;
        var unchanged = item.IsOwned && item.IsEquipped && wornAtStart.Any(p => p.Record?.ItemCode == code);
        return new AvatarEquipModel(item.Record?.Reference?.Path, "", AvatarEquipModel.ToStarCount(item.ActualPrice), unchanged,
            !item.IsOwned, item.IsFree, item.IsColorChanged, item.SelectedColor.ColorTop, item.SelectedColor.ColorMid,
            item.SelectedColor.ColorBottom, AvatarEquipModel.SingleType);
    }

    private static RandomDefaultAssetModel Row(EquipType type, string itemCode, string colorCode) =>
        new() { EquipType = type, ItemCode = itemCode, ColorCode = colorCode };

    // A later user of a cached load hears at once when it is done, whatever its status, and otherwise only of a success.
    private static void WhenShared<T>(AssetHandle<T> handle, Action deliver)
    {
        if (handle.IsDone)
        {
            deliver();
            return;
        }
        handle.Completed += h =>
        {
            if (h.Status == AsyncOperationStatus.Succeeded) deliver();
        };
    }

    /// <summary>True (logged and dropped from the cache) when the load failed with a download error.</summary>
    private bool ForgetOnDownloadError(string key, AssetHandle handle)
    {
        var error = GetDownloadError(handle);
        if (error.Length == 0) return false;
        Log.Error("Asset Load Failed " + key + ": " + error);
        // The failed load keeps its handle; only the cache forgets it, so the next ask tries again.
        cache.Forget(key, handle, release: false);
        return true;
    }
}
