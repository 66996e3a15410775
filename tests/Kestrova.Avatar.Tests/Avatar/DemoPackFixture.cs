using System.Diagnostics;
using Kestrova.Content;
using Kestrova.Content.Scene;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>
/// The generated demo pack, made once for all avatar tests: the avatar skeleton with its atlas, the
/// scene configuration and every asset object of the bundles, ready for the skeleton assembly.
/// </summary>
public sealed class DemoPackFixture : IDisposable
{
    public DemoPackFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "kestrova-avatar-tests-" + Guid.NewGuid().ToString("N"));
        DemoPackGenerator.Generate(Folder, new PackOptions { WritePreview = false });
        var avatarDir = Path.Combine(Folder, DemoPackGenerator.AvatarFolder);
        Config = SceneConfiguration.Load(Path.Combine(avatarDir, SceneConfiguration.FileName));
        var atlas = AtlasJson.Read(File.ReadAllText(Path.Combine(avatarDir, Config.Atlas)),
            page => TextureImages.LoadTexture(File.ReadAllBytes(Path.Combine(avatarDir, page.ImageFile ?? page.Name)), page.Name));
        SkeletonData = SkeletonJson.Read(File.ReadAllText(Path.Combine(avatarDir, Config.Skeleton)), atlas);
        Bundles = DemoBundles.Load(Path.Combine(Folder, DemoPackGenerator.BlobsFolder));
    }

    public string Folder { get; }
    public SceneConfiguration Config { get; }
    public SkeletonData SkeletonData { get; }
    public DemoBundles Bundles { get; }

    public Sprite Empty => Bundles.Sprite(Config.EmptySprite);

    /// <summary>The photo booth's backdrops, with their pictures from beside the skeleton.</summary>
    public IReadOnlyList<BoothBackdrop> Backdrops => Config.Backdrops.Select(b => new BoothBackdrop(b.Name,
        () => TextureImages.LoadTexture(File.ReadAllBytes(Path.Combine(Folder, DemoPackGenerator.AvatarFolder, b.Image)), b.Name), b.WorldId)).ToList();

    public EquipAssetSO Body(string skinType) => Bundles.Asset(Config.BodyAssets[skinType]);

    /// <summary>The first catalogue item of a type whose sprites fill every slot of the type.</summary>
    public EquipAssetSO FullItem(EquipType type) =>
        Bundles.Assets.Values.First(a => a.equipType == type && a.sprites.Count == Hook(type).slotsToEquip.Count && a.sprites.All(s => s != null));

    public EquipSystem.EquipHook Hook(EquipType type) => Hooks().First(h => h.type == type);

    /// <summary>The scene's hook table, as the customisation scene sets it up.</summary>
    public List<EquipSystem.EquipHook> Hooks() => Config.EquipHooks.Select(h => new EquipSystem.EquipHook
    {
        type = Enum.Parse<EquipType>(h.Type),
        slotsToEquip = [.. h.SlotsToEquip],
        slotsToColor = [.. h.SlotsToColor],
        realatedSkinSlots = [.. h.RealatedSkinSlots],
        skin = h.Skin,
    }).ToList();

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException e) { Debug.WriteLine($"could not delete {Folder}: {e.Message}"); }
    }
}

[CollectionDefinition(Name)]
public sealed class DemoPackCollection : ICollectionFixture<DemoPackFixture>
{
    public const string Name = "Demo pack";
}
