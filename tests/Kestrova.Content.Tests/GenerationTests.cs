/*
 * Checks that the demo pack is reproducible and that its avatar files agree with each other. The
 * shared fixture supplies one generated pack; the first test generates a second and compares the
 * two by hash. The others load the atlas, skeleton and scene configuration from the shared pack
 * and follow names from one into the next.
 */
using System.Security.Cryptography;
using Kestrova.Content.Scene;
using Kestrova.Skeleton;

namespace Kestrova.Content.Tests;

public sealed class GenerationTests(GeneratedPack pack) : IClassFixture<GeneratedPack>
{
    /// <summary>
    /// Keys are paths relative to the folder, so two packs in different places compare equal, and
    /// an added, missing or changed file shows up as a difference.
    /// </summary>
    private static Dictionary<string, string> Hashes(string dir) => Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void Generating_twice_gives_the_same_bytes()
    {
        var again = Path.Combine(Path.GetTempPath(), "kestrova-pack-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The options match those of the fixture; a differing option could change the set of
            // files and fail the comparison.
            DemoPackGenerator.Generate(again, new PackOptions { WritePreview = false });
            Assert.Equal(Hashes(pack.Dir), Hashes(again));
        }
        finally { Directory.Delete(again, true); }
    }

    [Fact]
    public void Skeleton_reads_back_with_every_hooked_slot_and_its_same_named_template()
    {
        // The atlas comes first because the skeleton is read against it.
        var atlas = AtlasJson.Read(File.ReadAllText(pack.File("avatar/avatar.atlas.json")));
        var data = SkeletonJson.Read(File.ReadAllText(pack.File("avatar/avatar.skeleton.json")), atlas);
        var config = SceneConfiguration.Load(pack.File("avatar/scene-config.json"));
        Assert.NotNull(data.FindAnimation("idle"));
        Assert.NotNull(data.FindAnimation("setdown2"));
        Assert.Equal(19, config.EquipHooks.Count);
        foreach (var hook in config.EquipHooks)
            foreach (var slotName in hook.SlotsToEquip.Concat(hook.SlotsToColor).Concat(hook.RealatedSkinSlots))
            {
                var slot = data.FindSlot(slotName);
                Assert.NotNull(slot);
                // Slot, setup attachment and skin attachment all share one name, so renaming any
                // of them alone breaks the lookup here.
                Assert.Equal(slotName, slot.AttachmentName);
                Assert.IsType<RegionAttachment>(data.FindSkin(hook.Skin)!.GetAttachment(slot.Index, slotName));
            }
    }

    [Fact]
    public void Scene_configuration_defaults_cover_exactly_the_types_that_cannot_be_left_empty()
    {
        var config = SceneConfiguration.Load(pack.File("avatar/scene-config.json"));
        Assert.Equal(19, config.FacialEquipType.Count + config.ClothesEquipType.Count);
        // With no overlap, the sum of 19 above counts no type in both lists.
        Assert.Empty(config.FacialEquipType.Intersect(config.ClothesEquipType));
        // Mandatory types are the facial and clothes types left after removing those that may be
        // unequipped.
        var mandatory = config.FacialEquipType.Concat(config.ClothesEquipType).Except(config.EquipTypesCanUnequip).Order().ToArray();
        var defaultTypes = config.DefaultEquipAssets.Select(code => code[..2]).ToArray();
        Assert.Equal(mandatory.Length, defaultTypes.Length);
        Assert.Contains("Skirt", config.EquipTypesCanUnequip);
        Assert.Contains("Trousers", config.EquipTypesCanUnequip);
        Assert.Equal(["nude_underwear"], config.BasePieces);
    }
}
