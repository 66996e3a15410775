using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kestrova.Avatar.Tests.Data;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Engine.Images;
using Kestrova.LocalCloud;

namespace Kestrova.Avatar.Tests.Scenes;

/// <summary>
/// A local cloud whose worlds cover the dressing room's cases: Dana has three avatars in "w-three" (her twin, a soul
/// with a photo, one without), no twin in "w-notwin", only her twin in "w-one" and, in "w-bad", souls whose pictures
/// are no image or too large; Olga has no photos at all; Gina can sign in but has no user record; Vic only visits.
/// </summary>
public sealed class DressingRoomCloudFixture : IAsyncLifetime
{
    public const string Bucket = "kestrova-demo.appspot.com";
    public static readonly string[] Accounts = ["dana", "olga", "gina", "vic"];

    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-dressing-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, CloudApp> apps = new();
    private readonly string password = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public LocalCloudServer Server { get; private set; } = null!;

    public CloudApp App(string uid) => apps[uid];

    public async Task InitializeAsync()
    {
        var seed = Path.Combine(root, "seed");
        WriteSeed(seed);
        Server = await LocalCloudServer.StartAsync(new LocalCloudOptions { Port = 0, DataDirectory = Path.Combine(root, "data"), SeedDirectory = seed });
        foreach (var uid in Accounts)
        {
            var app = CloudApp.Create(CloudSettings.ForLocalCloud(Server.BaseUrl, Server.ProjectId, Server.Bucket, Server.ApiKey));
            await app.Auth.SignInWithEmailAndPasswordAsync(uid + "@example.test", password);
            apps[uid] = app;
        }
    }

    private void WriteSeed(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "documents"));
        var photos = Path.Combine(folder, "blobs", "souls", "body_photo");
        Directory.CreateDirectory(photos);
        foreach (var (name, colour) in new[] { ("dana", (byte)200), ("dana-twin", (byte)150), ("dana-nova", (byte)90), ("dana-solo", (byte)40) })
            File.WriteAllBytes(Path.Combine(photos, name + ".png"), Picture(colour));
        File.WriteAllText(Path.Combine(photos, "dana-broken.png"), "this is no picture");
        var huge = new byte[1024 * 1024 + 1];
        Picture(10).CopyTo(huge, 0);
        File.WriteAllBytes(Path.Combine(photos, "dana-huge.png"), huge);

        File.WriteAllText(Path.Combine(folder, "seed.json"), new JsonObject
        {
            ["accounts"] = new JsonArray(Accounts.Select(uid => (JsonNode)new JsonObject { ["uid"] = uid, ["email"] = uid + "@example.test" }).ToArray()),
            ["defaultPassword"] = password,
        }.ToJsonString());

        var docs = new JsonArray
        {
            SeedValues.Document("users/dana", User("Dana", "souls/body_photo/dana.png")),
            SeedValues.Document("users/olga", User("Olga", null)),
            SeedValues.Document("users/vic", User("Vic", null)),
            Soul("dana-twin", "dana", "w-three", "Dana", twin: true, Gs("dana-twin")),
            // A download URL as a save stores it: the host and its opening token do not matter to a signed-in reader.
            Soul("dana-nova", "dana", "w-three", "Nova", twin: false,
                $"http://127.0.0.1:9/v0/b/{Bucket}/o/souls%2Fbody_photo%2Fdana-nova.png?alt=media&token=stale"),
            Soul("dana-pip", "dana", "w-three", "Pip", twin: false, null),
            Soul("dana-rex", "dana", "w-notwin", "Rex", twin: false, Gs("dana-nova")),
            Soul("dana-solo", "dana", "w-one", "Solo", twin: true, Gs("dana-solo")),
            Soul("dana-broken", "dana", "w-bad", "Broken", twin: false, Gs("dana-broken")),
            Soul("dana-huge", "dana", "w-bad", "Huge", twin: false, Gs("dana-huge")),
            Soul("dana-missing", "dana", "w-bad", "Missing", twin: false, Gs("dana-not-there")),
            Soul("olga-kit", "olga", "w-dark", "Kit", twin: false, null),
        };
        File.WriteAllText(Path.Combine(folder, "documents", "seed.json"), docs.ToJsonString());
    }

    private static string Gs(string name) => $"gs://{Bucket}/souls/body_photo/{name}.png";

    private static Dictionary<string, object?> User(string name, string? photo) => new()
    {
        ["display_name"] = name,
        ["email"] = name.ToLowerInvariant() + "@example.test",
        ["stars"] = 100L,
        ["is_avatar_created"] = photo != null,
        ["avatar_photo_path"] = photo == null ? null : $"gs://{Bucket}/{photo}",
        ["is_avatar_photo_uploaded"] = photo != null,
    };

    private static JsonObject Soul(string id, string owner, string world, string name, bool twin, string? photo) =>
        SeedValues.Document("souls/" + id, new()
        {
            ["name"] = name,
            ["created_by"] = new SeedRef("users/" + owner),
            ["world_id"] = world,
            ["is_twin"] = twin,
            ["is_deleted"] = false,
            ["is_avatar_created"] = photo != null,
            ["avatar_photo_path"] = photo,
            ["is_avatar_photo_uploaded"] = photo != null,
        });

    /// <summary>A small portrait picture of one shade, so a test can tell the cards' photos apart.</summary>
    public static byte[] Picture(byte shade)
    {
        const int w = 6, h = 10;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = shade;
            rgba[i + 1] = (byte)(255 - shade);
            rgba[i + 2] = 128;
            rgba[i + 3] = 255;
        }
        return ImageCodec.EncodePng(w, h, rgba, withAlpha: true);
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
