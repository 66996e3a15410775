using Kestrova.Cloud.Documents;
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The module's named reads. Each is a list of equality filters run through one repository; a result
/// that is not a success reads as an empty record or an empty list, and the caller decides whether
/// that is a failure. Nothing here writes.
/// </summary>
public static class FiresotreDataService
{
    public static async Task<UsersRecord?> GetUserById(string id) =>
        (await UsersRecord.Service.GetQueryList([ById(id)]).ConfigureAwait(false)).getSingleValue();

    public static async Task<SoulsRecord?> GetUGCById(string id) =>
        (await SoulsRecord.Service.GetQueryList([ById(id)]).ConfigureAwait(false)).getSingleValue();

    /// <summary>
    /// The catalogue: active, undeleted entries, and only released ones unless the signed-in user is an
    /// alpha user. Who asks is known once the data store has the user's record, so this waits for it,
    /// unless <paramref name="knownUser"/> gives a record of the user read moments ago (whether a user is an
    /// alpha user does not change with a save); when the store's user loading ends without a record, the
    /// answer is the empty list.
    /// </summary>
    public static async Task<List<EquipsRecord>> GetAllEquipsRecords(UsersRecord? knownUser = null)
    {
        List<QueryFilter> filters = [Equal("is_active", true), Equal("is_deleted", false)];
        var store = FirestoreDataManager.Instance;
        if (knownUser is null) await store.WhenCurrentUserSettled().ConfigureAwait(false);
        var user = knownUser ?? store.KnownUser;
        if (user is null)
        {
            Log.Warning("The catalogue is not read: the signed-in user's record did not load.");
            return [];
        }
        if (user.IsAlphaUser != 1) filters.Add(Equal("is_production", true));
        return (await EquipsRecord.Service.GetQueryList(filters).ConfigureAwait(false)).getMultValue();
    }

    /// <summary>The user's inventory: the first one the query returns.</summary>
    public static async Task<InventoriesRecord?> GetInventoriesByUserId(string userID) =>
        (await InventoriesRecord.Service.GetQueryList([Equal("owner_id", userID), Equal("is_deleted", false)]).ConfigureAwait(false))
        .getSingleValue();

    /// <summary>The copies nobody wears.</summary>
    public static async Task<List<EquipsCollectionRecord>> GetAllUnusedEquipsCols(FirestoreService<EquipsCollectionRecord> collectionService) =>
        (await collectionService.GetQueryList([Equal("equipped_by_id", ""), Equal("is_deleted", false)]).ConfigureAwait(false))
        .getMultValue();

    /// <summary>The copies worn by the avatar <paramref name="ownerRef"/> of kind <paramref name="ownerType"/>.</summary>
    public static async Task<List<EquipsCollectionRecord>> GetAllEquipsColsByOwnerRef(
        FirestoreService<EquipsCollectionRecord> collectionService, DocumentReference ownerRef, AvatarOwnerType ownerType) =>
        (await collectionService.GetQueryList(
        [
            Equal("equipped_by_ref", ownerRef),
            Equal("is_deleted", false),
            Equal("equipped_by_type", ownerType.ToString()),
        ]).ConfigureAwait(false)).getMultValue();

    public static async Task<EquipsColorsSettingRecord?> GetEquipsColorsSettingRecord() =>
        (await EquipsColorsSettingRecord.Service.GetQueryList(
            [Equal("name", EquipsColorsSettingRecord.DocumentName), Equal("enable", true)]).ConfigureAwait(false)).getSingleValue();

    public static async Task<EquipSuperscriptsSettingRecord?> GetEquipSuperscriptSettingsRecord() =>
        (await EquipSuperscriptsSettingRecord.Service.GetQueryList(
            [Equal("name", EquipSuperscriptsSettingRecord.DocumentName), Equal("enable", true)]).ConfigureAwait(false)).getSingleValue();

    /// <summary>The user's undeleted souls in the world, in the database's order.</summary>
    public static async Task<List<SoulsRecord>> GetAllUGCsByUserWorld(string userId, string worldId)
    {
        var userRef = UsersRecord.Service.GetDocRefById(userId);
        if (userRef is null) return [];
        return (await SoulsRecord.Service.GetQueryList(
        [
            Equal("is_deleted", false),
            Equal("created_by", userRef),
            Equal("world_id", worldId),
        ]).ConfigureAwait(false)).getMultValue();
    }

    /// <summary>
    /// The dressing room's avatars: the user's own entry first (shown through the twin's photo when the
    /// twin has one), then every soul of the world that is not the twin.
    /// </summary>
    public static async Task<List<AvatarInventoriesModel>> GetUGCInventoriesByUserWorld(string userId, string worldId)
    {
        // The souls are found by the user's id, not by the user's record: both are read side by side.
        var userRead = GetUserById(userId);
        var soulsRead = GetAllUGCsByUserWorld(userId, worldId);
        await Task.WhenAll(userRead, soulsRead).ConfigureAwait(false);
        var (user, souls) = (userRead.Result, soulsRead.Result);
        if (user is null) return [];
        var twin = souls.FirstOrDefault(s => s.IsTwin);
        var display = twin is { IsAvatarPhotoUploaded: true } ? AvatarOwnerType.soul : AvatarOwnerType.user;
        var avatars = new List<AvatarInventoriesModel>
        {
            new(user, twin, AvatarOwnerType.user, twin is not null, display, []),
        };
        avatars.AddRange(souls.Where(s => !s.IsTwin)
            .Select(s => new AvatarInventoriesModel(null, s, AvatarOwnerType.soul, false, AvatarOwnerType.soul, [])));
        return avatars;
    }

    private static QueryFilter ById(string id) => new(QueryFilter.DocumentIdKey, QueryFilters.isEqualTo, id);

    private static QueryFilter Equal(string key, object? value) => new(key, QueryFilters.isEqualTo, value);
}
