/*
 * Dresses a full avatar, photographs it twice with one camera, and recolours only the hair in
 * between, so that the difference between the photos can be put down to the tint. The checks count
 * pixels instead of comparing with a stored picture: enough of the frame must be opaque, and the
 * second photo must hold clearly more red. A software renderer is installed for each test and
 * released after it.
 */
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>The whole chain at once: dress the avatar from the pack, tint it, take its photo, and keep the picture to look at.</summary>
[Collection(DemoPackCollection.Name)]
public class AvatarPhotoLookTests : EngineTest
{
    public const string PhotoFile = "avatar-dressed-tinted.png";

    private readonly DemoPackFixture pack;
    private readonly SoftwareRenderer renderer = new(64, 64);

    public AvatarPhotoLookTests(DemoPackFixture pack)
    {
        this.pack = pack;
        Graphics.Renderer = renderer;
    }

    public override void Dispose()
    {
        // The base teardown goes first, while the renderer that Graphics still refers to is alive.
        base.Dispose();
        renderer.Dispose();
    }

    /// <summary>
    /// Counts opaque pixels whose red exceeds both green and blue by more than 80. The hair tint
    /// E0524F (224, 82, 79) passes, since 224 &gt; 162 and 224 &gt; 159; the earlier 4A3128 (74,
    /// 49, 40) does not. The sums are done in int, so adding 80 cannot wrap.
    /// </summary>
    private static int Reddish(DecodedImage image)
    {
        int n = 0;
        for (int i = 0; i < image.Rgba.Length; i += 4)
            if (image.Rgba[i + 3] == 255 && image.Rgba[i] > image.Rgba[i + 1] + 80 && image.Rgba[i] > image.Rgba[i + 2] + 80) n++;
        return n;
    }

    [Fact]
    public void The_dressed_and_tinted_avatar_photographs_as_a_full_figure()
    {
        var stage = AvatarStage.Create(pack);
        var colors = ColorsManager.GetInstance();
        var dressed = new List<EquipAssetSO>();
        foreach (var code in pack.Config.DefaultEquipAssets) dressed.Add(pack.Bundles.Asset(code));
        foreach (var type in new[] { EquipType.Hair, EquipType.Trousers, EquipType.Shoes, EquipType.Coat, EquipType.Glasses })
            dressed.Add(pack.FullItem(type));
        foreach (var asset in dressed) stage.EquipSystem.Equip(asset, asset.skinType);
        // Entries are keyed by type, so if a default and a full item share one, the later full
        // item's record is kept.
        foreach (var asset in dressed.Where(a => a.equipType is EquipType.Hair or EquipType.Eyes or EquipType.Skin))
            stage.Equips.selectedEquipsDict[asset.equipType] = new EquipAssetItemModel
            {
                EquipType = asset.equipType,
                ItemCode = asset.name,
                EquipAsset = asset,
                Record = new EquipsRecord { CanCustomColor = true },
            };
        colors.defaultColorsDict[EquipType.Skin] = new EquipSelectedColorRecord(null, null, "F1C8AC");
        colors.defaultColorsDict[EquipType.Eyes] = new EquipSelectedColorRecord(null, null, "3F7FBF");
        colors.defaultColorsDict[EquipType.Hair] = new EquipSelectedColorRecord(null, null, "4A3128");
        colors.defaultColorsDict[EquipType.Eyebrow] = new EquipSelectedColorRecord(null, null, "4A3128");
        colors.defaultColorsDict[EquipType.Mouth] = new EquipSelectedColorRecord(null, null, "DE6170");
        colors.UpdateAllColor();

        var camera = PhotoCameras.FullBody(512, isUsingAlpha: true);
        camera.SceneObject.SetActive(false);
        // This baseline is needed because other parts count as red as well, such as the mouth
        // colour DE6170 (222, 97, 112).
        var plain = ImageCodec.Decode(Await(ExportPNGService.ExportPNG(camera)));

        colors.ColorSelected(new EquipSelectedColorRecord("F6A6A5", "EB7C7A", "E0524F"), EquipType.Hair);
        var png = Await(ExportPNGService.ExportPNG(camera));
        var path = Path.Combine(AppContext.BaseDirectory, PhotoFile);
        // The file is written before the checks, so a failing run still leaves the picture to look
        // at.
        File.WriteAllBytes(path, png);
        var photo = ImageCodec.Decode(png);

        int opaque = 0;
        for (int i = 3; i < photo.Rgba.Length; i += 4) if (photo.Rgba[i] == 255) opaque++;
        // Too few opaque pixels would mean missing body parts, too many a filled background. At
        // 512 by 512 the range is 26214 to 131072.
        Assert.InRange(opaque, photo.Width * photo.Height / 10, photo.Width * photo.Height / 2);
        Assert.True(Reddish(photo) > Reddish(plain) + 2000, $"red hair should show in {path}");
    }

    private static byte[] Await(Task<byte[]> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted), "the export never finished");
        // GetResult rethrows the export's own exception, where Task.Result would wrap it in an
        // AggregateException.
        return task.GetAwaiter().GetResult();
    }
}
