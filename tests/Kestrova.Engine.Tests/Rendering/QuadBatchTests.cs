/*
 * Tests how queued quads, slices and radial fills reach the screen through QuadBatch, using the
 * software renderer as the judge. A typical test clears the renderer, queues shapes, calls Flush,
 * and only then probes single pixels, because queued shapes need not have been drawn before that.
 * Probes sit just inside and just outside expected edges, so an error of one pixel shows up.
 * DrawCalls reveals how well quads were merged.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Tests.Rendering;

public class QuadBatchTests
{
    private static readonly Rect Whole = new(0, 0, 1, 1);

    [Fact]
    public void Quads_sharing_a_texture_go_out_in_one_call_and_order_is_kept_across_textures()
    {
        using var r = new SoftwareRenderer(40, 10);
        r.Clear(Color.Black);
        var red = new Texture2D(1, 1, [255, 0, 0, 255]);
        var blue = new Texture2D(1, 1, [0, 0, 255, 255]);
        var batch = new QuadBatch(r);
        for (int i = 0; i < 20; i++) batch.DrawQuad(red, new Rect(i * 2, 0, 2, 10), Whole, Color.White, Matrix3x2.Identity);
        batch.Flush();
        Assert.Equal(1, batch.DrawCalls);

        batch.DrawQuad(red, new Rect(0, 0, 10, 10), Whole, Color.White, Matrix3x2.Identity);
        batch.DrawQuad(blue, new Rect(5, 0, 10, 10), Whole, Color.White, Matrix3x2.Identity);
        batch.DrawQuad(red, new Rect(10, 0, 10, 10), Whole, Color.White, Matrix3x2.Identity);
        batch.Flush();
        // The counter runs on across flushes: 1 from before plus 3 for red, blue, red. The two
        // reds must not be merged, because the blue quad between them overlaps both.
        Assert.Equal(4, batch.DrawCalls);
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 2, 5));
        // Pixel 7 lies where blue covers the first red, and pixel 12 where the second red covers
        // blue, so both show that queue order survived.
        Assert.Equal((0, 0, 255, 255), Pixels.Read(r, 7, 5));
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 12, 5));
    }

    [Fact]
    public void Transforms_move_rotate_and_scale_quads()
    {
        using var r = new SoftwareRenderer(20, 20);
        r.Clear(Color.Black);
        var batch = new QuadBatch(r);
        // A 4x2 bar rotated a quarter turn about its origin, then moved to (10, 5): it now stands 2 wide and 4 tall, left of x = 10.
        var m = Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(10, 5);
        batch.FillRect(new Rect(0, 0, 4, 2), Color.White, m);
        batch.FillRect(new Rect(0, 0, 1, 1), Color.Red, Matrix3x2.CreateScale(3) * Matrix3x2.CreateTranslation(15, 15));
        batch.Flush();
        // The bar spans x 8..10 and y 5..9. The first two probes are just inside opposite corners,
        // the next two just past its right and bottom edges.
        Assert.Equal(255, Pixels.Read(r, 8, 5).Item1);
        Assert.Equal(255, Pixels.Read(r, 9, 8).Item1);
        Assert.Equal(0, Pixels.Read(r, 10, 6).Item1);
        Assert.Equal(0, Pixels.Read(r, 8, 9).Item1);
        // Scaling applies before the move, so the unit square covers 15..18: pixel 17 is inside
        // and 18 is not.
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 17, 17));
        Assert.Equal((0, 0, 0, 255), Pixels.Read(r, 18, 18));
    }

    [Fact]
    public void Nine_slice_keeps_corners_and_stretches_edges_and_centre()
    {
        // 3x3 texels, each its own colour; borders of one texel on every side.
        var rgba = new byte[3 * 3 * 4];
        for (int i = 0; i < 9; i++) { rgba[i * 4] = (byte)(i * 25); rgba[i * 4 + 1] = (byte)(250 - i * 25); rgba[i * 4 + 3] = 255; }
        // Point filtering keeps neighbouring texels from blending, so a probe shows exactly which
        // texel was stretched there.
        var texture = new Texture2D(3, 3, rgba) { Filter = TextureFilter.Point };
        var sprite = new Sprite(texture, new Rect(0, 0, 3, 3), new Vector2(0.5f, 0.5f)) { Border = new Vector4(1, 1, 1, 1) };

        using var r = new SoftwareRenderer(30, 20);
        var batch = new QuadBatch(r);
        // A scale of 4 makes the one-texel borders 4 pixels wide, so columns split at 4 and 26 and
        // rows at 4 and 16.
        batch.DrawSliced(sprite, new Rect(0, 0, 30, 20), Color.White, Matrix3x2.Identity, borderScale: 4);
        batch.Flush();

        (byte, byte, byte, byte) Texel(int i) => ((byte)(i * 25), (byte)(250 - i * 25), 0, 255);
        Assert.Equal(Texel(0), Pixels.Read(r, 0, 0));
        Assert.Equal(Texel(0), Pixels.Read(r, 3, 3));
        Assert.Equal(Texel(1), Pixels.Read(r, 4, 0));
        Assert.Equal(Texel(1), Pixels.Read(r, 25, 3));
        Assert.Equal(Texel(2), Pixels.Read(r, 29, 0));
        Assert.Equal(Texel(4), Pixels.Read(r, 15, 10));
        Assert.Equal(Texel(6), Pixels.Read(r, 0, 19));
        Assert.Equal(Texel(8), Pixels.Read(r, 26, 16));
    }

    [Theory]
    [InlineData(0f, new[] { false, false, false, false })]
    [InlineData(0.25f, new[] { true, false, false, false })]
    [InlineData(0.5f, new[] { true, true, false, false })]
    [InlineData(0.75f, new[] { true, true, true, false })]
    [InlineData(1f, new[] { true, true, true, true })]
    public void Radial_fill_sweeps_clockwise_from_the_top(float fill, bool[] quadrants)
    {
        // Quadrants in clockwise order from twelve o'clock: top-right, bottom-right, bottom-left, top-left.
        using var r = new SoftwareRenderer(40, 40);
        r.Clear(Color.Black);
        var sprite = Sprite.FromTexture(new Texture2D(1, 1, [255, 255, 255, 255]));
        var batch = new QuadBatch(r);
        batch.DrawRadial(sprite, new Rect(0, 0, 40, 40), fill, Color.White, Matrix3x2.Identity);
        batch.Flush();
        // Probes are the quadrant centres, in the same clockwise order as the expected flags.
        var probes = new[] { (30, 10), (30, 30), (10, 30), (10, 10) };
        for (int q = 0; q < 4; q++)
            Assert.Equal(quadrants[q] ? 255 : 0, Pixels.Read(r, probes[q].Item1, probes[q].Item2).Item1);
    }

    [Fact]
    public void Radial_fill_of_an_eighth_ends_on_the_diagonal()
    {
        using var r = new SoftwareRenderer(40, 40);
        r.Clear(Color.Black);
        var sprite = Sprite.FromTexture(new Texture2D(1, 1, [255, 255, 255, 255]));
        var batch = new QuadBatch(r);
        batch.DrawRadial(sprite, new Rect(0, 0, 40, 40), 0.125f, Color.White, Matrix3x2.Identity);
        batch.Flush();
        // An eighth of a turn is 45 degrees from twelve o'clock. Seen from the centre (20, 20),
        // the first probe is at about 31 degrees and the second at about 63.
        Assert.Equal(255, Pixels.Read(r, 30, 2).Item1);
        Assert.Equal(0, Pixels.Read(r, 38, 10).Item1);
    }

    [Fact]
    public void Clip_changes_flush_first_so_earlier_quads_are_not_clipped()
    {
        using var r = new SoftwareRenderer(10, 10);
        r.Clear(Color.Black);
        var batch = new QuadBatch(r);
        batch.FillRect(new Rect(0, 0, 10, 10), Color.Red, Matrix3x2.Identity);
        // Red is still queued here. If the clip took effect before red was sent, pixel (8, 8)
        // would stay black.
        batch.SetClip(new RectInt(0, 0, 5, 5));
        batch.FillRect(new Rect(0, 0, 10, 10), Color.Blue, Matrix3x2.Identity);
        batch.Flush();
        Assert.Equal((0, 0, 255, 255), Pixels.Read(r, 2, 2));
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 8, 8));
    }
}
