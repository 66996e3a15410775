using System.Collections.Immutable;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Kestrova.Cloud.Storage;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// Loads assets described by a remote catalogue from bundles fetched through its providers: one asset
/// by address, or every asset that a set of keys (addresses or labels) selects. Bundles live in memory
/// only, shared by the loads that use them, and a load that would take more than the memory budget
/// fails with "Out of memory". Results are built by the decoders the app registers.
/// </summary>
public sealed class RemoteAssetSystem
{
    public const long DefaultMemoryBudgetBytes = 256L * 1024 * 1024;

    private const long MaxCatalogBytes = 64L * 1024 * 1024;
    private const long MaxCatalogHashBytes = 1024;

    private static RemoteAssetSystem? defaultSystem;

    private readonly object gate = new();
    private readonly BundleStore bundles;
    private ImmutableArray<IAssetProvider> providers = [];
    private ImmutableArray<Func<AssetLocation, string>> transforms = [];
    private string? catalogLocation;
    private Task<AssetCatalog>? catalog;
    private SynchronizationContext? completionContext;
    private bool storageHooked;
    private int loadsInFlight;

    public RemoteAssetSystem(long memoryBudgetBytes = DefaultMemoryBudgetBytes)
    {
        bundles = new BundleStore { Budget = memoryBudgetBytes };
    }

    /// <summary>The app's asset system, made on first use.</summary>
    public static RemoteAssetSystem Default
    {
        get
        {
            var current = Volatile.Read(ref defaultSystem);
            return current ?? Interlocked.CompareExchange(ref defaultSystem, new RemoteAssetSystem(), null) ?? defaultSystem!;
        }
    }

    /// <summary>Puts <paramref name="system"/> in place of <see cref="Default"/> (a fresh one when null).</summary>
    public static void SetDefault(RemoteAssetSystem? system) => Volatile.Write(ref defaultSystem, system);

    public AssetDecoders Decoders { get; } = new();

    /// <summary>"gs://bucket/…/catalog.json"; its hash is read from the same path ending in ".hash". Changing it forgets the catalogue read so far.</summary>
    public string? CatalogLocation
    {
        get { lock (gate) return catalogLocation; }
        set
        {
            lock (gate)
            {
                if (catalogLocation == value) return;
                catalogLocation = value;
                catalog = null;
            }
        }
    }

    /// <summary>Where callbacks run and handles change state; null runs them on the worker that finished the load.</summary>
    public SynchronizationContext? CompletionContext
    {
        get => Volatile.Read(ref completionContext);
        set => Volatile.Write(ref completionContext, value);
    }

    /// <summary>The most bundle bytes held at once; a load needing more fails with "Out of memory".</summary>
    public long MemoryBudgetBytes
    {
        get => bundles.Budget;
        set => bundles.Budget = value;
    }

    public long MemoryInUse => bundles.MemoryInUse;

    public IReadOnlyList<string> LoadedBundleNames => bundles.LoadedBundleNames;

    public IReadOnlyList<IAssetProvider> Providers => providers;

    public IReadOnlyList<Func<AssetLocation, string>> LocationTransforms => transforms;

    /// <summary>A load's or item callback's exception; the callbacks after it still run. Without a handler it goes to the trace.</summary>
    public event Action<Exception>? CallbackFailed;

    /// <summary>Appends a provider; locations go to the first provider that accepts them.</summary>
    public void AddProvider(IAssetProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ImmutableInterlocked.Update(ref providers, p => p.Add(provider));
    }

    /// <summary>Appends a location-id transform; each gets the id the previous one made.</summary>
    public void AddLocationTransform(Func<AssetLocation, string> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ImmutableInterlocked.Update(ref transforms, t => t.Add(transform));
    }

    /// <summary>
    /// Hooks cloud storage in: the storage providers of bundles, the catalogue and its hash, and the
    /// transform that puts recorded download URLs in place of "gs://" ids. Only the first call on a system
    /// hooks; later ones add nothing, so hooking before every load costs no work or memory. True when this
    /// call hooked.
    /// </summary>
    public bool HookStorage(Func<CloudStorage?> storage, StorageDownloadUrls urls, CloudSetupGate setupGate)
    {
        ArgumentNullException.ThrowIfNull(urls);
        var added = StorageAssetProvider.ForEveryKind(storage, urls, setupGate);
        lock (gate)
        {
            if (storageHooked) return false;
            storageHooked = true;
            foreach (var provider in added) AddProvider(provider);
            AddLocationTransform(urls.Transform);
            return true;
        }
    }

