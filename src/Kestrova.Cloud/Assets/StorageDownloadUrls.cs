using System.Collections.Concurrent;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// The download URLs that storage gave for "gs://" locations, shared by the storage providers (which
/// record them) and the location-id transform (which puts them in place of the location).
/// </summary>
public sealed class StorageDownloadUrls
{
    private readonly ConcurrentDictionary<string, string> urls = new(StringComparer.Ordinal);

    /// <summary>The URLs the app's storage hook records into.</summary>
    public static StorageDownloadUrls Shared { get; } = new();

    public int Count => urls.Count;

    public void Record(string location, Uri url) => urls[location] = url.AbsoluteUri;

    public bool TryGet(string location, out string url) => urls.TryGetValue(location, out url!);

    /// <summary>The location-id transform: a location with a recorded URL becomes that URL; others pass unchanged.</summary>
    public string Transform(AssetLocation location) => urls.TryGetValue(location.InternalId, out var url) ? url : location.InternalId;

    public void Clear() => urls.Clear();
}
