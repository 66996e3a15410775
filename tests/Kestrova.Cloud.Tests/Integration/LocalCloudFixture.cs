/*
 * Starts a real local cloud server on a freshly written seed and hands out client apps for it.
 * Initialization writes the seed folder first and then starts the server on it, so the settings
 * and apps can be used only after that. The apps come in three kinds: not signed in, signed in as
 * a seeded user, or carrying the admin token. Tests that bend the server's clock start a server of
 * their own from the same seed. Disposal stops the shared server and then deletes the folder that
 * holds the data of them all.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Settings;
using Kestrova.LocalCloud;

namespace Kestrova.Cloud.Tests.Integration;

/// <summary>One real local cloud for the integration tests, seeded from a folder written here.</summary>
public sealed class LocalCloudFixture : IAsyncLifetime
{
    public const string AliceEmail = "alice@example.test";
    public const string BobEmail = "bob@example.test";

    /// <summary>
    /// More than one fixture can exist in a run, one for the collection and one for a class, so a
    /// random suffix keeps their folders apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests-" + Guid.NewGuid().ToString("N"));

    // Made per run, as the server's own seeding would: secrets are settings, not constants.
    public string Password { get; } = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
    public string AdminToken { get; } = "admin-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    /// <summary>
    /// Null until InitializeAsync has run; Settings and the app factories read it.
    /// </summary>
    public LocalCloudServer Server { get; private set; } = null!;

    public static readonly byte[] CatalogBytes = """{"bundles":["hair"]}"""u8.ToArray();

    public async Task InitializeAsync() => Server = await StartServerAsync("shared", null);

    /// <summary>Another server on the same seed, for tests that need their own clock on the server.</summary>
    public async Task<LocalCloudServer> StartServerAsync(string name, TimeProvider? clock)
    {
        // The name selects the subfolder for seed and data, so each server needs its own; "shared"
        // is taken by the fixture's server. The caller must stop the server it gets, since
        // DisposeAsync stops only the shared one.
        var seed = Path.Combine(root, name, "seed");
        WriteSeed(seed, Password, AdminToken);
        return await LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(root, name, "data"),
            SeedDirectory = seed,
            Clock = clock,
        });
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before the delete so that it no longer holds files open in the
        // folder.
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

    public CloudSettings Settings => SettingsOf(Server);

    /// <summary>
    /// The server is asked for port 0, so its address is known only once it runs; the settings are
    /// therefore read from the server itself.
    /// </summary>
    public static CloudSettings SettingsOf(LocalCloudServer server) =>
        CloudSettings.ForLocalCloud(server.BaseUrl, server.ProjectId, server.Bucket, server.ApiKey);

    public CloudApp NewApp() => CloudApp.Create(Settings);

    /// <summary>
    /// The caller owns the app and disposes it. One password fits both emails, because the seed
    /// gives the accounts no passwords of their own, only a default.
    /// </summary>
    public async Task<CloudApp> SignedInAsync(string email = AliceEmail)
    {
        var app = NewApp();
        await app.Auth.SignInWithEmailAndPasswordAsync(email, Password);
        return app;
    }

    /// <summary>
    /// An app whose requests carry the server's admin token, standing in for the backend that
    /// writes documents (users never do).
    /// </summary>
    public CloudApp AdminApp() => CloudApp.Create(Settings, new AdminHeader(AdminToken) { InnerHandler = new SocketsHttpHandler() });

    /// <summary>A refresh token as a host would get it from its own sign-in.</summary>
    public async Task<string> HostRefreshTokenAsync(string email)
    {
        // The sign-in endpoint is called directly, without a CloudApp, so the token comes from a
        // session that no client app here knows of.
        using var http = new HttpClient();
        var reply = await http.PostAsync(
            $"{Server.BaseUrl}/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key={Server.ApiKey}",
            new StringContent(new JsonObject { ["email"] = email, ["password"] = Password, ["returnSecureToken"] = true }.ToJsonString(),
                System.Text.Encoding.UTF8, "application/json"));
        // A refused sign-in throws here with its status, before the missing refreshToken property
        // could hide the cause.
        reply.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("refreshToken").GetString()!;
    }

    /// <summary>
    /// Must finish before the server starts on the folder. It writes the accounts and secrets, one
    /// blob and the documents, each in its own place.
    /// </summary>
    private static void WriteSeed(string folder, string password, string adminToken)
    {
        Directory.CreateDirectory(Path.Combine(folder, "documents"));
        Directory.CreateDirectory(Path.Combine(folder, "blobs", "catalog"));
        File.WriteAllText(Path.Combine(folder, "seed.json"), new JsonObject
        {
            ["accounts"] = new JsonArray(
                new JsonObject { ["uid"] = "alice", ["email"] = AliceEmail, ["displayName"] = "Alice" },
                new JsonObject { ["uid"] = "bob", ["email"] = BobEmail, ["displayName"] = "Bob" }),
            ["defaultPassword"] = password,
            ["adminToken"] = adminToken,
        }.ToJsonString());
        File.WriteAllBytes(Path.Combine(folder, "blobs", "catalog", "catalog.json"), CatalogBytes);

        // Encoded with the client's own codec: the server must read what the client writes.
        var t0 = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var docs = new JsonArray();
        // Collects one entry for each document, its path with its encoded fields; they are written
        // together at the end.
        void Add(string path, Dictionary<string, object?> fields) =>
            docs.Add(new JsonObject { ["path"] = path, ["fields"] = ValueCodec.EncodeFields(fields) });

        (string Id, string Type, long Price, string[] Tags, bool Active)[] equips =
        [
            ("e01", "Hair", 10, ["new", "red"], true),
            ("e02", "Skin", 20, ["red"], true),
            ("e03", "Eyes", 30, [], true),
            ("e04", "Hair", 40, ["blue"], true),
            ("e05", "hair", 50, ["new"], true),
            ("e06", "Hair", 60, [], false),
        ];
        // Several fields follow from the index, and the query tests count on them. For e04, i is
        // 3: sequence 4, created on 4 March 2024, heel_height 3, and a null badge because 3 is
        // odd. The "hair" of e05 is lower case, so it is a different value from "Hair", and e06 is
        // the inactive one.
        for (var i = 0; i < equips.Length; i++)
        {
            var e = equips[i];
            Add("equips/" + e.Id, new()
            {
                ["item_code"] = "HR" + e.Id,
                ["type"] = e.Type,
                ["current_price"] = e.Price,
                ["sequence"] = (long)(i + 1),
                ["tags"] = e.Tags.Cast<object?>().ToList(),
                ["is_active"] = e.Active,
                ["is_deleted"] = false,
                ["created_at"] = t0.AddDays(i),
                ["equips_property"] = new Dictionary<string, object?> { ["heel_height"] = (long)i },
                ["routine_superscript_id"] = i % 2 == 0 ? "badge" : null,
            });
        }
        // A catalogue entry whose badge id is a number cannot be read by the records.
        Add("equips/e07", new()
        {
            ["item_code"] = "HRe07", ["type"] = "Hair", ["current_price"] = 70L, ["sequence"] = 7L, ["is_active"] = true,
            ["is_deleted"] = false, ["routine_superscript_id"] = 5L,
        });
        Add("users/alice", new() { ["display_name"] = "Alice", ["stars"] = 100L, ["is_avatar_created"] = null });
        // The seed is written before its server runs, so the reference comes from Offline.Db and
        // not from an app connected to that server.
        Add("inventories/inv-alice", new() { ["owner_id"] = "alice", ["owner_ref"] = Offline.Db.Document("users/alice"), ["is_deleted"] = false });
        // The two entries differ in equipped_by_id, so a filter on that field can tell them apart.
        Add("inventories/inv-alice/equips_collection/c1", new() { ["equip_id"] = "e01", ["equipped_by_id"] = "", ["is_deleted"] = false });
        Add("inventories/inv-alice/equips_collection/c2", new() { ["equip_id"] = "e02", ["equipped_by_id"] = "alice", ["is_deleted"] = false });
        File.WriteAllText(Path.Combine(folder, "documents", "seed.json"), docs.ToJsonString());
    }

    internal sealed class AdminHeader(string token) : DelegatingHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // A header that is already set wins, so the admin token goes only on requests the
            // client left without one.
            request.Headers.Authorization ??= new AuthenticationHeaderValue("Bearer", token);
            return base.SendAsync(request, ct);
        }
    }
}

/// <summary>
/// xUnit reads this class only for its attributes: test classes that name the collection share one
/// fixture, and so one server, and do not run in parallel with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LocalCloudCollection : ICollectionFixture<LocalCloudFixture>
{
    public const string Name = "local cloud";
}
