/*
 * Generates the demo pack into a temp folder, starts a local cloud seeded with it and signs in its
 * first demo user. The pack has to be complete before the server starts, and the app is built from
 * what the running server reports. Server and App are null until InitializeAsync has finished;
 * DisposeAsync closes both and then removes the folder.
 */
using System.Security.Cryptography;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Content;
using Kestrova.Content.Seed;
using Kestrova.LocalCloud;

namespace Kestrova.Avatar.Tests.Assets;

/// <summary>A local cloud seeded with the generated demo pack, and its first demo user signed in.</summary>
public sealed class DemoAssetCloudFixture : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-demo-assets-tests-" + Guid.NewGuid().ToString("N"));

    public LocalCloudServer Server { get; private set; } = null!;

    public CloudApp App { get; private set; } = null!;

    /// <summary>
    /// Points into the folder the pack was generated to, so tests can read the catalogue from disk
    /// and compare it with what the service delivers.
    /// </summary>
    public string BlobsFolder => Path.Combine(root, "pack", DemoPackGenerator.BlobsFolder);

    public async Task InitializeAsync()
    {
        // The same random password becomes the pack's default and is used for the sign-in below,
        // so the two must not drift apart.
        var password = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var pack = Path.Combine(root, "pack");
        DemoPackGenerator.Generate(pack, new PackOptions { DefaultPassword = password, WritePreview = false });
        Server = await LocalCloudServer.StartAsync(new LocalCloudOptions { Port = 0, DataDirectory = Path.Combine(root, "data"), SeedDirectory = pack });
        App = CloudApp.Create(CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey));
        await App.Auth.SignInWithEmailAndPasswordAsync(DemoAccounts.Users[0].Email, password);
    }

    public async Task DisposeAsync()
    {
        App.Dispose();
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
}
