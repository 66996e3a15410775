using System.Collections.Concurrent;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// What the customisation scene needs from the database for one user and one avatar, held in memory:
/// filled at start-up and after each save, read by the catalogue, selection and purchase code. Each
/// loader writes only its own fields, so the five run at once; none of them writes to the database.
/// </summary>
public sealed class FirestoreDataManager
{
    private const string CrashKey = "FirestoreDataManager";

    private static FirestoreDataManager? instance;

    private int preparing;
    private int userLoaders;
    private volatile UsersRecord? currentUser;

    // Completed and dropped once the user is settled; guarded by settleGate so that no wake-up is lost.
    private readonly object settleGate = new();
    private TaskCompletionSource? settleWaiter;

    private FirestoreDataManager()
    {
    }

    static FirestoreDataManager() =>
        LifetimeRegistry.Register(typeof(FirestoreDataManager), () => Volatile.Write(ref instance, null));

    /// <summary>The store of this run; a new run (after an engine shutdown) gets an empty one.</summary>
    public static FirestoreDataManager Instance
    {
        get
        {
            var current = Volatile.Read(ref instance);
            if (current is not null) return current;
            // Loaders on worker threads may ask first: one store wins, the others use it.
            Interlocked.CompareExchange(ref instance, new FirestoreDataManager(), null);
            return Volatile.Read(ref instance)!;
        }
    }

    /// <summary>A preparation is running; a second one is refused until it ends.</summary>
    public bool inPreparing => Volatile.Read(ref preparing) != 0;

    /// <summary>The avatar being dressed is the user's twin (from the last preparation).</summary>
    public bool isTwin;

    /// <summary>The twin has no avatar of its own yet and wears its soul's items; the save hands them over.</summary>
    public bool needTransferEquips;

    public UsersRecord? CurrentUser
    {
        get => currentUser;
        set
        {
            currentUser = value;
            WakeSettleWaiter();
        }
    }

    /// <summary>The soul of the avatar being dressed; empty when the context names no avatar.</summary>
    public SoulsRecord? CurrentUGC { get; set; }

    public InventoriesRecord? CurrentInventory { get; set; }

    /// <summary>The colour settings; the palettes sit under "equips_colors" of its extra map.</summary>
    public EquipsColorsSettingRecord? EquipsColorsSetting { get; set; }

    public List<EquipSuperscriptRecord> EquipSuperscriptsSetting { get; set; } = [];

    /// <summary>The catalogue: every active, undeleted entry the user may see.</summary>
    public List<EquipsRecord> AllEquips { get; set; } = [];

    /// <summary>The items with the "new" badge, filled by the catalogue assembly.</summary>
    public List<EquipItemModel> NewSuperscriptEquipItems { get; set; } = [];

    /// <summary>The user's copies that nobody wears.</summary>
    public List<EquipsCollectionRecord> AllUnusedEquipsCols { get; set; } = [];

    /// <summary>The copies the avatar being dressed wears: its saved outfit.</summary>
    public List<EquipsCollectionRecord> AllEquippedEquipsCols { get; set; } = [];

    /// <summary>The catalogue's ids and the copies' as small integers, for the joins over the lists above.</summary>
    public EquipIdMap EquipIds { get; } = new();

    /// <summary>The server's clock at the last load, for the badge windows.</summary>
    public DateTime ServerTimestampNow { get; set; } = DateTime.Now;

    /// <summary>Badge pictures by badge item code, filled from several loaders at once.</summary>
    public ConcurrentDictionary<string, Sprite> SuperscriptSprites { get; } = new(StringComparer.Ordinal);

