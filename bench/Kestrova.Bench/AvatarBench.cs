/*
 * Measures dressing and photographing an avatar on a small scene built in code. Run boots the
 * engine and installs a software renderer, Stage builds the scene around the skeleton from Rig,
 * and Equipping and Photo then work in turn on the same EquipSystem. Nothing steps the engine by
 * itself here, so asynchronous photos move on only while the Run overload for tasks calls
 * EngineRuntime.Step. Slot names tie the parts together: Rig creates them and Stage hands the same
 * ones to the equip hooks.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Bench.Reference;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Bench;

/// <summary>
/// The avatar assembly as the customisation scene drives it: putting on an item whose attachments are
/// cached and one never worn before, and full-body photos of 1024x1024 and 512x512 against the same
/// render with the earlier encoder.
/// </summary>
public sealed class AvatarBench : IBenchGroup
{
    private const string Group = "avatar";
    private const int SlotsPerType = 4;
    private static readonly int[] PhotoSizes = [1024, 512];

    /// <summary>
    /// The order sets the rows of the figure from the bottom up, Hair lowest, because Rig gives row
    /// r the height 40 + r * 90.
    /// </summary>
    private static readonly EquipType[] Types =
    [
        EquipType.Hair, EquipType.Eyes, EquipType.Mouth, EquipType.Hat, EquipType.Glasses,
        EquipType.Tshirt, EquipType.Coat, EquipType.Trousers, EquipType.Shoes, EquipType.Wrist,
    ];

    public string Name => Group;

    public void Run(BenchReport report)
    {
        // Console logging is switched off so that writing log lines does not count in the timings.
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
        using var renderer = new SoftwareRenderer(64, 64);
        Graphics.Renderer = renderer;
        try
        {
            var equipSystem = Stage();
            Equipping(report, equipSystem);
            Photo(report, equipSystem);
        }
        finally
        {
            // The renderer is global state, so it is cleared before the using declaration disposes
            // it on leaving the method.
            Graphics.Renderer = null;
            EngineRuntime.Shutdown();
        }
    }

    private static void Equipping(BenchReport report, EquipSystem equipSystem)
    {
        var cached = Item(EquipType.Hair, "HRbench-cached", seed: 0);
        // This first call, outside the timing, does the work for a new item, so the measured calls
        // find its attachments cached.
        equipSystem.Equip(cached, "nude");
        var equipCached = BenchReport.MedianMs(() => equipSystem.Equip(cached, "nude"), 200);
        report.Figure(Group, "equip_cached_item_us", equipCached * 1000, "us");

        // Each new item brings pictures of its own, so every run clones and premultiplies afresh.
        var fresh = new Queue<EquipAssetSO>(Enumerable.Range(1, 80).Select(i => Item(EquipType.Coat, $"CTbench-{i}", seed: i)));
        // Each call takes one item from the queue, and Dequeue throws when it is empty, so the 80
        // items must cover all the calls made here; raise that number along with the run counts.
        var equipNew = BenchReport.MedianMs(() => equipSystem.Equip(fresh.Dequeue(), "nude"), 60, 5);
        report.Figure(Group, "equip_new_item_us", equipNew * 1000, "us");
        // The floor of 1e-6 ms keeps the ratio finite if the cached time is measured as zero.
        report.Figure(Group, "equip_new_vs_cached", equipNew / Math.Max(equipCached, 1e-6), "x");
        EngineRuntime.Step();
    }

    private static void Photo(BenchReport report, EquipSystem equipSystem)
    {
        // Fills all ten rows before the photos, so the pictures show a fully dressed figure and
        // not just the hair and coat left by Equipping.
        foreach (var type in Types) equipSystem.Equip(Item(type, $"{type}-photo", seed: (int)type), "nude");
        foreach (int size in PhotoSizes)
        {
            var camera = PhotoCamera(size);
            // The two lambdas below leave their latest output here, for the size comparison and
            // for the separate encoding measurement.
            byte[] png = [], reference = [];
            var (photo, before) = PairedTiming.MedianMs(
                () => png = Run(ExportPNGService.ExportPNG(camera)),
                () => reference = Run(ReferencePhoto(camera)),
                rounds: 11);
            report.Figure(Group, $"photo_{size}_ms", photo, "ms");
            report.Figure(Group, $"photo_{size}_reference_ms", before, "ms");
            // Reference time over present time, so a value above 1 means the present export is
            // faster; in the size ratio below, a value under 1 means a smaller file.
            report.Figure(Group, $"photo_{size}_speedup", before / Math.Max(photo, 1e-6), "x");
            report.Figure(Group, $"photo_{size}_size_vs_reference", png.Length / (double)reference.Length, "x");
            // Decoding the finished photo gives the encoder real picture data, so encoding is
            // timed without the rendering and the frame waits.
            var pixels = ImageCodec.Decode(png).Rgba;
            report.Figure(Group, $"encode_{size}_ms", BenchReport.MedianMs(() => ImageCodec.EncodePng(size, size, pixels, withAlpha: true), 11, 2), "ms");
            // Each size has its own camera; destroying it and stepping once keeps it out of the
            // next size's frames.
            SceneObject.Destroy(camera.SceneObject);
            EngineRuntime.Step();
        }
    }

    /// <summary>
    /// Drives an export to its end from synchronous code: the task waits for engine frames, and
    /// only these steps produce them, so blocking on it directly would hang. GetResult rethrows the
    /// export's own exception, not an AggregateException.
    /// </summary>
    private static byte[] Run(Task<byte[]> export)
    {
        while (!export.IsCompleted) EngineRuntime.Step();
        return export.GetAwaiter().GetResult();
    }

    /// <summary>The photo as it was made before: the same frames and read-back, the earlier encoder.</summary>
    private static async Task<byte[]> ReferencePhoto(ExportPNGCamera camera)
    {
        await Frames.SwitchToMainThread();
        // PhotoCamera leaves the object inactive, so it is switched on, given a frame and read
        // only at the end of that frame, when the picture has been drawn. It is switched off again
        // afterwards so that each repetition starts alike.
        camera.SceneObject.SetActive(true);
        await Frames.NextFrame();
        await Frames.EndOfFrame();
        var texture = camera.TargetTexture!;
        var png = ReferencePngEncoder.Encode(texture.Width, texture.Height, texture.ReadPixels(Graphics.Renderer), camera.IsUsingAlpha);
        camera.SceneObject.SetActive(false);
        return png;
    }

    /// <summary>The avatar's part of the scene: dispatcher, equips manager, skeleton with its run-time skin, assembly.</summary>
    private static EquipSystem Stage()
    {
        // One SkeletonData instance serves both the animation and the EquipSystem, so both speak
        // of the same slots.
        var data = Rig();
        new SceneObject("MainThreadController").AddComponent<MainThreadController>();
        new SceneObject("EquipsManager").AddComponent<EquipsManager>();
        var avatar = new SceneObject("Avatar");
        var skeleton = avatar.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        skeleton.AnimationName = "idle";
        var visuals = avatar.AddComponent<EquipsVisualsComponent>();
        visuals.skeletonAnimation = skeleton;

        var equipSystem = new SceneObject("EquipSystem").AddComponent<EquipSystem>();
        equipSystem.skeletonAnimation = skeleton;
        equipSystem.skeletonDataAsset = data;
        equipSystem.target = visuals;
        equipSystem.empty = new Sprite(new Texture2D(4, 4, name: "empty"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "empty");
        // Each type covers its row of four slots, such as Hat_0 to Hat_3, and only the first of
        // them can be coloured.
        equipSystem.equippables = Types.Select(type => new EquipSystem.EquipHook
        {
            type = type,
            slotsToEquip = Enumerable.Range(0, SlotsPerType).Select(i => SlotName(type, i)).ToList(),
            slotsToColor = [SlotName(type, 0)],
        }).ToList();
        // One frame runs with all components in place before the first item is put on.
        EngineRuntime.Step();
        return equipSystem;
    }

    private static ExportPNGCamera PhotoCamera(int size)
    {
        var obj = new SceneObject("AvatarFullBodyShotCamera");
        // The height 4.4 is close to the middle of the figure, whose pictures reach from -3 to 893
        // in skeleton units, or about nine scene units.
        obj.Transform.LocalPosition = new Vector3(0, 4.4f, 0);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = new RenderTexture(size, size, $"full-body-{size}");
        var export = obj.AddComponent<ExportPNGCamera>();
        export.PhotoType = PhotoType.FullBody;
        export.IsUsingAlpha = true;
        obj.SetActive(false);
        return export;
    }

    /// <summary>
    /// The one source of slot names; Rig and Stage must both use it, or the hooks would name slots
    /// the skeleton lacks.
    /// </summary>
    private static string SlotName(EquipType type, int i) => $"{type}_{i}";

    /// <summary>Ten rows of four slots, one row per equip type, stacked into a figure about nine units high.</summary>
    private static SkeletonData Rig()
    {
        var data = new SkeletonData { Name = "bench-avatar" };
        var atlas = new Atlas();
        var page = atlas.AddPage(new AtlasPage("base.png", Premultiplier.CreatePremultipliedCopy(Picture(64, 64, 99)), premultipliedAlpha: true));
        var region = atlas.AddRegion(new AtlasRegion(page, "base", 0, 0, 64, 64));
        data.Atlases.Add(atlas);
        var root = data.AddBone("root");
        var skin = data.AddSkin(new Skin(SkeletonData.DefaultSkinName));
        var timelines = new List<Timeline>();
        for (int row = 0; row < Types.Length; row++)
        {
            var bone = data.AddBone($"row{row}", root);
            bone.Y = 40 + row * 90;
            // The turn goes from 0 to 2 and back to 0, so the idle animation ends in the pose it
            // began with.
            timelines.Add(new RotateTimeline(bone.Index).AddFrame(0, 0).AddFrame(1, 2, Curve.Bezier(0.25f, 0, 0.75f, 1)).AddFrame(2, 0));
            for (int i = 0; i < SlotsPerType; i++)
            {
                var name = SlotName(Types[row], i);
                var slot = data.AddSlot(name, bone, name);
                // The four columns stand at X = -150, -50, 50 and 150. Widths of 96 at a spacing
                // of 100, and heights of 86 at 90, leave gaps of 4 between neighbours.
                skin.SetAttachment(slot.Index, name, new RegionAttachment(name, "base")
                {
                    Region = region, X = (i - 1.5f) * 100, Width = 96, Height = 86,
                });
            }
        }
        data.AddAnimation(new Animation("idle", timelines));
        return data;
    }

    /// <summary>
    /// Gives each sprite its own picture seed: item seed 1 uses 4 to 7 and seed 2 uses 8 to 11, so
    /// items with different seeds share none.
    /// </summary>
    private static EquipAssetSO Item(EquipType type, string name, int seed) => new()
    {
        name = name,
        equipType = type,
        sprites = Enumerable.Range(0, SlotsPerType)
            .Select(i => new Sprite(Picture(128, 112, seed * SlotsPerType + i), new Rect(0, 0, 128, 112), new Vector2(0.5f, 0.5f), $"{name}/{i}"))
            .ToList(),
    };

    /// <summary>A soft-edged disc, so cloning, drawing and encoding work on real alpha rather than solid blocks.</summary>
    private static Texture2D Picture(int width, int height, int seed)
    {
        var texture = new Texture2D(width, height, name: $"picture{seed}");
        // The remainders keep each channel within 0.3 to 0.9 while varying the tint: seed 7 gives
        // 0.6, 0.6, 0.7. Tints repeat after 60 seeds, though each call still makes a new texture.
        var tint = new Color(0.3f + seed % 5 * 0.15f, 0.8f - seed % 3 * 0.2f, 0.4f + seed % 4 * 0.1f, 1);
        var centre = new Vector2(width / 2f, height / 2f);
        // The shorter side sets the radius, so a 128x112 picture has a disc of radius 56 and clear
        // columns 8 pixels wide at left and right.
        float radius = Math.Min(width, height) / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                // Alpha is full up to three quarters of the radius, 0.5 at d = 0.875, and 0 from
                // the rim outwards.
                texture.SetPixel(x, y, tint.WithAlpha(Math.Clamp((1 - d) * 4, 0, 1)));
            }
        return texture;
    }
}
