using Kestrova.Cloud.Assets;

/// <summary>One cached load of the asset delivery service and how many users it still has.</summary>
public class AssetDeliveryInfo
{
    public AssetHandle handle;

    /// <summary>Outstanding users; the handle is released when the last one gives it back.</summary>
    public int count;

    public AssetDeliveryInfo(AssetHandle handle)
    {
        this.handle = handle;
        count = 1;
    }
}
