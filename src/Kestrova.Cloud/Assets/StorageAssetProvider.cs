using Kestrova.Cloud.Storage;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// Fetches one kind of location (bundles, the catalogue or its hash) from cloud storage: "gs://"
/// locations and the download URLs recorded for them. It waits for the cloud setup gate before its
/// first fetch, records the download URL of every "gs://" location it resolves, and turns every
/// storage failure into a <see cref="RemoteProviderException"/> that says what went wrong.
/// </summary>
public sealed class StorageAssetProvider : IAssetProvider
{
    private readonly Func<CloudStorage?> storage;
    private readonly StorageDownloadUrls urls;
    private readonly CloudSetupGate gate;

    /// <param name="storage">The storage client to fetch with, asked at each fetch (the app may be replaced).</param>
    public StorageAssetProvider(AssetLocationKind kind, Func<CloudStorage?> storage, StorageDownloadUrls urls, CloudSetupGate gate)
    {
        Kind = kind;
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
        this.urls = urls ?? throw new ArgumentNullException(nameof(urls));
        this.gate = gate ?? throw new ArgumentNullException(nameof(gate));
    }

    public AssetLocationKind Kind { get; }

    /// <summary>One provider for bundles, one for the catalogue and one for its hash, in that order.</summary>
    public static IReadOnlyList<StorageAssetProvider> ForEveryKind(Func<CloudStorage?> storage, StorageDownloadUrls urls, CloudSetupGate gate) =>
    [
        new(AssetLocationKind.Bundle, storage, urls, gate),
        new(AssetLocationKind.Catalog, storage, urls, gate),
        new(AssetLocationKind.CatalogHash, storage, urls, gate),
    ];

    public bool CanProvide(AssetLocation location) =>
        location.Kind == Kind && StoragePaths.TryParseLocation(location.InternalId, out _, out _);

    public async Task<byte[]> ProvideAsync(AssetLocation location, long maxBytes, CancellationToken ct = default)
    {
        await gate.WhenFinishedAsync(ct).ConfigureAwait(false);
        var client = storage() ?? throw DownloadErrors.NoCloud(location);
        try
        {
            var reference = client.GetReferenceFromUrl(location.InternalId);
            if (location.InternalId.StartsWith("gs://", StringComparison.OrdinalIgnoreCase))
                urls.Record(location.InternalId, await reference.GetDownloadUrlAsync(ct).ConfigureAwait(false));
            return await reference.GetBytesAsync(maxBytes, ct).ConfigureAwait(false);
        }
        catch (CloudException e)
        {
            throw DownloadErrors.FromCloud(location, e);
        }
    }

    public override string ToString() => $"StorageAssetProvider {{ {Kind} }}";
}
