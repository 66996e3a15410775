/*
 * Measures the cost of animating, drawing, repacking and cloning for a synthetic avatar built
 * entirely in memory. DressedAvatar makes the skeleton data and a skin whose pictures come from
 * Picture, and Run puts that skin on one skeleton and uses it for the pose and draw timings. The
 * steps in Run depend on each other: the pose loop leaves the bones where both draw measurements
 * find them, and the repack produces the skin for the second draw. A single drawer and renderer
 * serve both skins, which keeps the comparison to the textures.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;

namespace Kestrova.Bench;
using Skeleton = Kestrova.Skeleton.Skeleton;

/// <summary>
/// A dressed avatar of 40 slots, each item on a texture of its own as cloned from pictures: posing, drawing it
/// before and after repacking the skin into one texture, the repack itself, and cloning.
/// </summary>
public sealed class SkeletonBench : IBenchGroup
{
    private const string Group = "skeleton";
    private const int Slots = 40;

    public string Name => Group;

    public void Run(BenchReport report)
    {
        var (data, dressed) = DressedAvatar(new PictureCache());
        var skeleton = new Skeleton(data);
        skeleton.SetSkin(dressed);
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(data);
        state.SetAnimation(0, "idle", true);
        var drawer = new SkeletonDrawer(skeleton);
        using var renderer = new SoftwareRenderer(512, 512);
        var toPixels = SkeletonDrawer.SkeletonToPixels(new Vector2(256, 480));

        var pose = BenchReport.MedianMs(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The order matters: time advances, the animation sets the bones' local values,
                // and only then are world transforms computed from them.
                state.Update(1 / 60f);
                state.Apply(skeleton);
                skeleton.UpdateWorldTransform();
            }
        });
        // One sample holds 100 poses, so milliseconds times 1000 over 100 is microseconds per
        // pose: a 2 ms sample reports 20.
        report.Figure(Group, "pose_40_bones_us", pose * 1000 / 100, "us");

        // Clearing is part of each timed draw, so its fixed cost is in both the separate and the
        // repacked figure and pulls their ratio a little towards 1.
        void Draw()
        {
            renderer.Clear(Color.Clear);
            drawer.Draw(renderer, toPixels, Color.White);
        }

        var separate = BenchReport.MedianMs(Draw);
        report.Figure(Group, "draw_40_slots_40_textures_ms", separate, "ms");
        report.Figure(Group, "draw_calls_40_textures", drawer.LastDrawCalls, "calls");

        RepackedSkin? repacked = null;
        // Each run overwrites repacked, and the skin drawn below is the one from the last run.
        var repack = BenchReport.MedianMs(() => repacked = dressed.GetRepackedSkin("Repacked skin"), 10, 1);
        report.Figure(Group, "repack_40_pieces_ms", repack, "ms");
        report.Figure(Group, "repack_texture_side", Math.Max(repacked!.Texture.Width, repacked.Texture.Height), "px");

        // The slots take their attachments from the new skin when they are reset. Bones are not
        // reset, so the second draw shows the same posture as the first.
        skeleton.SetSkin(repacked.Skin);
        skeleton.SetSlotsToSetupPose();
        var single = BenchReport.MedianMs(Draw);
        report.Figure(Group, "draw_40_slots_repacked_ms", single, "ms");
        report.Figure(Group, "draw_calls_repacked", drawer.LastDrawCalls, "calls");
        // The lower bound keeps a time of zero from dividing into infinity.
        report.Figure(Group, "draw_40_textures_vs_repacked", separate / Math.Max(single, 1e-6), "x");

        var template = (RegionAttachment)data.DefaultSkin!.GetAttachment(0, "slot0")!;
        var sprite = new Sprite(Picture(64, 64, 0), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.2f), "item");
        var cache = new PictureCache();
        // The same sprite and cache are used throughout, so the first clone fills the cache and
        // the following ones find the texture there. A sample of 1 ms over 1000 clones is 1 us
        // each.
        var clone = BenchReport.MedianMs(() => { for (int i = 0; i < 1000; i++) template.GetRemappedClone(sprite, cache: cache); });
        report.Figure(Group, "clone_cached_texture_us", clone * 1000 / 1000, "us");
    }

    /// <summary>A tree of 40 bones with a region on each, and a skin wearing 40 items of 48 to 96 pixels.</summary>
    private static (SkeletonData Data, Skin Dressed) DressedAvatar(PictureCache cache)
    {
        var data = new SkeletonData { Name = "bench-avatar" };
        var atlasTexture = Picture(256, 256, 99);
        var atlas = new Atlas();
        // The copy's colours are already multiplied by alpha, and the page has to be flagged to
        // match, or blending would treat them wrongly.
        var page = atlas.AddPage(new AtlasPage("base.png", Premultiplier.CreatePremultipliedCopy(atlasTexture), premultipliedAlpha: true));
        var baseRegion = atlas.AddRegion(new AtlasRegion(page, "base", 0, 0, 64, 64));
        data.Atlases.Add(atlas);

        var root = data.AddBone("root");
        var bones = new List<BoneData> { root };
        var timelines = new List<Timeline>();
        var skin = data.AddSkin(new Skin(SkeletonData.DefaultSkinName));
        for (int i = 0; i < Slots; i++)
        {
            // Three children per bone, with the root at index 0: i = 0 to 2 hang on the root, 3 to
            // 5 on bone0, and 39 on bone12. As i / 3 never exceeds i, the parent is already in the
            // list.
            var parent = bones[i / 3];
            var bone = data.AddBone($"bone{i}", parent);
            bone.X = 20 + i % 5;
            bone.Rotation = (i % 7 - 3) * 15;
            bones.Add(bone);
            var slot = data.AddSlot($"slot{i}", bone, $"slot{i}");
            skin.SetAttachment(slot.Index, slot.Name, new RegionAttachment(slot.Name, "base") { Region = baseRegion, X = 10, Width = 48, Height = 48 });
            // Swings by 5 to 7 degrees and is back at 0 after two seconds, so the looped animation
            // has no jump where it restarts.
            timelines.Add(new RotateTimeline(bone.Index).AddFrame(0, 0).AddFrame(1, 5 + i % 3, Curve.Bezier(0.25f, 0, 0.75f, 1)).AddFrame(2, 0));
        }
        data.AddAnimation(new Animation("idle", timelines));

        var dressed = new Skin("Equips");
        // Starts from the base attachments, then replaces them slot by slot under the same index
        // and name. The loop index serves as slot index because slots are added in that order.
        dressed.AddSkin(skin);
        for (int i = 0; i < Slots; i++)
        {
            // Integer division spreads the sizes: 48 for i = 0, 49 for i = 1 and 94 for i = 39, so
            // the repack has pieces of different sizes to place.
            int size = 48 + i * 48 / Slots;
            var picture = new Sprite(Picture(size, size, i), new Rect(0, 0, size, size), new Vector2(0.5f, 0.3f), $"item{i}");
            var template = (RegionAttachment)skin.GetAttachment(i, $"slot{i}")!;
            dressed.SetAttachment(i, $"slot{i}", template.GetRemappedClone(picture, cache: cache));
        }
        return (data, dressed);
    }

    /// <summary>A soft-edged disc, so drawing and copying work on real alpha rather than solid blocks.</summary>
    private static Texture2D Picture(int width, int height, int seed)
    {
        var texture = new Texture2D(width, height, name: $"picture{seed}");
        var tint = new Color(0.3f + seed % 5 * 0.15f, 0.8f - seed % 3 * 0.2f, 0.5f, 1);
        var centre = new Vector2(width / 2f, height / 2f);
        float radius = Math.Min(width, height) / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Distance of the pixel's centre from the middle, as a share of the radius. Alpha
                // stays 1 up to 0.75 and then falls evenly to 0 at the rim: 0.9 gives 0.4, and
                // corners beyond 1 are clamped to 0.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                texture.SetPixel(x, y, tint.WithAlpha(Math.Clamp((1 - d) * 4, 0, 1)));
            }
        return texture;
    }
}
