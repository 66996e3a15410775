using System.Collections.Concurrent;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// What the customisation scene needs from the database for one user and one avatar, held in memory:
/// filled at start-up and after each save, read by the catalogue, selection and purchase code. Its members
/// read the current <see cref="FirestoreWorkingSet"/>; a preparation runs the five loaders at once, each
/// building only its own part of a new set, and publishes the set with one swap when they have all ended;
/// a clean swaps in an empty one, and a load that a clean overtook publishes nothing. None of it writes to
/// the database.
/// </summary>
public sealed class FirestoreDataManager
{
    private const string CrashKey = "FirestoreDataManager";

    private static FirestoreDataManager? instance;

    // Writers swap under the gate; readers take the published set as it is.
    private readonly Lock gate = new();
    private FirestoreWorkingSet current = FirestoreWorkingSet.Cleaned(null);

    // A clean begins a new generation: a load started in an older one neither publishes nor ends a newer load.
    private int generation;
    private object? loadInFlight;

    private int userLoaders;
    private volatile UsersRecord? loadingUser;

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

    /// <summary>The working set published last.</summary>
    public FirestoreWorkingSet WorkingSet => Volatile.Read(ref current);

    /// <summary>Publishes <paramref name="change"/> of the current set as the new one.</summary>
    private void Update(Func<FirestoreWorkingSet, FirestoreWorkingSet> change)
    {
        lock (gate) Volatile.Write(ref current, change(current));
    }

    /// <summary>A preparation is running; a second one is refused until it ends.</summary>
    public bool inPreparing => Volatile.Read(ref loadInFlight) is not null;

    /// <summary>The avatar being dressed is the user's twin (from the last preparation).</summary>
    public bool isTwin
    {
        get => WorkingSet.IsTwin;
        set => Update(s => s with { IsTwin = value });
    }

    /// <summary>The twin has no avatar of its own yet and wears its soul's items; the save hands them over.</summary>
    public bool needTransferEquips
    {
        get => WorkingSet.NeedTransferEquips;
        set => Update(s => s with { NeedTransferEquips = value });
    }

    public UsersRecord? CurrentUser
    {
        get => WorkingSet.CurrentUser;
        set
        {
            Update(s => s with { CurrentUser = value });
            WakeSettleWaiter();
        }
    }

    /// <summary>The soul of the avatar being dressed; empty when the context names no avatar.</summary>
    public SoulsRecord? CurrentUGC
    {
        get => WorkingSet.CurrentUGC;
        set => Update(s => s with { CurrentUGC = value });
    }

    public InventoriesRecord? CurrentInventory
    {
        get => WorkingSet.CurrentInventory;
        set => Update(s => s with { CurrentInventory = value });
    }

    /// <summary>The colour settings; the palettes sit under "equips_colors" of its extra map.</summary>
    public EquipsColorsSettingRecord? EquipsColorsSetting
    {
        get => WorkingSet.EquipsColorsSetting;
        set => Update(s => s with { EquipsColorsSetting = value });
    }

    public List<EquipSuperscriptRecord> EquipSuperscriptsSetting
    {
        get => WorkingSet.EquipSuperscriptsSetting;
        set => Update(s => s with { EquipSuperscriptsSetting = value });
    }

    /// <summary>The catalogue: every active, undeleted entry the user may see.</summary>
    public List<EquipsRecord> AllEquips
    {
        get => WorkingSet.AllEquips;
        set => Update(s => s with { AllEquips = value });
    }

    /// <summary>The items with the "new" badge, filled by the catalogue assembly.</summary>
    public List<EquipItemModel> NewSuperscriptEquipItems
    {
        get => WorkingSet.NewSuperscriptEquipItems;
        set => Update(s => s with { NewSuperscriptEquipItems = value });
    }

    /// <summary>The user's copies that nobody wears.</summary>
    public List<EquipsCollectionRecord> AllUnusedEquipsCols
    {
        get => WorkingSet.AllUnusedEquipsCols;
        set => Update(s => s with { AllUnusedEquipsCols = value });
    }

    /// <summary>The copies the avatar being dressed wears: its saved outfit.</summary>
    public List<EquipsCollectionRecord> AllEquippedEquipsCols
    {
        get => WorkingSet.AllEquippedEquipsCols;
        set => Update(s => s with { AllEquippedEquipsCols = value });
    }

    /// <summary>The catalogue's ids and the copies' as small integers, for the joins over the lists above.</summary>
    public EquipIdMap EquipIds { get; } = new();

    /// <summary>The server's clock at the last load, for the badge windows.</summary>
    public DateTime ServerTimestampNow
    {
        get => WorkingSet.ServerTimestampNow;
        set => Update(s => s with { ServerTimestampNow = value });
    }

    /// <summary>Badge pictures by badge item code, filled from several loaders at once.</summary>
    public ConcurrentDictionary<string, Sprite> SuperscriptSprites { get; } = new(StringComparer.Ordinal);