    /// <summary>The badge of newly released items, whatever the letter case of its name.</summary>
    public EquipSuperscriptRecord? NewEquipSuperscriptRecord =>
        EquipSuperscriptsSetting.FirstOrDefault(r => string.Equals(r.Name, EquipSuperscriptRecord.NewBadgeName, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether waiting for <see cref="CurrentUser"/> can end: the record is there, or no loader that
    /// could still bring it is running (it failed, or nothing is loading at all).
    /// </summary>
    public bool IsCurrentUserSettled => currentUser is not null || Volatile.Read(ref userLoaders) == 0;

    /// <summary>
    /// Ends as soon as <see cref="IsCurrentUserSettled"/> holds, woken by the loader that settles it rather
    /// than tested once a frame: the catalogue query waits on it and should start the moment the user is in.
    /// </summary>
    public Task WhenCurrentUserSettled()
    {
        lock (settleGate)
        {
            if (IsCurrentUserSettled) return Task.CompletedTask;
            settleWaiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return settleWaiter.Task;
        }
    }

    private void WakeSettleWaiter()
    {
        TaskCompletionSource? woken;
        lock (settleGate)
        {
            if (settleWaiter is null || !IsCurrentUserSettled) return;
            woken = settleWaiter;
            settleWaiter = null;
        }
        woken.TrySetResult();
    }

    /// <summary>
    /// Loads the whole working set; true when every part of it loaded. A call while one runs answers false at
    /// once. <paramref name="knownUser"/>, a record of the user read moments ago, lets the catalogue query start
    /// at once instead of after the user's record is read again.
    /// </summary>
    public async Task<bool> PrepareFirestoreData(string userId, string ugcId, bool isTwin, UsersRecord? knownUser = null)
    {
        this.isTwin = isTwin;
        if (Interlocked.CompareExchange(ref preparing, 1, 0) != 0) return false;
        try
        {
            // The inventory loader goes first: the catalogue query waits for the user it brings.
            var loaders = new[]
            {
                GetInventoryAndRelatedData(userId, ugcId, isTwin),
                GetEquipsData(knownUser),
                GetEquipColorsSettingData(),
                GetEquipSuperscriptSettingsData(),
                GetServerTimestampNow(),
            };
            var answers = await Task.WhenAll(loaders).ConfigureAwait(false);
            var loaded = answers.All(a => a);
            // Keyed while still off the main thread, so the first list the scene builds does not pay for it.
            if (loaded) IndexEquipIds();
            if (!loaded) EventBus.Send(new DataLoadFailedEvent());
            return loaded;
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirestoreDataManager function PrepareFirestoreData failed.", e);
            return false;
        }
        finally
        {
            Volatile.Write(ref preparing, 0);
        }
    }

    private void IndexEquipIds()
    {
        EquipIds.KeysOf(AllEquips, AllUnusedEquipsCols);
        EquipIds.KeysOf(AllEquips, AllEquippedEquipsCols);
    }

    /// <summary>Empties the working set; the badge records and the badge pictures stay, they do not depend on the user.</summary>
    public void CleanFirestoreData()
    {
        Volatile.Write(ref preparing, 0);
        CurrentUser = null;
        CurrentUGC = null;
        CurrentInventory = null;
        EquipsColorsSetting = null;
        AllEquips.Clear();
        NewSuperscriptEquipItems.Clear();
        AllUnusedEquipsCols.Clear();
        AllEquippedEquipsCols.Clear();
        ServerTimestampNow = DateTime.Now;
        needTransferEquips = false;
    }

    /// <summary>Reads the user's record again (the stars change with every purchase); false keeps the old one.</summary>
    public async Task<bool> RefreshCurrentUserRecord(string userId)
    {
        var user = (await UsersRecord.Service.GetById(userId).ConfigureAwait(false)).getSingleValue();
        if (user is null) return false;
        CurrentUser = user;
        return true;
    }

    public async Task<bool> ReloadAllFirestoreDataForCreateAvatar(string userId)
    {
        CleanFirestoreData();
        return await RefreshCurrentUserRecord(userId).ConfigureAwait(false);
    }

    public async Task<bool> GetCurrentUser(string userId)
    {
        var user = await FiresotreDataService.GetUserById(userId).ConfigureAwait(false);
        if (user is null) return false;
        CurrentUser = user;
        return true;
    }

    public async Task<bool> GetCurrentUGC(string ugcId)
    {
        var soul = await FiresotreDataService.GetUGCById(ugcId).ConfigureAwait(false);
        if (soul is null) return false;
        CurrentUGC = soul;
        return true;
    }

    public async Task<bool> GetInventoryAndRelatedData(string userId, string ugcId, bool isTwin)
    {
        // Counted before the first await, so a catalogue query started right after this call waits for the user.
        Interlocked.Increment(ref userLoaders);
        try
        {
            // The three records are found by ids the context already gives, so they are read side by side.
            var userRead = FiresotreDataService.GetUserById(userId);
            var soulRead = string.IsNullOrEmpty(ugcId) ? Task.FromResult<SoulsRecord?>(null) : FiresotreDataService.GetUGCById(ugcId);
            var inventoryRead = FiresotreDataService.GetInventoriesByUserId(userId);
            await Task.WhenAll(userRead, soulRead, inventoryRead).ConfigureAwait(false);
            var (user, soul, inventory) = (userRead.Result, soulRead.Result, inventoryRead.Result);
            if (inventory is null || user is null) return false;

            CurrentUser = user;
            CurrentInventory = inventory;
            CurrentUGC = soul;
            var copies = inventory.EquipsCollectionService
                ?? throw new InvalidOperationException("The inventory was read without its reference, so its copies cannot be found.");
            // Both copy queries go out at once; what the first brought is kept even when the second fails.
            var unused = FiresotreDataService.GetAllUnusedEquipsCols(copies);
            var worn = WornCopies(copies, user, soul, userId, ugcId, isTwin);
            AllUnusedEquipsCols = await unused.ConfigureAwait(false);
            if (await worn.ConfigureAwait(false) is { } wornCopies) AllEquippedEquipsCols = wornCopies;
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref userLoaders);
            WakeSettleWaiter();
        }
    }

    public async Task<bool> GetEquipsData(UsersRecord? knownUser = null)
    {
        AllEquips = await FiresotreDataService.GetAllEquipsRecords(knownUser).ConfigureAwait(false);
        return AllEquips.Count > 0;
    }

    public async Task<bool> GetEquipColorsSettingData()
    {
        EquipsColorsSetting = await FiresotreDataService.GetEquipsColorsSettingRecord().ConfigureAwait(false);
        return EquipsColorsSetting is not null;
    }

    public async Task<bool> GetEquipSuperscriptSettingsData()
    {
        var setting = await FiresotreDataService.GetEquipSuperscriptSettingsRecord().ConfigureAwait(false);
        if (setting is null) return false;
        var extra = setting.Extra
            ?? throw new InvalidOperationException("The badge settings document has no \"extra\" map.");
        if (!extra.TryGetValue(EquipSuperscriptsSettingRecord.DocumentName, out var badges)) return false;
        EquipSuperscriptsSetting = badges ?? [];
        return true;
    }

    public async Task<bool> GetServerTimestampNow()
    {
        ServerTimestampNow = await FirebaseFunctionsService.GetServerTimeStamp().ConfigureAwait(false);
        return true;
    }

    /// <summary>The copies the avatar being dressed wears, by whose avatar it is; none when it has no avatar of its own yet.</summary>
    private async Task<List<EquipsCollectionRecord>?> WornCopies(
        FirestoreService<EquipsCollectionRecord> copies, UsersRecord user, SoulsRecord? soul, string userId, string ugcId, bool isTwin)
    {
        if (!isTwin) return await WornBy(copies, SoulsRecord.Service, ugcId, AvatarOwnerType.soul).ConfigureAwait(false);
        if (user.IsAvatarCreated) return await WornBy(copies, UsersRecord.Service, userId, AvatarOwnerType.user).ConfigureAwait(false);
        if (soul is not { IsAvatarCreated: true }) return null;
        var worn = await WornBy(copies, SoulsRecord.Service, ugcId, AvatarOwnerType.soul).ConfigureAwait(false);
        needTransferEquips = true;
        return worn;
    }

    /// <summary>The copies worn by one avatar. An id that makes no document reference is an error, not "wears nothing".</summary>
    private static Task<List<EquipsCollectionRecord>> WornBy<TOwner>(
        FirestoreService<EquipsCollectionRecord> copies, FirestoreService<TOwner> owners, string ownerId, AvatarOwnerType ownerType)
    {
        var ownerRef = owners.GetDocRefById(ownerId)
            ?? throw new InvalidOperationException($"No document reference can be made for the {ownerType} whose copies are asked for.");
        return FiresotreDataService.GetAllEquipsColsByOwnerRef(copies, ownerRef, ownerType);
    }
}
