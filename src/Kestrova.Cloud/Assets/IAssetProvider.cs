namespace Kestrova.Cloud.Assets;

/// <summary>
/// Fetches the bytes behind a location. The asset system asks its providers in order and uses the
/// first that accepts the location. Failures are thrown as <see cref="RemoteProviderException"/>.
/// </summary>
public interface IAssetProvider
{
    bool CanProvide(AssetLocation location);

    /// <summary>The bytes at <paramref name="location"/>; more than <paramref name="maxBytes"/> is refused.</summary>
    Task<byte[]> ProvideAsync(AssetLocation location, long maxBytes, CancellationToken ct = default);
}