    /// <summary>The id a location is fetched by, after every transform.</summary>
    public string TransformLocationId(AssetLocation location)
    {
        foreach (var transform in transforms) location = location with { InternalId = transform(location) ?? location.InternalId };
        return location.InternalId;
    }

    public int UsersOfBundle(string bundleName) => bundles.UsersOf(bundleName);

    /// <summary>Loads started and not yet ended (their completion, callbacks included, has not run).</summary>
    public int LoadsInFlight => Volatile.Read(ref loadsInFlight);

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="address"/>; fails with <see cref="InvalidKeyException"/> inside when
    /// there is none.</summary>
    public AssetHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        var typeName = Decoders.TypeNameOf(typeof(T)) ?? typeof(T).Name;
        var handle = new AssetHandle<T>(this, $"\"{address}\" as {typeName}", CompletionContext);
        Start(handle, async () =>
        {
            var decoder = Decoders.For(typeof(T));
            var current = await GetCatalogAsync().ConfigureAwait(false);
            var entry = current.Find(address, decoder.TypeName) ?? throw new InvalidKeyException(address, decoder.TypeName);
            var decoded = await DecodeAllAsync(handle, current, [entry], decoder, null).ConfigureAwait(false);
            return (T)decoded[0];
        });
        return handle;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> that one key selects; <paramref name="callback"/> gets each as it loads.</summary>
    public AssetHandle<IList<T>> LoadAssetsAsync<T>(string key, Action<T>? callback) where T : class =>
        LoadAssetsAsync([key], callback, MergeMode.UseFirst);

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> that the keys select, combined by <paramref name="mode"/>,
    /// in catalogue order per key; <paramref name="callback"/> gets each as it loads, before the handle completes.
    /// Keys that select nothing give an empty list.
    /// </summary>
    public AssetHandle<IList<T>> LoadAssetsAsync<T>(IEnumerable<string> keys, Action<T>? callback, MergeMode mode) where T : class
    {
        ArgumentNullException.ThrowIfNull(keys);
        var keyList = keys.ToList();
        if (keyList.Any(string.IsNullOrEmpty)) throw new ArgumentException("A key is empty.", nameof(keys));
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown merge mode");
        var typeName = Decoders.TypeNameOf(typeof(T)) ?? typeof(T).Name;
        var handle = new AssetHandle<IList<T>>(this, $"[{string.Join(", ", keyList)}] ({mode}) as {typeName}", CompletionContext);
        Start(handle, async () =>
        {
            var decoder = Decoders.For(typeof(T));
            var current = await GetCatalogAsync().ConfigureAwait(false);
            var entries = current.Select(keyList, decoder.TypeName, mode);
            var decoded = await DecodeAllAsync(handle, current, entries, decoder,
                callback is null ? null : o => handle.Post(() => callback((T)o))).ConfigureAwait(false);
            return (IList<T>)decoded.Cast<T>().ToList();
        });
        return handle;
    }

    /// <summary>Releases the handle (see <see cref="AssetHandle.Release"/>).</summary>
    public bool Release(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        return handle.Release();
    }

    /// <summary>
    /// Unloads every bundle in memory, whoever holds it; with <paramref name="unloadAllLoadedObjects"/>
    /// the objects decoded from them that hold resources (textures) are disposed as well.
    /// </summary>
    public void UnloadAllBundles(bool unloadAllLoadedObjects) => bundles.UnloadAll(unloadAllLoadedObjects);

    /// <summary>The catalogue, read once (and again after a failed read or a new <see cref="CatalogLocation"/>).</summary>
    public Task<AssetCatalog> GetCatalogAsync()
    {
        lock (gate)
        {
            if (catalog is { IsFaulted: false, IsCanceled: false }) return catalog;
            var location = catalogLocation
                ?? throw new InvalidOperationException("The asset system has no catalogue location; hook the storage before loading.");
            var reading = Task.Run(() => ReadCatalogAsync(location));
            catalog = reading;
            return reading;
        }
    }

