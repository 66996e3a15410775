/*
 * Runs one long end-to-end test. The constructor starts a local server, signs in and installs the
 * global app and asset system; the test then loads, equips, tints and photographs the avatar. Load
 * and OnWorker both step frames while they wait, because work that continues on the main thread
 * would otherwise stall. Photos are judged by their pixels: Changed finds where two shots differ,
 * and Share tells what part of those pixels passes a colour test. Storage must be hooked to asset
 * delivery before the first load, and the catalogue read before worn items are matched to records.
 */
using System.Text.Json;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.LocalCloud;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>
/// From the cloud to the photos, as a signed-in user sees it: the local cloud seeded with the demo pack,
/// every picture the avatar wears loaded by address from its bucket over HTTP, the outfit put on by the
/// skeleton assembly, hair and skin tinted with the cloud's palettes, and both photos taken.
/// </summary>
[Collection(DemoPackCollection.Name)]
public sealed class DressFromCloudTests : EngineTest
{
    private const string Email = "alice@kestrova.test";
    /// <summary>
    /// The eight bytes with which the PNG standard begins a file, compared with the start of each
    /// exported photo.
    /// </summary>
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly DemoPackFixture pack;
    private readonly SoftwareRenderer renderer = new(64, 64);
    /// <summary>
    /// The GUID gives each test instance its own data directory, so no server state carries over
    /// from an earlier run.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "kestrova-dress-from-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly LocalCloudServer server;
    private readonly CloudApp app;

    public DressFromCloudTests(DemoPackFixture pack)
    {
        this.pack = pack;
        Graphics.Renderer = renderer;
        (server, app) = OnWorker(async () =>
        {
            // Port 0 leaves the choice of a free port to the system, which is why the client
            // settings are read from the started server rather than fixed here.
            var started = await LocalCloudServer.StartAsync(new LocalCloudOptions { Port = 0, DataDirectory = data, SeedDirectory = pack.Folder });
            var signedIn = CloudApp.Create(CloudSettings.ForLocalCloud(started.BaseUrl, started.ProjectId, started.Bucket, started.ApiKey));
            await signedIn.Auth.SignInWithEmailAndPasswordAsync(Email, SeedPassword(pack.Folder, Email));
            return (started, signedIn);
        });
        CloudApp.SetDefaultInstance(app);
        RemoteAssetSystem.SetDefault(new RemoteAssetSystem());
        // The flag is static, so an earlier test in the same process may have set it already; Init
        // runs only when it is still unset.
        if (!FirebaseService.CloudSetupFinished) Assert.True(OnWorker(FirebaseService.Init), "the cloud services did not start");
    }

    public override void Dispose()
    {
        base.Dispose();
        renderer.Dispose();
        app.Dispose();
        // No frames are stepped here, so a continuation posted to the main thread would never run
        // while this line blocks. Starting the stop on a worker avoids that. The client is
        // disposed before its server, and the data folder goes last, once the server has stopped
        // using it.
        Task.Run(() => server.StopAsync()).GetAwaiter().GetResult();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }

