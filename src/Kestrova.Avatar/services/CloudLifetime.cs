using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;

/// <summary>
/// The shared state the module keeps in the cloud layer, which knows no engine: the published app, the
/// asset system and the download URLs it learnt. They join the engine's lifetime registry as soon as the
/// module is loaded, before any of its code could publish or read them, so a run never inherits an app,
/// a catalogue or a URL of a server from the run before.
/// </summary>
internal static class CloudLifetime
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Only registers resets; the module is loaded by our own program and tests alone.")]
    internal static void Register()
    {
        // The host owns its app and disposes it; a new run only stops seeing it.
        LifetimeRegistry.Register(typeof(CloudApp), () => CloudApp.SetDefaultInstance(null));
        LifetimeRegistry.Register(typeof(RemoteAssetSystem), () => RemoteAssetSystem.SetDefault(null));
        LifetimeRegistry.Register(typeof(StorageDownloadUrls), StorageDownloadUrls.Shared.Clear);
    }
}