    internal void ReleaseBundle(AssetBundleContent content) => bundles.Release(content);

    internal void LoadEnded() => Interlocked.Decrement(ref loadsInFlight);

    internal void ReportCallbackFailure(Exception e)
    {
        var handlers = CallbackFailed;
        if (handlers is null) Trace.TraceError("An asset callback failed: " + e);
        else handlers(e);
    }

    private void Start<T>(AssetHandle<T> handle, Func<Task<T>> work)
    {
        Interlocked.Increment(ref loadsInFlight);
        _ = Task.Run(() => Run(handle, work));
    }

    private static async Task Run<T>(AssetHandle<T> handle, Func<Task<T>> work)
    {
        try
        {
            handle.Complete(await work().ConfigureAwait(false), null);
        }
        catch (Exception e)
        {
            handle.Complete(null, new AssetLoadException(handle.Description, e));
        }
    }

    private async Task<List<object>> DecodeAllAsync(AssetHandle handle, AssetCatalog current, IReadOnlyList<CatalogEntry> entries,
        AssetDecoders.Decoder decoder, Action<object>? each)
    {
        var needed = current.BundlesFor(entries);
        handle.SetSteps(1 + needed.Count + entries.Count);
        handle.StepDone();
        var loads = needed.Select(b => bundles.AcquireAsync(b, FetchAsync)).ToList();
        Exception? failure = null;
        foreach (var load in loads)
        {
            try
            {
                handle.Hold(await load.ConfigureAwait(false));
                handle.StepDone();
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }
        if (failure is not null) throw failure;

        object Resolve(string address, Type type)
        {
            var referenced = Decoders.For(type);
            var entry = current.Find(address, referenced.TypeName)
                ?? throw new AssetDecodeException($"The catalogue has no {referenced.TypeName} at \"{address}\", which another asset refers to.");
            var bundle = handle.HeldBundle(entry.BundleName)
                ?? throw new AssetDecodeException($"The {referenced.TypeName} \"{address}\" is in the bundle \"{entry.BundleName}\", which the referring " +
                    "bundle does not depend on.");
            return bundle.Decode(entry.Address, entry.BundleAddress, referenced, Resolve);
        }

        var results = new List<object>(entries.Count);
        foreach (var entry in entries)
        {
            var decoded = handle.HeldBundle(entry.BundleName)!.Decode(entry.Address, entry.BundleAddress, decoder, Resolve);
            results.Add(decoded);
            handle.StepDone();
            each?.Invoke(decoded);
        }
        return results;
    }

    private async Task<AssetCatalog> ReadCatalogAsync(string location)
    {
        var hashId = location.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? location[..^5] + ".hash" : location + ".hash";
        var hashLocation = new AssetLocation(AssetLocationKind.CatalogHash, hashId, hashId, "catalogue hash");
        var catalogLocation = new AssetLocation(AssetLocationKind.Catalog, location, location, "catalogue");
        var hash = Encoding.ASCII.GetString(await FetchAsync(hashLocation, MaxCatalogHashBytes).ConfigureAwait(false)).Trim();
        var bytes = await FetchAsync(catalogLocation, MaxCatalogBytes).ConfigureAwait(false);
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), hash, StringComparison.OrdinalIgnoreCase))
            throw DownloadErrors.Corrupt(catalogLocation, "its content does not match its hash file");
        try
        {
            return AssetCatalog.Parse(bytes);
        }
        catch (FormatException e)
        {
            throw DownloadErrors.Corrupt(catalogLocation, e.Message, e);
        }
    }

    private Task<byte[]> FetchAsync(AssetLocation location, long maxBytes)
    {
        location = location with { InternalId = TransformLocationId(location) };
        var provider = providers.FirstOrDefault(p => p.CanProvide(location))
            ?? throw new InvalidOperationException($"No provider of the asset system fetches {location.PrimaryId}; hook the storage before loading.");
        return provider.ProvideAsync(location, maxBytes);
    }
}
