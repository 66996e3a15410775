/*
 * Times a software-rendered frame of sprites and text in three states: all changed, nothing
 * changed and one sprite changed. SoftwareFrame prepares the texture, sprites and text layouts
 * once, and its local Draw replays them through one batch and one renderer, so the timings hold
 * only drawing. A frame counter shared by the three timings drives the background change and the
 * moving sprite. The order of the timings matters, because what a frame costs depends on the frame
 * before it.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;

namespace Kestrova.Bench;

/// <summary>
/// Cost of drawing UI. The software frame is one full-size portrait frame drawn headless: 500 sprites
/// (tinted, every fifth rotated, straight alpha) and 200 runs of text, a busy screen of the module —
/// drawn whole (a new background each frame), the same again (nothing to draw), and with one sprite
/// moving (only what it covers drawn again).
/// </summary>
public sealed class UiBench : IBenchGroup
{
    private const string Group = "ui";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        SoftwareFrame(report);
    }

    private static void SoftwareFrame(BenchReport report)
    {
        const int width = 1080, height = 1920;
        using var renderer = new SoftwareRenderer(width, height);
        var art = new Texture2D(256, 256, SpriteArt(256), "bench art");
        // The fixed seed repeats the same scene in every run. Sprites and text draw from this one
        // sequence, so an added or removed call shifts all later values. ToArray also matters: a
        // lazy query would draw new random values each time it was read.
        var random = new Random(7);
        var sprites = Enumerable.Range(0, 500).Select(i =>
        {
            var size = new Vector2(random.Next(48, 200), random.Next(48, 200));
            var at = new Vector2(random.Next(0, width), random.Next(0, height));
            float angle = i % 5 == 0 ? (float)random.NextDouble() * MathF.Tau : 0f;
            // Read from left to right: the quad is centred on the origin, turned, then moved, so
            // the random point is the sprite's centre and a sprite may hang over the frame's edge.
            var transform = Matrix3x2.CreateTranslation(-size / 2) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(at);
            // Picks one of the texture's 16 cells: sprite 6 gets column 2, row 1, at (0.5, 0.25).
            var uv = new Rect(i % 4 * 0.25f, i / 4 % 4 * 0.25f, 0.25f, 0.25f);
            var tint = new Color(0.6f + 0.4f * random.NextSingle(), 0.6f + 0.4f * random.NextSingle(), 1f, 0.7f + 0.3f * random.NextSingle());
            return (Rect: new Rect(0, 0, size.X, size.Y), Uv: uv, Tint: tint, Transform: transform);
        }).ToArray();

        // Layouts are made once, as the UI keeps them until the text changes; the frame only draws.
        var runs = Enumerable.Range(0, 200).Select(i =>
            TextLayout.Layout($"Item {i} · {i * 37 % 1000} stars", new TextStyle(Font.Default, 20 + i % 4 * 6),
                new Rect(random.Next(0, width - 300), random.Next(0, height - 40), 300, 40))).ToArray();

        var batch = new QuadBatch(renderer);
        int frame = 0;
        void Draw(bool newBackground, bool moveOne)
        {
            frame++;
            renderer.SetTarget(null);
            // With a new background, red alternates between 0.95 and 0.94 by frame parity, so each
            // clear differs from the last one.
            renderer.Clear(newBackground && frame % 2 == 0 ? new Color(0.95f, 0.93f, 0.9f) : new Color(0.94f, 0.93f, 0.9f));
            for (int i = 0; i < sprites.Length; i++)
            {
                var s = sprites[i];
                // The first sprite shifts 0 to 19 pixels sideways from its place and then starts
                // over, so it differs from the frame before but never drifts away.
                var transform = moveOne && i == 0 ? s.Transform * Matrix3x2.CreateTranslation(frame % 20, 0) : s.Transform;
                batch.DrawQuad(art, s.Rect, s.Uv, s.Tint, transform);
            }
            foreach (var run in runs) batch.DrawText(run, new Color(0.1f, 0.1f, 0.15f), Matrix3x2.Identity);
            // The batch goes first, so that its pending quads reach the renderer before that is
            // flushed.
            batch.Flush();
            renderer.Flush();
        }
        report.Figure(Group, "software_frame_1080x1920_ms", BenchReport.MedianMs(() => Draw(newBackground: true, moveOne: false)), "ms");
        // The last timed frame may have had the other background, so one untimed draw makes the
        // next timing start from an identical frame.
        Draw(newBackground: false, moveOne: false);
        report.Figure(Group, "software_frame_unchanged_ms", BenchReport.MedianMs(() => Draw(newBackground: false, moveOne: false)), "ms");
        report.Figure(Group, "software_frame_one_sprite_moving_ms", BenchReport.MedianMs(() => Draw(newBackground: false, moveOne: true)), "ms");
    }

    private static byte[] SpriteArt(int size)
    {
        var rgba = new byte[size * size * 4];
        int cell = size / 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Offsets from the cell's centre, from -0.5 to 0.5, so d is 0 in the middle, 1 at the
            // middle of an edge and about 1.41 in the corners. Blue therefore stays above 58 and
            // cannot wrap in the cast.
            float dx = (x % cell + 0.5f) / cell - 0.5f, dy = (y % cell + 0.5f) / cell - 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy) * 2;
            int i = (y * size + x) * 4;
            rgba[i] = (byte)(40 + x * 200 / size);
            rgba[i + 1] = (byte)(60 + y * 180 / size);
            rgba[i + 2] = (byte)(200 - d * 100);
            rgba[i + 3] = (byte)(255 * System.Math.Clamp((1 - d) * 4, 0, 1));
        }
        return rgba;
    }
}
