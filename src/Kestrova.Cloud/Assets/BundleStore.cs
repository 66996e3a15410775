/*
 * Keeps one reference-counted slot per bundle name and hash, so that overlapping loads await the
 * same task. AcquireAsync sets memory aside and starts LoadAsync, which takes the bytes from the
 * cache or the caller's fetch function, checks them and opens the content; Release and UnloadAll
 * undo that. The slots, the content lookup, the cache and the byte counts are touched only under
 * one lock, while downloading, hashing and unloading run outside it.
 */
using System.Security.Cryptography;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// The bundles in memory, counted by their users: loads of one bundle share one download, a bundle is
/// unloaded when its last user lets go, and the memory budget is checked before anything is fetched.
/// </summary>
internal sealed class BundleStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    /// <summary>
    /// Release is given only the content, so this leads back to its slot; an entry lasts from a
    /// successful load until the slot is dropped.
    /// </summary>
    private readonly Dictionary<AssetBundleContent, Slot> byContent = new(ReferenceEqualityComparer.Instance);
    private readonly BundleByteCache cache = new();
    private long reserved;
    /// <summary>
    /// Starts at 0, so a bundle with any bytes is refused until a budget is set.
    /// </summary>
    private long budget;

    public long Budget
    {
        get { lock (gate) return budget; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            lock (gate)
            {
                budget = value;
                // Lowering the budget unloads no bundle: with 80 bytes reserved and a new budget
                // of 50, the cache is emptied and new bundles are refused until enough is
                // released.
                cache.TrimTo(budget - reserved);
            }
        }
    }

    /// <summary>Bytes of the bundles loaded or being loaded.</summary>
    public long MemoryInUse
    {
        get { lock (gate) return reserved; }
    }

    public long CachedBytes
    {
        get { lock (gate) return cache.TotalBytes; }
    }

    public IReadOnlyList<string> LoadedBundleNames
    {
        get { lock (gate) return slots.Values.Where(s => s.Content is not null).Select(s => s.Bundle.Name).Order(StringComparer.Ordinal).ToList(); }
    }

    /// <summary>How many loads hold the bundle; 0 when it is not loaded.</summary>
    public int UsersOf(string bundleName)
    {
        // Callers still waiting for a download count too, and slots of one name with different
        // hashes are summed.
        lock (gate) return slots.Values.Where(s => s.Bundle.Name == bundleName).Sum(s => s.Users);
    }

    /// <summary>The bundle, loaded once for all its users; each successful call must be matched by one <see cref="Release"/>.</summary>
    public Task<AssetBundleContent> AcquireAsync(CatalogBundle bundle, Func<AssetLocation, long, Task<byte[]>> fetch)
    {
        var key = bundle.Name + "@" + bundle.Sha256;
        lock (gate)
        {
            if (slots.TryGetValue(key, out var existing))
            {
                existing.Users++;
                return existing.Loading;
            }
            // Taken out before trimming, so that making room cannot drop the very bytes wanted.
            // With a budget of 100, 60 reserved and 20 needed, the other cached bytes are trimmed
            // to 20.
            var cached = cache.TryTake(key);
            var size = cached?.LongLength ?? bundle.Size;
            cache.TrimTo(budget - reserved - size);
            if (reserved + size > budget)
            {
                if (cached is not null) cache.Put(key, cached);
                return Task.FromException<AssetBundleContent>(DownloadErrors.OutOfMemory(bundle.Location));
            }
            reserved += size;
            var slot = new Slot(bundle, key, size);
            slots[key] = slot;
            // Task.Run keeps the loading work out of the lock, and Loading is set before the lock
            // opens, so a second caller finds a task there.
            slot.Loading = Task.Run(() => LoadAsync(slot, cached, fetch));
            return slot.Loading;
        }
    }

    /// <summary>One user lets go; the last one unloads the bundle and leaves its bytes in the cache.</summary>
    public void Release(AssetBundleContent content)
    {
        lock (gate)
        {
            // Content that UnloadAll already dropped is not found, so a late release does nothing.
            // With two users, the first release stops at 1 and the second goes on to unload.
            if (!byContent.TryGetValue(content, out var slot) || --slot.Users > 0) return;
            Drop(slot);
            cache.Put(slot.Key, content.Bytes);
            cache.TrimTo(budget - reserved);
        }
        content.Unload(disposeObjects: false);
    }

    /// <summary>Unloads every loaded bundle whoever holds it, and forgets the cached bytes.</summary>
    public void UnloadAll(bool disposeObjects)
    {
        List<AssetBundleContent> unloaded;
        lock (gate)
        {
            // Loads still running have no content yet and are left to finish; the list is copied
            // because Drop changes the dictionary.
            var loaded = slots.Values.Where(s => s.Content is not null).ToList();
            foreach (var slot in loaded) Drop(slot);
            unloaded = loaded.Select(s => s.Content!).ToList();
            cache.Clear();
        }
        foreach (var content in unloaded) content.Unload(disposeObjects);
    }

    private async Task<AssetBundleContent> LoadAsync(Slot slot, byte[]? cached, Func<AssetLocation, long, Task<byte[]>> fetch)
    {
        var bundle = slot.Bundle;
        var location = new AssetLocation(AssetLocationKind.Bundle, bundle.Location, bundle.Location, bundle.Name);
        try
        {
            var bytes = cached ?? await DownloadAsync(bundle, location, fetch).ConfigureAwait(false);
            if (bundle.Size > 0 && bytes.LongLength != bundle.Size)
                throw DownloadErrors.Corrupt(location, $"it is {bytes.LongLength} bytes long but the catalogue says {bundle.Size}");
            if (bundle.Sha256.Length > 0 && Convert.ToHexStringLower(SHA256.HashData(bytes)) != bundle.Sha256)
                throw DownloadErrors.Corrupt(location, "its content does not match the catalogue's hash");
            if (bundle.Size == 0) Reserve(slot, bytes.LongLength);
            AssetBundleContent content;
            try
            {
                content = AssetBundleContent.Open(bundle.Name, bytes);
            }
            catch (FormatException e)
            {
                throw DownloadErrors.Corrupt(location, e.Message, e);
            }
            lock (gate)
            {
                slot.Content = content;
                byContent[content] = slot;
            }
            return content;
        }
        catch
        {
            // Removing the slot lets a later call try again; callers sharing this task get the
            // same exception and have nothing to release.
            lock (gate)
            {
                if (slots.TryGetValue(slot.Key, out var s) && s == slot) slots.Remove(slot.Key);
                reserved -= slot.Size;
            }
            throw;
        }
    }

    private async Task<byte[]> DownloadAsync(CatalogBundle bundle, AssetLocation location, Func<AssetLocation, long, Task<byte[]>> fetch)
    {
        // A size of 0 means unknown, so the limit is then the budget still free, for example 30
        // when 70 of 100 are in use. Other loads may take that room meanwhile, so Reserve checks
        // again.
        var limit = bundle.Size > 0 ? bundle.Size : Math.Max(0, Budget - MemoryInUse);
        try
        {
            return await fetch(location, limit).ConfigureAwait(false);
        }
        catch (RemoteProviderException e) when (e.WebRequestResult.ErrorCode == CloudErrorCodes.ResourceExhausted)
        {
            throw bundle.Size > 0
                ? DownloadErrors.Corrupt(location, "it is larger than the catalogue says", e)
                : DownloadErrors.OutOfMemory(bundle.Location, e);
        }
    }

    // A bundle of unknown size is counted once its bytes are in.
    private void Reserve(Slot slot, long size)
    {
        lock (gate)
        {
            cache.TrimTo(budget - reserved - size);
            // Thrown before the slot's size changes, so the catch in LoadAsync gives back only
            // what was reserved earlier.
            if (reserved + size > budget) throw DownloadErrors.OutOfMemory(slot.Bundle.Location);
            reserved += size;
            slot.Size = size;
        }
    }

    /// <summary>
    /// The caller must hold the lock, and unloads the content itself afterwards.
    /// </summary>
    private void Drop(Slot slot)
    {
        slots.Remove(slot.Key);
        if (slot.Content is not null) byContent.Remove(slot.Content);
        reserved -= slot.Size;
    }

    private sealed class Slot(CatalogBundle bundle, string key, long size)
    {
        public CatalogBundle Bundle { get; } = bundle;
        public string Key { get; } = key;
        public long Size { get; set; } = size;
        public int Users { get; set; } = 1;
        public Task<AssetBundleContent> Loading { get; set; } = null!;
        public AssetBundleContent? Content { get; set; }
    }
}
