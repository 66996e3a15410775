using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Content;
using Kestrova.LocalCloud;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>
/// The demo pack served by a real local cloud (documents and the bucket with its bundles), one
/// signed-in app per demo account, and the cloud services started once, as the scene would.
/// </summary>
public sealed class EquipsCloudFixture : IAsyncLifetime
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "kestrova-equips-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, CloudApp> apps = new();

    public DemoPackFixture Pack { get; } = new();

    public LocalCloudServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = data,
            SeedDirectory = Pack.Folder,
        });
        var settings = CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey);
        foreach (var user in new[] { "alice@kestrova.test", "bob@kestrova.test", "carol@kestrova.test" })
        {
            var app = CloudApp.Create(settings);
            await app.Auth.SignInWithEmailAndPasswordAsync(user, new PackOptions().DefaultPassword);
            apps[app.Auth.CurrentUser!.Uid] = app;
        }
        CloudApp.SetDefaultInstance(apps["user-alice"]);
        Assert.True(await FirebaseService.Init(), "the cloud services did not start");
        CloudApp.SetDefaultInstance(null);
    }

    public CloudApp App(string uid) => apps[uid];

    /// <summary>The scene's type lists, by member name in the configuration.</summary>
    public static List<EquipType> Types(IEnumerable<string> names) => names.Select(Enum.Parse<EquipType>).ToList();

    public async Task DisposeAsync()
    {
        foreach (var app in apps.Values) app.Dispose();
        await Server.StopAsync();
        Pack.Dispose();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }
}

[CollectionDefinition(Name)]
public sealed class EquipsCloudCollection : ICollectionFixture<EquipsCloudFixture>
{
    public const string Name = "Equips on the local cloud";
}
