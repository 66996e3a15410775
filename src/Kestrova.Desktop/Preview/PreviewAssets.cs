using Kestrova.Cloud.Assets;
using Kestrova.Engine;

namespace Kestrova.Desktop.Preview;

/// <summary>Loads by address through the module's asset delivery: the remote asset system on cloud storage, behind the service's counted cache.</summary>
public static class PreviewAssets
{
    /// <summary>The <typeparamref name="T"/> at <paramref name="address"/>, or null when it could not be loaded (the service logs why). Main thread.</summary>
    public static async Task<T?> Load<T>(string address) where T : class
    {
        var service = AssetDeliveryService.GetInstance();
        AssetHandle<T>? delivered = null;
        service.LoadAssetAsync<T>(address, h => delivered = h);
        // A download error never reaches the callback: the service drops the load from its cache instead.
        var key = address + "_" + typeof(T).Name;
        await Frames.Until(() => delivered != null || !service.assetDeliveryInfoDict.ContainsKey(key));
        if (delivered is { Status: AsyncOperationStatus.Succeeded, Result: { } asset }) return asset;
        if (delivered != null) Log.Warning($"Preview: {typeof(T).Name} \"{address}\" did not load: {delivered.OperationException?.Message}");
        return null;
    }

    /// <summary>Gives the use of <paramref name="address"/> back; what was drawn from it stays drawn.</summary>
    public static void Release<T>(string address) => AssetDeliveryService.GetInstance().Release<T>(address);
}
