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
    /// Lets go of the load kept under the kind's name followed by <paramref name="subKey"/>. A released
    /// entry stays until it is asked for again, which then removes it.
    /// </summary>
    public static void ReleaseHandle<T>(string subKey)
    {
        var manager = ManagerOrNull();
        if (manager == null) return;
        var key = HandleKey<T>(subKey);
        if (!manager.assetHandleDict.TryGetValue(key, out var handle)) return;
        if (handle.IsValid) handle.Release();
        else manager.assetHandleDict.Remove(key);
    }

    /// <summary>"Sprite" + code, "EquipAssetSO" + type name and so on.</summary>
    public static string HandleKey<T>(string subKey) => typeof(T).Name + subKey;

    private static async Task<T?> LoadByAddress<T>(string? address) where T : class
    {
        // No code names no asset: asking the store would only fail on an empty address.
        if (string.IsNullOrEmpty(address)) return null;
        var manager = Manager();
        var handle = RemoteAssetSystem.Default.LoadAssetAsync<T>(address);
        // A newer load under the same key takes the place of the older one, which is not released.
        manager.assetHandleDict[HandleKey<T>(address)] = handle;
        try
        {
            return await handle.Task;
        }
        catch (Exception e) when (IsMissingAddress(e))
        {
            return null;
        }
    }

    private static async Task<List<T>> LoadByLabel<T>(string label) where T : class
    {
        var manager = Manager();
        var handle = RemoteAssetSystem.Default.LoadAssetsAsync<T>(label, static _ => { });
        manager.assetHandleDict[HandleKey<T>(label)] = handle;
        return new List<T>(await handle.Task);
    }

    /// <summary>The store has nothing at the address: an empty result, not a failure of the store.</summary>
    private static bool IsMissingAddress(Exception e)
    {
        for (var current = e; current != null; current = current.InnerException)
            if (current is InvalidKeyException) return true;
        return false;
    }
}
