/*
 * Compares queued drawing with immediate drawing in the software renderer. Scene plays the same
 * seeded frame into two renderers, and for one of them it reads a pixel back after the draws to
 * force them out. The complete screens must then match byte for byte. A second, tiny test covers a
 * texture whose pixels change while a draw that uses it may still be waiting.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// The software renderer holds a target's draws back and runs a large queue in bands of rows on several
/// cores; the pixels must be the ones that drawing each call at once gives.
/// </summary>
public class DrawQueueTests
{
    private const int Width = 1024, Height = 768;

    /// <summary>
    /// A busy frame: overlapping rotated sprites in every blend mode and filter, clipped and unclipped, a
    /// render target drawn in and then drawn on the screen, a clear in the middle of the target's work.
    /// </summary>
    private static void Scene(SoftwareRenderer r, bool drawEachAtOnce)
    {
        // The fixed seed gives both runs the same calls. Random values must be taken in the same
        // order whatever drawEachAtOnce says, or the two pictures would differ for reasons
        // unrelated to the queue.
        var random = new Random(11);
        var art = new byte[64 * 64 * 4];
        random.NextBytes(art);
        using var bilinear = r.CreateTexture(64, 64, art);
        using var point = r.CreateTexture(64, 64, art, TextureFilter.Point);
        using var layer = r.CreateRenderTarget(Width, Height);
        var blends = new[] { BlendMode.Alpha, BlendMode.Premultiplied, BlendMode.Opaque };

        void Settle()
        {
            // A read has to show the finished picture, so asking for even one pixel makes the
            // renderer carry out the draws it holds for the current target.
            if (drawEachAtOnce) r.ReadPixels(new RectInt(0, 0, 1, 1));
        }

        void Sprites(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var size = new Vector2(random.Next(20, 400), random.Next(20, 400));
                var at = new Vector2(random.Next(-100, Width + 100), random.Next(-100, Height + 100));
                float angle = i % 3 == 0 ? random.NextSingle() * MathF.Tau : 0f;
                var tint = Color.FromBytes((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                // The cycles of 3 for the blend, 4 for the clip and 5 for the texture share no
                // factor, so 60 sprites meet each combination once. The counts used below end on
                // an index not divisible by 4, which leaves the clip null for the clears and the
                // full-size layer draw that follow.
                r.SetClip(i % 4 == 0 ? new RectInt(random.Next(Width / 2), random.Next(Height / 2), Width / 2, Height / 3) : null);
                var texture = (i % 5) switch { 0 => null, 1 => point, _ => bilinear };
                r.DrawTriangles(texture, Quad(at, size, angle, tint), [0, 1, 2, 0, 2, 3], blends[i % 3]);
                Settle();
            }
        }

        r.SetTarget(layer);
        Sprites(60);
        r.Clear(Color.FromBytes(10, 20, 30, 100));
        Settle();
        Sprites(120);
        r.SetTarget(null);
        r.Clear(Color.FromBytes(200, 180, 160, 255));
        Sprites(150);
        // Samples the layer after its own sprites were queued, so those must be finished before
        // this draw reads it.
        r.DrawTriangles(layer, Quad(new Vector2(Width / 2f, Height / 2f), new Vector2(Width, Height), 0, Color.White), [0, 1, 2, 0, 2, 3],
            BlendMode.Premultiplied);
        Settle();
        Sprites(80);
        r.SetClip(null);
    }

    private static Vertex[] Quad(Vector2 centre, Vector2 size, float angle, Color tint)
    {
        // System.Numerics applies these from left to right: the quad's middle goes to the origin,
        // the quad turns there, then it moves to centre.
        var transform = Matrix3x2.CreateTranslation(-size / 2) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(centre);
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), transform);
        return
        [
            new Vertex(P(0, 0), new Vector2(0, 0), tint),
            new Vertex(P(size.X, 0), new Vector2(1, 0), tint),
            new Vertex(P(size.X, size.Y), new Vector2(1, 1), tint),
            new Vertex(P(0, size.Y), new Vector2(0, 1), tint),
        ];
    }

    [Fact]
    public void A_queued_frame_draws_the_pixels_of_drawing_each_call_at_once()
    {
        using var queued = new SoftwareRenderer(Width, Height);
        Scene(queued, drawEachAtOnce: false);
        using var direct = new SoftwareRenderer(Width, Height);
        Scene(direct, drawEachAtOnce: true);

        Assert.Equal(direct.ReadPixels(), queued.ReadPixels());
    }

    [Fact]
    public void A_texture_replaced_after_a_draw_is_drawn_with_its_old_pixels()
    {
        using var r = new SoftwareRenderer(4, 1);
        using var texture = r.CreateTexture(1, 1, [255, 0, 0, 255], TextureFilter.Point);
        r.Clear(Color.Clear);
        // Centre 1 and width 2 cover pixels 0 and 1; the later quad at centre 3 covers pixels 2
        // and 3.
        r.DrawTriangles(texture, Quad(new Vector2(1, 0.5f), new Vector2(2, 1), 0, Color.White), [0, 1, 2, 0, 2, 3], BlendMode.Alpha);
        // The first draw may still be queued here. If it read the texture only when run, all four
        // pixels would come out blue.
        r.UpdateTexture(texture, [0, 0, 255, 255]);
        r.DrawTriangles(texture, Quad(new Vector2(3, 0.5f), new Vector2(2, 1), 0, Color.White), [0, 1, 2, 0, 2, 3], BlendMode.Alpha);

        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255 }, r.ReadPixels());
    }
}
