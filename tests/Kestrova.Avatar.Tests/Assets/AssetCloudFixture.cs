/*
 * Runs a local cloud server over a throwaway temp folder and signs one account in to it, for test
 * classes that take it as a class fixture. InitializeAsync writes the seed files and the asset
 * pack, starts the server on them, then builds the app from the address, ids and key the running
 * server reports. Server and App stay null until that has finished. DisposeAsync closes the app
 * before the server and deletes the folder last.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.LocalCloud;

namespace Kestrova.Avatar.Tests.Assets;

/// <summary>A local cloud whose bucket holds <see cref="AssetPack"/>, and an app signed in to it.</summary>
public sealed class AssetCloudFixture : IAsyncLifetime
{
    private const string Email = "mia@example.test";

    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-asset-delivery-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string password = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public LocalCloudServer Server { get; private set; } = null!;

    public CloudApp App { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var seed = Path.Combine(root, "seed");
        Directory.CreateDirectory(Path.Combine(seed, "documents"));
        File.WriteAllText(Path.Combine(seed, "seed.json"), new JsonObject
        {
            ["accounts"] = new JsonArray(new JsonObject { ["uid"] = "mia", ["email"] = Email }),
            ["defaultPassword"] = password,
            ["adminToken"] = "admin-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)),
        }.ToJsonString());
        File.WriteAllText(Path.Combine(seed, "documents", "seed.json"), "[]");
        // Port 0 is the usual way to ask for any free port, so the address is read back from
        // Server.BaseUrl after the start.
        var options = new LocalCloudOptions { Port = 0, DataDirectory = Path.Combine(root, "data"), SeedDirectory = seed };
        // The catalogue is written for options.Bucket, the name the server is started with, and
        // before StartAsync receives the seed folder.
        AssetPack.Write(Path.Combine(seed, "blobs"), options.Bucket);
        Server = await LocalCloudServer.StartAsync(options);
        App = CloudApp.Create(CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey));
        await App.Auth.SignInWithEmailAndPasswordAsync(Email, password);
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
