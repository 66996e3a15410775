using Kestrova.Cloud.Assets;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

public static partial class EquipAssetService
{
    /// <summary>The icon at <paramref name="itemCode"/>; none when the store has no picture there.</summary>
    public static Task<Sprite?> LoadSpriteByCode(string? itemCode) => LoadByAddress<Sprite>(itemCode);

    /// <summary>Every icon labelled with the type's member name.</summary>
    public static Task<List<Sprite>> LoadSpritesByType(EquipType equipType) => LoadByLabel<Sprite>(equipType.ToString());

    /// <summary>The asset object at <paramref name="itemCode"/>; none when the store has none there.</summary>
    public static Task<EquipAssetSO?> LoadEquipAssetByCode(string? itemCode) => LoadByAddress<EquipAssetSO>(itemCode);

    /// <summary>Every asset object labelled with the type's member name.</summary>
    public static Task<List<EquipAssetSO>> LoadEquipAssetsByType(EquipType equipType) => LoadByLabel<EquipAssetSO>(equipType.ToString());

    /// <summary>
    /// Gives back one use of the load kept under the kind's name followed by <paramref name="subKey"/>;
    /// the last use releases it. Every load above is one use, so a key asked for again and again holds
    /// one handle, not one per ask.
    /// </summary>
    public static void ReleaseHandle<T>(string subKey) => ManagerOrNull()?.assetHandles.Release(HandleKey<T>(subKey));

    /// <summary>"Sprite" + code, "EquipAssetSO" + type name and so on.</summary>
    public static string HandleKey<T>(string subKey) => typeof(T).Name + subKey;

    private static async Task<T?> LoadByAddress<T>(string? address) where T : class
    {
        // No code names no asset: asking the store would only fail on an empty address.
        if (string.IsNullOrEmpty(address)) return null;
        return await Load(HandleKey<T>(address), () => RemoteAssetSystem.Default.LoadAssetAsync<T>(address), missingIsEmpty: true);
    }

    private static async Task<List<T>> LoadByLabel<T>(string label) where T : class
    {
        var assets = await Load(HandleKey<T>(label), () => RemoteAssetSystem.Default.LoadAssetsAsync<T>(label, static _ => { }), missingIsEmpty: false);
        return new List<T>(assets!);
    }

    private static async Task<T?> Load<T>(string key, Func<AssetHandle<T>> start, bool missingIsEmpty) where T : class
    {
        var handles = Manager().assetHandles;
        var handle = handles.Acquire(key, start, out _);
        try
        {
            return await handle.Task;
        }
        catch (Exception e)
        {
            // A failed load is not kept: the next ask tries the store again.
            handles.Forget(key, handle, release: true);
            if (missingIsEmpty && IsMissingAddress(e)) return null;
            throw;
        }
    }

    /// <summary>The store has nothing at the address: an empty result, not a failure of the store.</summary>
    private static bool IsMissingAddress(Exception e)
    {
        for (var current = e; current != null; current = current.InnerException)
            if (current is InvalidKeyException) return true;
        return false;
    }
}
