using System.Collections.Concurrent;
using System.Security.Cryptography;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Content;
using Kestrova.Content.Seed;
using Kestrova.LocalCloud;

namespace Kestrova.Avatar.Tests.Data;

/// <summary>
/// One local cloud per test class, seeded with <see cref="DataSeed"/> and the demo pack's query indexes,
/// its clock held at <see cref="ServerNow"/>, and one signed-in app per seeded account.
/// </summary>
public class DataCloudFixture : IAsyncLifetime
{
    public static readonly DateTimeOffset ServerNow = new(2031, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);

    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-data-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentDictionary<string, CloudApp> apps = new();
    private readonly ConcurrentQueue<string> log = new();

    /// <summary>What the server logged so far.</summary>
    public IReadOnlyList<string> LogLines => log.ToList();

    // Made per run, as the seed's own settings would be: passwords are never constants.
    public string Password { get; } = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public LocalCloudServer Server { get; private set; } = null!;

    public CloudSettings Settings => CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey);

    protected virtual bool WithCatalogue => true;

    public async Task InitializeAsync()
    {
        var seed = Path.Combine(root, "seed");
        DataSeed.Write(seed, Password, WithCatalogue);
        PackFiles.WriteJson(Path.Combine(seed, SeedIndexes.FileName), SeedIndexes.Json());
        Server = await LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(root, "data"),
            SeedDirectory = seed,
            Clock = new FixedClock(ServerNow),
            Log = log.Enqueue,
        });
        foreach (var uid in DataSeed.Accounts)
            apps[uid] = await SignInAsync(uid, null);
    }

    /// <summary>The app signed in as <paramref name="uid"/>, shared by the tests of the class.</summary>
    public CloudApp App(string uid) => apps[uid];

    /// <summary>An app of this cloud that nobody signed in to.</summary>
    public CloudApp Anonymous() => apps.GetOrAdd("", _ => CloudApp.Create(Settings));

    /// <summary>A new app signed in as <paramref name="uid"/> whose requests go through <paramref name="handler"/>.</summary>
    public async Task<CloudApp> SignInAsync(string uid, HttpMessageHandler? handler)
    {
        var app = CloudApp.Create(Settings, handler);
        await app.Auth.SignInWithEmailAndPasswordAsync(DataSeed.Email(uid), Password);
        return app;
    }

    public async Task DisposeAsync()
    {
        foreach (var app in apps.Values) app.Dispose();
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
