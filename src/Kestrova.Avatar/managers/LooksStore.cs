using System.Collections.Concurrent;
using System.Globalization;
using Kestrova.Cloud;
using Kestrova.Cloud.Storage;
using Kestrova.Engine;

/// <summary>
/// The saved looks of one avatar in the cloud: listing them newest first, saving one with its picture,
/// deleting one with its picture, fetching a picture. A look and its picture are two writes to two services,
/// so they are ordered to leave nothing a person could see half made: the picture goes up first and the look
/// is written only once it is stored (the cloud refuses a look whose picture is missing), and a delete takes
/// the look away before its picture. A picture left without its look by a failure is remembered and deleted
/// again on the next change. Every call is safe from any thread; none throws.
/// </summary>
public sealed class LooksStore
{
    public const int MaxLooks = 30;
    public const int MaxNameLength = 40;
    public const int MaxItems = 40;
    public const int PicturePixels = 256;
    public const long MaxPictureBytes = 2L * 1024 * 1024;
    private const string PngContentType = "image/png";

    private static LooksStore? instance;

    // Pictures whose look could not be written, and whose delete failed as well.
    private readonly ConcurrentDictionary<string, byte> strayPictures = new(StringComparer.Ordinal);

    static LooksStore() => LifetimeRegistry.Register(typeof(LooksStore), () => Volatile.Write(ref instance, null));

    public static LooksStore Instance
    {
        get
        {
            var current = Volatile.Read(ref instance);
            if (current is not null) return current;
            Interlocked.CompareExchange(ref instance, new LooksStore(), null);
            return Volatile.Read(ref instance)!;
        }
    }

    /// <summary>How many pictures wait to be deleted again.</summary>
    public int StrayPictureCount => strayPictures.Count;

    /// <summary>The name as it is kept: trimmed; null when it is empty or longer than <see cref="MaxNameLength"/> characters.</summary>
    public static string? CheckedName(string? typed)
    {
        var name = typed?.Trim() ?? "";
        var length = new StringInfo(name).LengthInTextElements;
        return length is >= 1 and <= MaxNameLength ? name : null;
    }

    /// <summary>The avatar's looks, newest first; null when the cloud could not be read.</summary>
    public async Task<List<LooksRecord>?> List(string userId, string avatarId)
    {
        await DeleteStrayPictures().ConfigureAwait(false);
        if (UsersRecord.Service.GetDocRefById(userId) is not { } userRef || string.IsNullOrEmpty(avatarId)) return null;
        var result = await LooksRecord.Service.GetQueryList(
            [new QueryFilter("created_by", QueryFilters.isEqualTo, userRef), new QueryFilter("avatar_id", QueryFilters.isEqualTo, avatarId)],
            [new OrderBy("created_at", descending: true)]).ConfigureAwait(false);
        return result.status switch
        {
            QueryStatus.success => result.getMultValue(),
            QueryStatus.notExist => [],
            _ => null,
        };
    }

