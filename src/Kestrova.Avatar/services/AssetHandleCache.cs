using Kestrova.Cloud.Assets;

/// <summary>
/// Load handles of the remote asset system shared by their users and counted: asking for a key that is
/// cached adds a user to its handle instead of starting another load, and the last user to give it
/// back releases the handle, and with it the bundles it holds. Main thread only.
/// </summary>
public sealed class AssetHandleCache
{
    /// <summary>The cached loads by key, with their users.</summary>
    public Dictionary<string, AssetDeliveryInfo> Entries { get; } = new(StringComparer.Ordinal);

    public int Count => Entries.Count;

    /// <summary>The handles held now, by key.</summary>
    public IReadOnlyDictionary<string, AssetHandle> Handles => Entries.ToDictionary(e => e.Key, e => e.Value.handle, StringComparer.Ordinal);

    /// <summary>
    /// The load under <paramref name="key"/> with one more user; when none is cached, the load that
    /// <paramref name="start"/> begins, cached with one user. <paramref name="shared"/> tells which.
    /// </summary>
    public AssetHandle<T> Acquire<T>(string key, Func<AssetHandle<T>> start, out bool shared)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (Entries.TryGetValue(key, out var info))
        {
            var cached = info.handle.Convert<T>();
            info.count++;
            shared = true;
            return cached;
        }
        var handle = start();
        Entries[key] = new AssetDeliveryInfo(handle);
        shared = false;
        return handle;
    }

    /// <summary>Gives back one use of the load under <paramref name="key"/>; false when nothing is cached there.</summary>
    public bool Release(string key)
    {
        if (!Entries.TryGetValue(key, out var info)) return false;
        if (--info.count > 0) return true;
        Entries.Remove(key);
        info.handle.Release();
        return true;
    }

    /// <summary>
    /// Drops the entry of this very load, released or not as <paramref name="release"/> says; an entry that
    /// another load took since (after a <see cref="ReleaseAll"/>) stays.
    /// </summary>
    public void Forget(string key, AssetHandle handle, bool release)
    {
        if (!Entries.TryGetValue(key, out var info) || info.handle != handle) return;
        Entries.Remove(key);
        if (release) handle.Release();
    }

    /// <summary>Releases every cached load, whatever its users, and empties the cache.</summary>
    public void ReleaseAll()
    {
        var held = Entries.Values.ToList();
        Entries.Clear();
        foreach (var info in held) info.handle.Release();
    }
}
