/*
 * Times the photo booth's whole path from pose to PNG at two sizes on one avatar. Run builds the
 * scene avatar, a backdrop and a booth copy that shares the avatar's skeleton data, and its local
 * Make poses, dresses, draws and encodes that copy. The same copy, renderer and backdrop serve
 * both sizes, so only the picture size differs between the two sides. Avatar, Disc and Backdrop
 * draw all the input in code, so the benchmark loads no image files.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;

namespace Kestrova.Bench;

/// <summary>
/// Photo booth pictures: pose the booth's copy of a dressed avatar, dress it from the scene's skeleton, draw it on
/// a backdrop with the booth's software renderer and encode the PNG, at 2048 and at 1024 pixels. The cost should
/// grow with the pixels (4×), not faster.
/// </summary>
public sealed class BoothBench : IBenchGroup
{
    /// <summary>
    /// The same group name as AvatarBench uses, so the booth_ prefix is what sets these figures
    /// apart.
    /// </summary>
    private const string Group = "avatar";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
        try
        {
            var avatar = Avatar();
            EngineRuntime.Step();
            // The starting size does not matter to the measurement, as each shot carries the size
            // to draw.
            using var renderer = new SoftwareRenderer(1, 1);
            using var backdrop = Backdrop(1024);
            var copy = new BoothAvatar(avatar.SkeletonData!);
            // The point (0, 450) lies near the middle of the figure, whose unturned pictures reach
            // from 12 to 873 in height.
            var framing = new BoothFraming(new Vector2(0, 450), 500);
            // Makes one picture from start to end. The copy keeps its state between calls, so it
            // is posed and dressed anew each time, and always before it is drawn; this makes both
            // steps part of the measured cost.
            byte[] Make(int size)
            {
                copy.Hold("wave");
                copy.Dress(avatar);
                var pixels = PhotoBoothService.Draw(renderer, copy, new BoothShot("wave", backdrop, framing, size));
                return PhotoBoothService.Picture(pixels, size, transparent: false);
            }
            var (big, small) = PairedTiming.MedianMs(() => Make(2048), () => Make(1024), rounds: 9);
            report.Figure(Group, "booth_2048_ms", big, "ms");
            report.Figure(Group, "booth_1024_ms", small, "ms");
            // 2048 squared is 4,194,304 pixels against 1,048,576, so a ratio well above 4 means
            // that some step grows faster than the picture.
            report.Figure(Group, "booth_2048_ratio_vs_1024", big / Math.Max(small, 1e-6), "x");
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    /// <summary>A figure of forty soft pictures on twelve bones, and a held "wave" that turns half of them.</summary>
    private static SkeletonAnimation Avatar()
    {
        var data = new SkeletonData { Name = "booth-avatar" };
        var atlas = new Atlas();
        var page = atlas.AddPage(new AtlasPage("base.png", Premultiplier.CreatePremultipliedCopy(Disc(128)), premultipliedAlpha: true));
        var region = atlas.AddRegion(new AtlasRegion(page, "base", 0, 0, 128, 128));
        data.Atlases.Add(atlas);
        var root = data.AddBone("root");
        var skin = data.AddSkin(new Skin(SkeletonData.DefaultSkinName));
        var wave = new List<Timeline>();
        for (int row = 0; row < 10; row++)
        {
            var bone = data.AddBone($"row{row}", root);
            // Rows stand 85 apart, from 60 up to 825, and their pictures are 96 high, so
            // neighbouring rows overlap by 11.
            bone.Y = 60 + row * 85;
            // Only the odd rows turn: they reach 12 at 0.35 and keep it until 1, so a pose held
            // late in the animation still shows the turn.
            if (row % 2 == 1) wave.Add(new RotateTimeline(bone.Index).AddFrame(0, 0).AddFrame(0.35f, 12).AddFrame(1, 12));
            for (int i = 0; i < 4; i++)
            {
                var name = $"slot{row}_{i}";
                var slot = data.AddSlot(name, bone, name);
                // Columns stand at X = -142.5, -47.5, 47.5 and 142.5; at a width of 110 they
                // overlap by 15, so soft edges are blended over each other.
                skin.SetAttachment(slot.Index, name, new RegionAttachment(name, "base") { Region = region, X = (i - 1.5f) * 95, Width = 110, Height = 96 });
            }
        }
        data.AddAnimation(new Animation("wave", wave, 1));
        var avatar = new SceneObject("Avatar").AddComponent<SkeletonAnimation>();
        avatar.SkeletonData = data;
        return avatar;
    }

    private static Texture2D Disc(int size)
    {
        var texture = new Texture2D(size, size, name: "disc");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre and scaled so that 1 is the rim. Corners go
                // beyond 1, where the clamp below makes them fully clear.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                texture.SetPixel(x, y, new Color(0.9f - d * 0.3f, 0.6f, 0.5f + d * 0.2f, Math.Clamp((1 - d) * 4, 0, 1)));
            }
        return texture;
    }

    /// <summary>A soft wash with pale dots, as the booth's backdrops are.</summary>
    private static Texture2D Backdrop(int size)
    {
        var texture = new Texture2D(size, size, name: "backdrop");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Dividing by size - 1 lets the last row reach exactly 1, the end colour; the size
                // must therefore be above 1.
                float t = y / (size - 1f);
                // Repeats a dot in each 85-pixel cell, centred on (42, 42) with a radius just
                // under 10: an offset of (6, 7) gives 85 and is inside, while (6, 8) gives 100 and
                // is outside.
                bool dot = ((x % 85) - 42) * ((x % 85) - 42) + ((y % 85) - 42) * ((y % 85) - 42) < 100;
                var c = Color.Lerp(new Color(1f, 0.89f, 0.93f), new Color(1f, 0.93f, 0.87f), t);
                texture.SetPixel(x, y, dot ? Color.Lerp(c, Color.White, 0.5f) : c);
            }
        return texture;
    }
}