    /// <summary>The badge of newly released items, whatever the letter case of its name.</summary>
    public EquipSuperscriptRecord? NewEquipSuperscriptRecord =>
        EquipSuperscriptsSetting.FirstOrDefault(r => string.Equals(r.Name, EquipSuperscriptRecord.NewBadgeName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The user's record as far as the store knows it: the one a load in flight has read, else the published one.</summary>
    internal UsersRecord? KnownUser => loadingUser ?? CurrentUser;

    /// <summary>
    /// Whether waiting for <see cref="CurrentUser"/> can end: the record is there (read by the load in flight
    /// or published), or no loader that could still bring it is running (it failed, or nothing is loading).
    /// </summary>
    public bool IsCurrentUserSettled => KnownUser is not null || Volatile.Read(ref userLoaders) == 0;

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
    public async Task<bool> PrepareFirestoreData(string userId, string ugcId, bool isTwin, UsersRecord? knownUser = null) =>
        await Prepare(userId, ugcId, isTwin, knownUser).ConfigureAwait(false) == PrepareOutcome.Loaded;

    /// <summary>
    /// As <see cref="PrepareFirestoreData"/>, telling how it ended, so that a caller announces a failure the
    /// store has not already announced, and each failure reaches the user once.
    /// </summary>
    internal async Task<PrepareOutcome> Prepare(string userId, string ugcId, bool isTwin, UsersRecord? knownUser = null)
    {
        var load = new object();
        int started;
        lock (gate)
        {
            if (loadInFlight is not null) return PrepareOutcome.Refused;
            loadInFlight = load;
            started = generation;
        }
        var draft = new Draft(isTwin);
        try
        {
            bool loaded;
            try
            {
                // The inventory loader goes first: the catalogue query waits for the user it brings.
                var loaders = new[]
                {
                    LoadInventoryAndRelatedData(userId, ugcId, isTwin, draft.Add),
                    LoadEquipsData(knownUser, draft.Add),
                    LoadEquipColorsSettingData(draft.Add),
                    LoadEquipSuperscriptSettingsData(draft.Add),
                    LoadServerTimestampNow(draft.Add),
                };
                loaded = (await Task.WhenAll(loaders).ConfigureAwait(false)).All(a => a);
            }
            finally
            {
                // What the loaders that answered read is kept, whichever failed: one swap, no rollback.
                Publish(draft, started);
            }
            // Keyed while still off the main thread, so the first list the scene builds does not pay for it.
            if (loaded) IndexEquipIds();
            if (loaded) return PrepareOutcome.Loaded;
            EventBus.Send(new DataLoadFailedEvent());
            return PrepareOutcome.FailedAndAnnounced;
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirestoreDataManager function PrepareFirestoreData failed.", e);
            return PrepareOutcome.Failed;
        }
        finally
        {
            Interlocked.CompareExchange(ref loadInFlight, null, load);
        }
    }

    private void Publish(Draft draft, int startedIn)
    {
        lock (gate)
        {
            if (generation != startedIn) return;
            Volatile.Write(ref current, draft.ApplyTo(current));
            loadingUser = null;
        }
        WakeSettleWaiter();
    }

    private void IndexEquipIds()
    {
        var set = WorkingSet;
        EquipIds.KeysOf(set.AllEquips, set.AllUnusedEquipsCols);
        EquipIds.KeysOf(set.AllEquips, set.AllEquippedEquipsCols);
    }

    /// <summary>Empties the working set; the badge records and the badge pictures stay, they do not depend on the user.</summary>
    public void CleanFirestoreData()
    {
        lock (gate)
        {
            generation++;
            loadInFlight = null;
            loadingUser = null;
            Volatile.Write(ref current, FirestoreWorkingSet.Cleaned(current));
        }
        WakeSettleWaiter();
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

    // Called alone, each loader publishes its part at once; in a preparation it adds it to the preparation's set.
    public Task<bool> GetInventoryAndRelatedData(string userId, string ugcId, bool isTwin) => LoadInventoryAndRelatedData(userId, ugcId, isTwin, Write);

    public Task<bool> GetEquipsData(UsersRecord? knownUser = null) => LoadEquipsData(knownUser, Write);

    public Task<bool> GetEquipColorsSettingData() => LoadEquipColorsSettingData(Write);

    public Task<bool> GetEquipSuperscriptSettingsData() => LoadEquipSuperscriptSettingsData(Write);

    public Task<bool> GetServerTimestampNow() => LoadServerTimestampNow(Write);

    private void Write(Func<FirestoreWorkingSet, FirestoreWorkingSet> change)
    {
        Update(change);
        WakeSettleWaiter();
    }

    private async Task<bool> LoadInventoryAndRelatedData(string userId, string ugcId, bool isTwin, Action<Func<FirestoreWorkingSet, FirestoreWorkingSet>> write)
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

            write(s => s with { CurrentUser = user, CurrentInventory = inventory, CurrentUGC = soul });
            // The catalogue query may start with this user before the set is published.
            loadingUser = user;
            WakeSettleWaiter();
            var copies = inventory.EquipsCollectionService
                ?? throw new InvalidOperationException("The inventory was read without its reference, so its copies cannot be found.");
            // Both copy queries go out at once; what the first brought is kept even when the second fails.
            var unused = FiresotreDataService.GetAllUnusedEquipsCols(copies);
            // Set again below only for a twin that takes over its soul's items; a store kept from another avatar says so no more.
            write(s => s with { NeedTransferEquips = false });
            var worn = WornCopies(copies, user, soul, userId, ugcId, isTwin);
            var unusedCopies = await unused.ConfigureAwait(false);
            write(s => s with { AllUnusedEquipsCols = unusedCopies });
            // An avatar with none of its own yet wears nothing: the copies of the avatar loaded before must not stay.
            var wornCopies = await worn.ConfigureAwait(false);
            write(s => s with { AllEquippedEquipsCols = wornCopies?.Copies ?? [], NeedTransferEquips = wornCopies?.HandedOver ?? false });
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref userLoaders);
            WakeSettleWaiter();
        }
    }