    [Fact]
    public void An_avatar_dressed_from_the_cloud_is_photographed_in_its_outfit_and_colours()
    {
        var stage = AvatarStage.Create(pack);
        var config = pack.Config;
        // Comes before the first Load, which depends on asset delivery being able to reach the
        // storage bucket.
        AssetDeliveryService.GetInstance().HookFirebaseStorage2AssetDelivery();

        // Nothing the figure wears comes from the local pack: bodies, blank picture and items arrive by address.
        var system = stage.EquipSystem;
        system.empty = Load<Sprite>(config.EmptySprite);
        system.nude = Load<EquipAssetSO>(config.BodyAssets["nude"]);
        system.nude_underwear = Load<EquipAssetSO>(config.BodyAssets["nude_underwear"]);
        system.special00 = Load<EquipAssetSO>(config.BodyAssets["special00"]);
        system.special01 = Load<EquipAssetSO>(config.BodyAssets["special01"]);
        // The local pack supplies just the name here; the asset object that is worn comes back
        // from the cloud under that name.
        var hair = Load<EquipAssetSO>(pack.FullItem(EquipType.Hair).name);
        // The order of this list is the order of equipping: base pieces first, then the defaults,
        // then hair, trousers and shoes, so a later item of a type replaces an earlier one.
        var outfit = config.BasePieces.Concat(config.DefaultEquipAssets).Select(Load<EquipAssetSO>)
            .Append(hair).Append(Load<EquipAssetSO>(pack.FullItem(EquipType.Trousers).name)).Append(Load<EquipAssetSO>(pack.FullItem(EquipType.Shoes).name))
            .ToList();

        var (catalogue, palettes) = OnWorker(async () =>
        {
            var store = FirestoreDataManager.Instance;
            // The second call runs only if the first returned true, so the user is loaded before
            // the equipment catalogue.
            Assert.True(await store.GetCurrentUser("user-alice") && await store.GetEquipsData(), "the catalogue did not load");
            var colours = await FiresotreDataService.GetEquipsColorsSettingRecord();
            return (store.AllEquips.ToList(), colours!.Extra![EquipsColorsSettingRecord.DocumentName]);
        });

        // Base pieces are put on over the "nude" body whatever their own skin type says; other
        // items bring their own.
        foreach (var asset in outfit) system.Equip(asset, config.BasePieces.Contains(asset.name) ? "nude" : asset.skinType);
        // Sprite positions follow the slot order of the hair hook: index 0 is the back hair, index
        // 1 the front.
        Assert.Equal(hair.sprites[0].Texture.Name, stage.Shows("hair_back"));
        Assert.Equal(hair.sprites[1].Texture.Name, stage.Shows("hair_front"));

        // In the filter below, the pattern groups as (Hair or Skin) and then "not a base piece",
        // so the exclusion covers both types. Single also demands exactly one catalogue record for
        // each item code.
        var colors = ColorsManager.GetInstance();
        // The base body is no catalogue item; the skin and hair items are, and their records allow recolouring.
        foreach (var asset in outfit.Where(a => a.equipType is EquipType.Hair or EquipType.Skin && !config.BasePieces.Contains(a.name)))
            stage.Equips.selectedEquipsDict[asset.equipType] = new EquipAssetItemModel
            {
                EquipType = asset.equipType,
                ItemCode = asset.name,
                EquipAsset = asset,
                Record = catalogue.Single(r => r.ItemCode == asset.name),
            };
        var hairColours = palettes.Where(p => p.ColorSettingCode!.StartsWith("CL_HR")).SelectMany(p => p.ColorSettings!).ToList();
        // Scores a colour by how far red exceeds the stronger of the other two channels: (0.8,
        // 0.2, 0.1) scores 0.6, while the brighter but pale (1, 0.9, 0.9) scores 0.1. This picks a
        // distinct red that the pixel test can recognise; blue is chosen the same way.
        var red = hairColours.MaxBy(c => Rgb(c).R - MathF.Max(Rgb(c).G, Rgb(c).B))!;
        var blue = hairColours.MaxBy(c => Rgb(c).B - MathF.Max(Rgb(c).R, Rgb(c).G))!;
        // Takes the darkest skin tone, the one with the lowest sum of channels.
        var skin = palettes.Single(p => p.ColorSettingCode == "CL_SK").ColorSettings!.MinBy(c => Rgb(c).R + Rgb(c).G + Rgb(c).B)!;
        colors.ColorSelected(skin, EquipType.Skin);
        colors.ColorSelected(red, EquipType.Hair);

        var full = PhotoCameras.FullBody(256, isUsingAlpha: true);
        var head = PhotoCameras.Head(160, isUsingAlpha: true);
        // Both camera objects are inactive, so the pictures have to come from the export call and
        // not from ordinary frames.
        full.SceneObject.SetActive(false);
        head.SceneObject.SetActive(false);
        var manager = new SceneObject("ExportPNGCameraManager").AddComponent<ExportPNGCameraManager>();
        manager.AvatarFullBodyShotCamera = full;
        manager.AvatarHeadShotCamera = head;
        var (fullPng, redHeadPng) = Photos(manager);

        // Kept beside the test binary, to look at.
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "dress-from-cloud-full.png"), fullPng);
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "dress-from-cloud-head.png"), redHeadPng);
        Assert.Equal(PngSignature, fullPng[..8]);
        Assert.Equal(PngSignature, redHeadPng[..8]);
        var fullPhoto = ImageCodec.Decode(fullPng);
        var redHead = ImageCodec.Decode(redHeadPng);
        Assert.Equal((256, 256), (fullPhoto.Width, fullPhoto.Height));
        Assert.Equal((160, 160), (redHead.Width, redHead.Height));
        Assert.Equal(ColorsManager.ParseColorCode(skin.RenderCodeBot), stage.Slot("face").Color);

        // The hair is where the photo changes when only the hair tint does; there it wears each tint in turn.
        colors.ColorSelected(blue, EquipType.Hair);
        var blueHead = ImageCodec.Decode(Photos(manager).Head);
        var hairPixels = Changed(redHead, blueHead);
        // For the 160 by 160 head photo the limit is 25600 / 20 = 1280 pixels, so the colour
        // shares below rest on a real area of hair and not on a few stray pixels.
        Assert.True(hairPixels.Count > redHead.Width * redHead.Height / 20, $"only {hairPixels.Count} pixels changed with the hair tint");
        // Nine tenths of the changed pixels must have red more than 30 above the stronger of green
        // and blue: (120, 60, 50) passes since 120 > 90. The remaining tenth leaves room for
        // outlines and shading.
        Assert.True(Share(hairPixels, i => redHead.Rgba[i] > Math.Max(redHead.Rgba[i + 1], redHead.Rgba[i + 2]) + 30) > 0.9,
            "the hair should be red in the first head photo");
        Assert.True(Share(hairPixels, i => blueHead.Rgba[i + 2] > Math.Max(blueHead.Rgba[i], blueHead.Rgba[i + 1]) + 20) > 0.9,
            "the hair should be blue in the second head photo");

        // A new reference shot is needed because the hair has turned blue since the first
        // full-body photo; comparing with that one would count the hair as part of the coat.
        var before = ImageCodec.Decode(Photos(manager).Full);
        var coat = Load<EquipAssetSO>(pack.FullItem(EquipType.Coat).name);
        system.Equip(coat, coat.skinType);
        var after = ImageCodec.Decode(Photos(manager).Full);
        // The limit is 65536 / 50 = 1310 in whole numbers, so at least 1311 pixels must change.
        Assert.True(Changed(before, after).Count > after.Width * after.Height / 50, "the full-body photo should show the coat");
    }

    /// <summary>Full body, then head, each in its own frame, awaited from a worker as the save sequence does.</summary>
    private (byte[] Full, byte[] Head) Photos(ExportPNGCameraManager manager) => OnWorker(async () =>
        (await ExportPNGService.ExportPNG(manager.AvatarFullBodyShotCamera!), await ExportPNGService.ExportPNG(manager.AvatarHeadShotCamera!)));

    /// <summary>
    /// Steps frames until the callback has stored the handle. The status is checked before the
    /// result is read, so a failed load shows up as a failed assertion and not as a null asset.
    /// </summary>
    private static T Load<T>(string address) where T : class
    {
        AssetHandle<T>? delivered = null;
        AssetDeliveryService.GetInstance().LoadAssetAsync<T>(address, h => delivered = h);
        Assert.True(StepUntil(() => delivered != null, 20000), $"\"{address}\" never arrived from the cloud");
        Assert.Equal(AsyncOperationStatus.Succeeded, delivered!.Status);
        return delivered.Result!;
    }

    /// <summary>Runs cloud work off the main thread while frames keep the main thread's continuations going.</summary>
    private static T OnWorker<T>(Func<Task<T>> work)
    {
        var task = Task.Run(work);
        Assert.True(StepUntil(() => task.IsCompleted, 30000), "the cloud did not answer");
        // Rethrows the work's own exception, including a failed assertion inside it, without
        // wrapping it in an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    private static string SeedPassword(string packFolder, string email)
    {
        using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(packFolder, "seed.json")));
        var account = seed.RootElement.GetProperty("accounts").EnumerateArray().Single(a => a.GetProperty("email").GetString() == email);
        // An account's own password takes precedence; the seed's default applies to accounts
        // without one.
        return account.TryGetProperty("password", out var own) ? own.GetString()! : seed.RootElement.GetProperty("defaultPassword").GetString()!;
    }

    /// <summary>
    /// Reads the same colour code that the face slot is checked against, so choosing a colour and
    /// checking it use one value.
    /// </summary>
    private static Color Rgb(EquipsColorRecord entry) => ColorsManager.ParseColorCode(entry.RenderCodeBot);

    /// <summary>Byte offsets of the opaque pixels that differ clearly between two photos of one size.</summary>
    private static List<int> Changed(DecodedImage a, DecodedImage b)
    {
        var changed = new List<int>();
        // Pixels take four bytes in the order red, green, blue, alpha; the stored offset is that
        // of the red byte, so callers reach green and blue at +1 and +2.
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            // Sums the three channel differences: (200, 40, 30) against (60, 50, 180) gives 140 +
            // 10 + 150 = 300 and counts, while a sum of exactly 40 does not. Half-transparent edge
            // pixels are left out by the alpha test.
            int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
            if (a.Rgba[i + 3] == 255 && b.Rgba[i + 3] == 255 && d > 40) changed.Add(i);
        }
        return changed;
    }

    /// <summary>
    /// The cast avoids integer division. An empty list yields NaN, which fails any "greater than"
    /// check rather than passing it.
    /// </summary>
    private static double Share(List<int> pixels, Func<int, bool> holds) => pixels.Count(holds) / (double)pixels.Count;
}
