using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The signed-in user's favourite items, read from the user's document in "favourites" when the scene is
/// up and written whole at each change. A change shows at once; one the cloud refuses or never answers is
/// taken back on screen with a toast. Changes are written one after another, in the order they were made.
/// </summary>
public class FavouritesStore : SingletonMono<FavouritesStore>
{
    public const string SaveFailedToast = "Your favourites could not be saved. Please try again.";
    public const string FullToast = "You can keep up to 500 favourites.";

    public CustomObjectsPanel? Panel;

    private readonly List<string> equipIds = new();
    private Task writes = Task.CompletedTask;
    private bool loading;
    private double retryAt;

    /// <summary>How long a failed read waits before it is tried again.</summary>
    public const double RetrySeconds = 5;

    /// <summary>The catalogue ids of the favourites, in the order they were added.</summary>
    public IReadOnlyList<string> EquipIds => equipIds;

    public bool IsLoaded { get; private set; }

    /// <summary>Counts up at every change shown, a taken-back one included.</summary>
    public int Version { get; private set; }

    public bool IsFavourite(EquipItemModel? item) => item?.Record?.Id is { } id && equipIds.Contains(id);

    protected override void Update()
    {
        if (IsLoaded || loading || Panel is not { IsStarted: true } || GameTime.UnscaledTime < retryAt) return;
        loading = true;
        _ = Load();
    }

    private async Task Load()
    {
        var uid = UserId();
        var result = await FavouritesRecord.Service.GetById(uid);
        await Frames.SwitchToMainThread();
        if (IsDestroyed) return;
        if (result.status != QueryStatus.success)
        {
            Log.Warning("Favourites could not be read: " + result.message);
            retryAt = GameTime.UnscaledTime + RetrySeconds;
            loading = false;
            return;
        }
        equipIds.Clear();
        foreach (var reference in result.getSingleValue()?.Equips ?? [])
            if (reference?.Id is { } id && !equipIds.Contains(id)) equipIds.Add(id);
        IsLoaded = true;
        Version++;
    }

    /// <summary>Makes the item a favourite or not; false when nothing changed (already so, not loaded, or the list is full).</summary>
    public bool Set(EquipItemModel item, bool favourite)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!IsLoaded || item.Record?.Id is not { } id || equipIds.Contains(id) == favourite) return false;
        if (favourite && equipIds.Count >= FavouritesRecord.MaxEquips)
        {
            Toast.Show(FullToast, 2);
            return false;
        }
        if (favourite) equipIds.Add(id);
        else equipIds.Remove(id);
        Version++;
        writes = Write(writes, id, favourite);
        return true;
    }

    private async Task Write(Task previous, string changed, bool favourite)
    {
        // Each write waits for the one before; none throws, so none stops the ones after it.
        await previous;
        // The list as it stands once the writes before are done: a change they took back is not sent again.
        var ids = equipIds.ToList();
        var uid = UserId();
        var equips = EquipsRecord.Service;
        var document = new Dictionary<string, object?>
        {
            ["created_by"] = UsersRecord.Service.GetDocRefById(uid),
            ["equips"] = ids.Select(i => (object?)equips.GetDocRefById(i)).ToList(),
            ["updated_at"] = DateTime.UtcNow,
        };
        var result = await FavouritesRecord.Service.createItem(document, uid);
        await Frames.SwitchToMainThread();
        if (result.status == QueryStatus.success || IsDestroyed) return;
        Log.Warning("Favourites could not be saved: " + result.message);
        // Only this change is taken back: later ones the user made since stay.
        if (favourite) equipIds.Remove(changed);
        else if (!equipIds.Contains(changed)) equipIds.Add(changed);
        Version++;
        Toast.Show(SaveFailedToast, 2);
    }

    private static string UserId() => TransferDataManager.GetInstance().UserID;
}