    /// <summary>
    /// Saves a look of <paramref name="items"/> under <paramref name="name"/> with its PNG picture. The answer is
    /// the stored look, or null with the reason when nothing was kept.
    /// </summary>
    public async Task<(LooksRecord? Look, string Error)> Save(string userId, string avatarId, string name, IReadOnlyList<LookEquipRecord> items, byte[] picture)
    {
        ArgumentNullException.ThrowIfNull(items);
        await DeleteStrayPictures().ConfigureAwait(false);
        if (CheckedName(name) is not { } kept) return (null, $"A look's name has 1 to {MaxNameLength} characters.");
        if (items.Count is 0 or > MaxItems) return (null, $"A look holds 1 to {MaxItems} items.");
        if (picture is not { Length: > 0 }) return (null, "The look has no picture.");
        if (UsersRecord.Service.GetDocRefById(userId) is not { } userRef || !CloudPathIds.IsSafe(avatarId)) return (null,
            "There is no avatar to save a look for.");
        if (Storage() is not { } storage) return (null, "The cloud is not reachable.");

        var id = LooksRecord.Service.GetNewDocumentId();
        var path = LooksRecord.PicturePath(id);
        try
        {
            await storage.GetReference(path).PutBytesAsync(picture, PngContentType).ConfigureAwait(false);
        }
        catch (Exception e) when (IsCloudFailure(e))
        {
            Log.Warning($"The picture of a look could not be stored: {e.Message}");
            // Without the cloud's answer the upload may still have landed; a refusal stored nothing.
            if (e is not CloudException) strayPictures.TryAdd(path, 0);
            return (null, "The picture could not be stored.");
        }

        var now = DateTime.UtcNow;
        var document = new Dictionary<string, object?>
        {
            ["created_by"] = userRef,
            ["avatar_id"] = avatarId,
            ["name"] = kept,
            ["equips"] = items.Select(i => (object?)new Dictionary<string, object?>
            {
                ["equip_ref"] = i.EquipRef,
                ["color_top"] = i.ColorTop ?? "",
                ["color_mid"] = i.ColorMid ?? "",
                ["color_bottom"] = i.ColorBottom ?? "",
            }).ToList(),
            ["photo_path"] = path,
            ["created_at"] = now,
            ["updated_at"] = now,
        };
        var written = await LooksRecord.Service.createItem(document, id).ConfigureAwait(false);
        if (written.status != QueryStatus.success)
        {
            await DeletePicture(storage, path).ConfigureAwait(false);
            return (null, "The look could not be saved.");
        }
        return (new LooksRecord
        {
            Id = id,
            CreatedBy = userRef,
            AvatarId = avatarId,
            Name = kept,
            Equips = [.. items],
            PhotoPath = path,
            CreatedAt = now,
            UpdatedAt = now,
        }, "");
    }

    /// <summary>Deletes the look, then its picture; false when the look is still there.</summary>
    public async Task<bool> Delete(LooksRecord look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (LooksRecord.Service.GetDocRefById(look.Id) is not { } reference) return false;
        try
        {
            await reference.DeleteAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (IsCloudFailure(e))
        {
            Log.Warning($"The look {look.Id} could not be deleted: {e.Message}");
            return false;
        }
        if (Storage() is { } storage && !string.IsNullOrEmpty(look.PhotoPath)) await DeletePicture(storage, look.PhotoPath).ConfigureAwait(false);
        else if (!string.IsNullOrEmpty(look.PhotoPath)) strayPictures.TryAdd(look.PhotoPath, 0);
        return true;
    }

    /// <summary>The bytes of the look's picture, read with the owner's rights; null when it cannot be had.</summary>
    public async Task<byte[]?> Picture(LooksRecord look)
    {
        try
        {
            return await FetchPicture(look).ConfigureAwait(false);
        }
        catch (Exception e) when (IsCloudFailure(e))
        {
            Log.Warning($"The picture of the look {look.Id} could not be fetched: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="Picture"/>, but a failure comes back as what storage answered, for a card that says why.</summary>
    public async Task<byte[]?> FetchPicture(LooksRecord look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (string.IsNullOrEmpty(look.PhotoPath) || Storage() is not { } storage) return null;
        return await storage.GetReference(look.PhotoPath).GetBytesAsync(MaxPictureBytes).ConfigureAwait(false);
    }

    private async Task DeleteStrayPictures()
    {
        if (strayPictures.IsEmpty || Storage() is not { } storage) return;
        foreach (var path in strayPictures.Keys.ToList())
            if (strayPictures.TryRemove(path, out _)) await DeletePicture(storage, path).ConfigureAwait(false);
    }

    private async Task DeletePicture(CloudStorage storage, string path)
    {
        try
        {
            await storage.GetReference(path).DeleteAsync().ConfigureAwait(false);
        }
        catch (CloudException e) when (e.ErrorCode == CloudErrorCodes.NotFound)
        {
            // Gone already: nothing is left behind.
        }
        catch (Exception e) when (IsCloudFailure(e))
        {
            Log.Warning($"The picture {path} is kept to be deleted later: {e.Message}");
            strayPictures.TryAdd(path, 0);
        }
    }

    private static CloudStorage? Storage() => CloudApp.DefaultInstance?.Storage;

    internal static bool IsCloudFailure(Exception e) =>
        e is CloudException or HttpRequestException or TaskCanceledException or IOException or ArgumentException or InvalidOperationException;
}