    private static async Task<bool> LoadEquipsData(UsersRecord? knownUser, Action<Func<FirestoreWorkingSet, FirestoreWorkingSet>> write)
    {
        var equips = await FiresotreDataService.GetAllEquipsRecords(knownUser).ConfigureAwait(false);
        write(s => s with { AllEquips = equips });
        return equips.Count > 0;
    }

    private static async Task<bool> LoadEquipColorsSettingData(Action<Func<FirestoreWorkingSet, FirestoreWorkingSet>> write)
    {
        var setting = await FiresotreDataService.GetEquipsColorsSettingRecord().ConfigureAwait(false);
        write(s => s with { EquipsColorsSetting = setting });
        return setting is not null;
    }

    private static async Task<bool> LoadEquipSuperscriptSettingsData(Action<Func<FirestoreWorkingSet, FirestoreWorkingSet>> write)
    {
        var setting = await FiresotreDataService.GetEquipSuperscriptSettingsRecord().ConfigureAwait(false);
        if (setting is null) return false;
        var extra = setting.Extra
            ?? throw new InvalidOperationException("The badge settings document has no \"extra\" map.");
        if (!extra.TryGetValue(EquipSuperscriptsSettingRecord.DocumentName, out var badges)) return false;
        var records = badges ?? [];
        write(s => s with { EquipSuperscriptsSetting = records });
        return true;
    }

    private static async Task<bool> LoadServerTimestampNow(Action<Func<FirestoreWorkingSet, FirestoreWorkingSet>> write)
    {
        var now = await FirebaseFunctionsService.GetServerTimeStamp().ConfigureAwait(false);
        write(s => s with { ServerTimestampNow = now });
        return true;
    }

    /// <summary>The edits of one preparation's loaders, applied to the published set in one swap.</summary>
    private sealed class Draft(bool isTwin)
    {
        private readonly ConcurrentQueue<Func<FirestoreWorkingSet, FirestoreWorkingSet>> edits = new();

        public void Add(Func<FirestoreWorkingSet, FirestoreWorkingSet> edit) => edits.Enqueue(edit);

        public FirestoreWorkingSet ApplyTo(FirestoreWorkingSet set)
        {
            set = set with { IsTwin = isTwin };
            foreach (var edit in edits) set = edit(set);
            return set;
        }
    }

    /// <summary>
    /// The copies the avatar being dressed wears, by whose avatar it is, and whether the save hands them over
    /// (a twin wearing its soul's items); none when it has no avatar of its own yet.
    /// </summary>
    private static async Task<(List<EquipsCollectionRecord> Copies, bool HandedOver)?> WornCopies(
        FirestoreService<EquipsCollectionRecord> copies, UsersRecord user, SoulsRecord? soul, string userId, string ugcId, bool isTwin)
    {
        if (!isTwin) return (await WornBy(copies, SoulsRecord.Service, ugcId, AvatarOwnerType.soul).ConfigureAwait(false), false);
        if (user.IsAvatarCreated) return (await WornBy(copies, UsersRecord.Service, userId, AvatarOwnerType.user).ConfigureAwait(false), false);
        if (soul is not { IsAvatarCreated: true }) return null;
        return (await WornBy(copies, SoulsRecord.Service, ugcId, AvatarOwnerType.soul).ConfigureAwait(false), true);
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

/// <summary>How a preparation of the data store ended.</summary>
internal enum PrepareOutcome
{
    Loaded,

    /// <summary>A part did not load, and the store has sent <see cref="DataLoadFailedEvent"/> for it.</summary>
    FailedAndAnnounced,

    /// <summary>A loader failed with an error (recorded for the crash reports), and no event went out.</summary>
    Failed,

    /// <summary>Another preparation was running.</summary>
    Refused,
}
