using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Desktop.Cloud;
using Kestrova.LocalCloud;

namespace Kestrova.Bench;

/// <summary>
/// The demo pack served by a local cloud of its own in a temporary folder, with Alice signed in: what the scene
/// benches measure against. Disposing stops the cloud and removes the folder.
/// </summary>
internal sealed class DemoCloud : IDisposable
{
    private readonly string folder;

    public DemoPack Pack { get; }
    public LocalCloudServer Server { get; }
    public CloudApp App { get; }

    private DemoCloud(string folder, DemoPack pack, LocalCloudServer server, CloudApp app)
    {
        this.folder = folder;
        Pack = pack;
        Server = server;
        App = app;
    }

    public static DemoCloud Start(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kestrova-bench-{name}-" + Guid.NewGuid().ToString("N"));
        var pack = DemoPack.Ensure(Path.Combine(folder, "pack"));
        var server = LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(folder, "cloud"),
            SeedDirectory = pack.Folder,
        }).GetAwaiter().GetResult();
        var app = CloudApp.Create(CloudSettings.ForLocalCloud(server.BaseUrl, server.ProjectId, server.Bucket, server.ApiKey));
        var alice = pack.Accounts().Accounts.Single(a => a.Email == "alice@kestrova.test");
        app.Auth.SignInWithEmailAndPasswordAsync(alice.Email, alice.Password).GetAwaiter().GetResult();
        return new DemoCloud(folder, pack, server, app);
    }

    public void Dispose()
    {
        App.Dispose();
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }
}
