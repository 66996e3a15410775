using System.Text.Json;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.LocalCloud;
using Kestrova.Testing;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// A local cloud of one test's own, seeded with the demo pack, so that what the test buys or is charged
/// reaches no other test; the module's app talks to it through a link that can fail on purpose, and the
/// test reads what the cloud holds beside it, as the same user, over a sound connection.
/// </summary>
public sealed class PurchaseCloud : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "kestrova-purchase-" + Guid.NewGuid().ToString("N"));
    private readonly string seedFolder;
    private readonly List<CloudApp> apps = [];
    private CloudApp? observer;

    /// <summary>Starts the server; call from a worker, as it waits on the network.</summary>
    public PurchaseCloud(string seedFolder)
    {
        this.seedFolder = seedFolder;
        Server = Task.Run(() => LocalCloudServer.StartAsync(new LocalCloudOptions { Port = 0, DataDirectory = data, SeedDirectory = seedFolder }))
            .GetAwaiter().GetResult();
    }

    public LocalCloudServer Server { get; }

    public FaultyLink Link { get; } = new();

    /// <summary>The clock of the module's app: its waits before trying a request again are recorded here and take no wall time.</summary>
    public SteppedClock Clock { get; } = new();

    /// <summary>The module's app for <paramref name="uid"/>, signed in through the link; the user's reads beside it follow.</summary>
    public CloudApp SignIn(string uid)
    {
        observer = Create(uid, null);
        return Create(uid, Link);
    }

    public Task<long> StarsAsync(string uid) => FieldAsync<long>("users/" + uid, "stars");

    public async Task<T> FieldAsync<T>(string path, string field)
    {
        var doc = await Observer.Firestore.Document(path).GetSnapshotAsync().ConfigureAwait(false);
        return doc.ContainsField(field) ? doc.GetValue<T>(field)! : default!;
    }

    /// <summary>How many copies of the catalogue item <paramref name="equipId"/> the inventory holds.</summary>
    public async Task<int> CopiesAsync(string inventoryId, string equipId)
    {
        var copies = await Observer.Firestore.Collection($"inventories/{inventoryId}/equips_collection").GetSnapshotAsync().ConfigureAwait(false);
        return copies.Count(c => c.ContainsField("equip_id") && c.GetValue<string>("equip_id") == equipId);
    }

    public Task<byte[]> DownloadAsync(string url) => Observer.Storage.GetReferenceFromUrl(url).GetBytesAsync(5 * 1024 * 1024);

    public Task<long> GrantAsync(string uid, long stars) => Server.GrantStarsAsync(uid, stars);

    private CloudApp Observer => observer ?? throw new InvalidOperationException("nobody is signed in yet");

    private CloudApp Create(string uid, HttpMessageHandler? network)
    {
        var app = CloudApp.Create(CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey), network,
            network is null ? null : Clock);
        apps.Add(app);
        var email = uid["user-".Length..] + "@kestrova.test";
        Task.Run(() => app.Auth.SignInWithEmailAndPasswordAsync(email, Password(email))).GetAwaiter().GetResult();
        return app;
    }

    private string Password(string email)
    {
        using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(seedFolder, "seed.json")));
        var account = seed.RootElement.GetProperty("accounts").EnumerateArray().Single(a => a.GetProperty("email").GetString() == email);
        return account.TryGetProperty("password", out var own) ? own.GetString()! : seed.RootElement.GetProperty("defaultPassword").GetString()!;
    }

    public void Dispose()
    {
        foreach (var app in apps) app.Dispose();
        Link.Dispose();
        Task.Run(() => Server.StopAsync()).GetAwaiter().GetResult();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }
}
