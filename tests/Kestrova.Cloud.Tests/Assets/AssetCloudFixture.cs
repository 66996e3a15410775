/*
 * Starts a local cloud server over seeded temp files and gives the asset tests signed-in apps and
 * asset systems that load from it. InitializeAsync writes the account, the documents and the test
 * pack's blobs before it starts the server, and DisposeAsync stops the server and removes the
 * folder. A test usually calls SignedInAsync, passes the app to NewSystem, then awaits the handle
 * itself or through Ended when it expects a failure. The collection at the end shares one server
 * among the test classes that name it, while NewSystem builds a separate asset system per call.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using Kestrova.LocalCloud;

namespace Kestrova.Cloud.Tests.Assets;

/// <summary>A real local cloud whose bucket holds <see cref="TestPack"/>, and asset systems hooked to it.</summary>
public sealed class AssetCloudFixture : IAsyncLifetime
{
    public const string Email = "alice@example.test";
    private const string Bucket = "kestrova-assets-test.appspot.com";

    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-asset-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Random for each fixture; the same value is seeded as the default password and used by
    /// SignedInAsync, so the two uses must stay together.
    /// </summary>
    private readonly string password = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public LocalCloudServer Server { get; private set; } = null!;

    public string CatalogLocation => $"gs://{Server.Bucket}/assets/catalog.json";

    public async Task InitializeAsync()
    {
        var seed = Path.Combine(root, "seed");
        Directory.CreateDirectory(Path.Combine(seed, "documents"));
        File.WriteAllText(Path.Combine(seed, "seed.json"), new JsonObject
        {
            ["accounts"] = new JsonArray(new JsonObject { ["uid"] = "alice", ["email"] = Email }),
            ["defaultPassword"] = password,
            ["adminToken"] = "admin-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)),
        }.ToJsonString());
        File.WriteAllText(Path.Combine(seed, "documents", "seed.json"), "[]");
        TestPack.Write(Path.Combine(seed, "blobs"), Bucket);
        // Port 0 lets the operating system choose a free port, so the address is known only from
        // Server after this call, which is why Settings is computed on demand.
        Server = await LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(root, "data"),
            SeedDirectory = seed,
            Bucket = Bucket,
        });
    }

    public async Task DisposeAsync()
    {
        // The server stops first, because the data it holds open under the root could otherwise
        // block the delete.
        await Server.StopAsync();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a temp folder behind.
        }
    }

    public CloudSettings Settings => CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey);

    public async Task<CloudApp> SignedInAsync()
    {
        var app = CloudApp.Create(Settings);
        await app.Auth.SignInWithEmailAndPasswordAsync(Email, password);
        return app;
    }

    /// <summary>An asset system that reads this cloud's catalogue through <paramref name="app"/>'s storage, as the app's hook sets it up.</summary>
    public RemoteAssetSystem NewSystem(CloudApp app, CloudSetupGate? gate = null, StorageDownloadUrls? urls = null,
        long budget = RemoteAssetSystem.DefaultMemoryBudgetBytes)
    {
        var system = new RemoteAssetSystem(budget) { CatalogLocation = $"gs://{app.Settings.StorageBucket}/assets/catalog.json" };
        // Without a gate from the caller the system gets one that is already finished, so its
        // loads start without waiting.
        Hook(system, app, gate ?? Open(), urls ?? new StorageDownloadUrls());
        TestDecoders.RegisterAll(system.Decoders);
        return system;
    }

    /// <summary>
    /// True when this call added the hook, false when the system already had it.
    /// </summary>
    public static bool Hook(RemoteAssetSystem system, CloudApp app, CloudSetupGate gate, StorageDownloadUrls urls) =>
        system.HookStorage(() => app.Storage, urls, gate);

    /// <summary>The handle once it has ended, whichever way.</summary>
    public static async Task<T> Ended<T>(T handle) where T : AssetHandle
    {
        // Only a load failure is swallowed here; another kind of exception still fails the test.
        try
        {
            await handle.Task;
        }
        catch (AssetLoadException)
        {
            // The test reads the status and the error.
        }
        return handle;
    }

    /// <summary>The words of the first failed download in the handle's error chain, or null.</summary>
    public static string? DownloadError(AssetHandle handle)
    {
        // Walks from the outermost exception inward. A null result lets a test tell an unknown key
        // or missing decoder from a download that went wrong.
        for (var e = handle.OperationException; e is not null; e = e.InnerException)
            if (e is RemoteProviderException remote) return remote.WebRequestResult.Error;
        return null;
    }

    private static CloudSetupGate Open()
    {
        var gate = new CloudSetupGate();
        gate.MarkFinished();
        return gate;
    }
}

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so tests that share this server
/// run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AssetCloudCollection : ICollectionFixture<AssetCloudFixture>
{
    public const string Name = "asset cloud";
}
