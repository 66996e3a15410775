/*
 * Pins down what the software renderer draws, pixel by pixel. Each test makes its own renderer,
 * draws through Pixels.FillRect or DrawTriangles, and compares the straight RGBA bytes read back
 * with values worked out by hand. Together they cover edges, blending, sampling, clipping, render
 * targets and refused calls. The renderer keeps its target and clip from call to call, so the
 * order of calls matters in the tests that set them.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Tests.Rendering;

public class SoftwareRasterizerTests
{
    [Fact]
    public void Clear_fills_the_target_and_reads_back_straight_colour()
    {
        using var r = new SoftwareRenderer(3, 2);
        r.Clear(Color.FromBytes(255, 0, 0, 128));
        var pixels = r.ReadPixels();
        Assert.Equal(3 * 2 * 4, pixels.Length);
        for (int i = 0; i < pixels.Length; i += 4)
            Assert.Equal(new byte[] { 255, 0, 0, 128 }, pixels[i..(i + 4)]);
    }

    [Fact]
    public void A_quad_on_whole_pixels_covers_exactly_those_pixels()
    {
        using var r = new SoftwareRenderer(5, 5);
        r.Clear(Color.Black);
        // The right and bottom edges are exclusive: x 1 with width 3 covers columns 1 to 3, y 1
        // with height 2 covers rows 1 and 2.
        Pixels.FillRect(r, new Rect(1, 1, 3, 2), Color.White);
        var pixels = r.ReadPixels();
        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 5; x++)
        {
            bool inside = x is >= 1 and < 4 && y is >= 1 and < 3;
            Assert.Equal(inside ? (255, 255, 255, 255) : (0, 0, 0, 255), Pixels.At(pixels, 5, x, y));
        }
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(2.37f, 0.5f)]
    public void Abutting_translucent_quads_blend_every_pixel_exactly_once(float splitX, float splitY)
    {
        // Half-transparent white over black shows 128 where a pixel was drawn once, more where twice, 0 where missed.
        using var r = new SoftwareRenderer(4, 4);
        // A split at 0.5, 1.5 or 2.5 runs straight through pixel centres, where both neighbours or
        // neither could claim the pixel. One blended twice would read about 192.
        r.Clear(Color.Black);
        var half = Color.FromBytes(255, 255, 255, 128);
        Pixels.FillRect(r, new Rect(0, 0, splitX, splitY), half);
        Pixels.FillRect(r, new Rect(splitX, 0, 4 - splitX, splitY), half);
        Pixels.FillRect(r, new Rect(0, splitY, splitX, 4 - splitY), half);
        Pixels.FillRect(r, new Rect(splitX, splitY, 4 - splitX, 4 - splitY), half);
        var pixels = r.ReadPixels();
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
            Assert.Equal((128, 128, 128, 255), Pixels.At(pixels, 4, x, y));
    }

    [Fact]
    public void Triangles_draw_in_either_winding()
    {
        using var r = new SoftwareRenderer(4, 4);
        r.Clear(Color.Black);
        var v = new[]
        {
            new Vertex(new Vector2(0, 0), Vector2.Zero, Color.Red),
            new Vertex(new Vector2(4, 0), Vector2.Zero, Color.Red),
            new Vertex(new Vector2(0, 4), Vector2.Zero, Color.Red),
        };
        r.DrawTriangles(null, v, [0, 1, 2], BlendMode.Alpha);
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 0, 0));
        // Cleared again so that red left by the first winding can't pass for the second.
        r.Clear(Color.Black);
        r.DrawTriangles(null, v, [0, 2, 1], BlendMode.Alpha);
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 0, 0));
        // The centre (3.5, 3.5) lies beyond the slanted edge x + y = 4, so this pixel stays black.
        Assert.Equal((0, 0, 0, 255), Pixels.Read(r, 3, 3));
    }

    /// <summary>
    /// The fourth case, half red over half blue, traced: alpha is 128 + 128 * 127 / 255 = 192, red
    /// keeps a weight of 128 and blue drops to 64. Dividing by the new alpha gives 128 * 255 / 192
    /// = 170 and 64 * 255 / 192 = 85. The last case shows that colour is lost once alpha is 0.
    /// </summary>
    public static TheoryData<byte[], byte[], BlendMode, byte[]> BlendCases => new()
    {
        // destination (straight RGBA clear), source (vertex colour bytes), mode, expected straight read-back
        { [0, 0, 0, 255], [255, 0, 0, 128], BlendMode.Alpha, [128, 0, 0, 255] },
        { [255, 255, 255, 255], [0, 0, 255, 64], BlendMode.Alpha, [191, 191, 255, 255] },
        { [0, 0, 0, 0], [255, 0, 0, 128], BlendMode.Alpha, [255, 0, 0, 128] },
        { [0, 0, 255, 128], [255, 0, 0, 128], BlendMode.Alpha, [170, 0, 85, 192] },
        { [255, 255, 255, 255], [128, 0, 0, 128], BlendMode.Premultiplied, [255, 127, 127, 255] },
        { [0, 0, 0, 0], [64, 64, 0, 128], BlendMode.Premultiplied, [128, 128, 0, 128] },
        { [255, 255, 255, 255], [0, 255, 0, 128], BlendMode.Opaque, [0, 255, 0, 128] },
        { [255, 255, 255, 255], [10, 20, 30, 0], BlendMode.Opaque, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void Blend_modes_give_exact_results(byte[] destination, byte[] source, BlendMode mode, byte[] expected)
    {
        using var r = new SoftwareRenderer(2, 2);
        r.Clear(Color.FromBytes(destination[0], destination[1], destination[2], destination[3]));
        Pixels.FillRect(r, new Rect(0, 0, 2, 2), Color.FromBytes(source[0], source[1], source[2], source[3]), mode);
        Assert.Equal(expected, r.ReadPixels(new RectInt(1, 1, 1, 1)));
    }

    [Fact]
    public void Point_sampling_repeats_texels_and_clamps_at_the_edges()
    {
        using var r = new SoftwareRenderer(4, 4);
        var tex = r.CreateTexture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255], TextureFilter.Point);
        // UVs beyond 0..1 must clamp to the edge texels rather than wrap.
        Pixels.FillRect(r, new Rect(0, 0, 4, 4), Color.White, BlendMode.Opaque, tex, new Rect(-0.5f, -0.5f, 2f, 2f));
        // The four pixel centres sample at -0.25, 0.25, 0.75 and 1.25 on each axis, so clamping
        // gives two pixels to each texel. Wrapping would turn -0.25 into 0.75 and make this corner
        // white.
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 0, 0));
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 1, 1));
        Assert.Equal((0, 255, 0, 255), Pixels.Read(r, 3, 0));
        Assert.Equal((0, 0, 255, 255), Pixels.Read(r, 0, 3));
        Assert.Equal((255, 255, 255, 255), Pixels.Read(r, 2, 2));
    }

    [Fact]
    public void Bilinear_sampling_interpolates_between_texel_centres()
    {
        using var r = new SoftwareRenderer(4, 1);
        // No filter is passed, so this also fixes bilinear as the default.
        var tex = r.CreateTexture(2, 1, [0, 0, 0, 255, 255, 255, 255, 255]);
        Pixels.FillRect(r, new Rect(0, 0, 4, 1), Color.White, BlendMode.Opaque, tex);
        var row = r.ReadPixels();
        // In texel units from the first centre the pixels sample at -0.25, 0.25, 0.75 and 1.25.
        // The outer two clamp to 0 and 255, the inner two give 63.75 and 191.25, rounded.
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, new[] { row[0], row[4], row[8], row[12] });
    }

    [Fact]
    public void Vertex_colour_tints_the_texture_sample()
    {
        using var r = new SoftwareRenderer(2, 2);
        r.Clear(Color.Black);
        var tex = r.CreateTexture(1, 1, [200, 100, 50, 255]);
        Pixels.FillRect(r, new Rect(0, 0, 2, 2), Color.FromBytes(255, 128, 0), BlendMode.Alpha, tex);
        // Each channel is texel * tint / 255: green is 100 * 128 / 255 = 50, and blue is 0 because
        // its tint is.
        Assert.Equal((200, 50, 0, 255), Pixels.Read(r, 0, 0));
    }

    [Fact]
    public void Colours_interpolate_across_a_triangle()
    {
        using var r = new SoftwareRenderer(8, 1);
        r.Clear(Color.Black);
        // The quad reaches from y = -1 to 3, past the one-pixel row on both sides, so colour
        // depends on x alone.
        var v = new[]
        {
            new Vertex(new Vector2(0, -1), Vector2.Zero, Color.Black),
            new Vertex(new Vector2(8, -1), Vector2.Zero, Color.White),
            new Vertex(new Vector2(8, 3), Vector2.Zero, Color.White),
            new Vertex(new Vector2(0, 3), Vector2.Zero, Color.Black),
        };
        r.DrawTriangles(null, v, [0, 1, 2, 0, 2, 3], BlendMode.Opaque);
        var row = r.ReadPixels();
        // Colour is taken at the pixel centre: x = 3 gives 255 * 3.5 / 8 = 111, and one step
        // either way is allowed for rounding.
        for (int x = 0; x < 8; x++) Assert.InRange(row[x * 4], (int)(255 * (x + 0.5f) / 8) - 1, (int)(255 * (x + 0.5f) / 8) + 1);
    }

    [Fact]
    public void Clip_limits_drawing_and_changing_the_target_lifts_it()
    {
        using var r = new SoftwareRenderer(6, 6);
        r.Clear(Color.Black);
        r.SetClip(new RectInt(1, 2, 3, 2));
        Pixels.FillRect(r, new Rect(0, 0, 6, 6), Color.White);
        var pixels = r.ReadPixels();
        for (int y = 0; y < 6; y++)
        for (int x = 0; x < 6; x++)
            Assert.Equal(x is >= 1 and < 4 && y is >= 2 and < 4 ? (byte)255 : (byte)0, Pixels.At(pixels, 6, x, y).R);

        // A clip wholly outside the target must draw nothing. Pixel (0, 0) can show this because
        // the white fill never reached it.
        r.SetClip(new RectInt(100, 100, 5, 5));
        Pixels.FillRect(r, new Rect(0, 0, 6, 6), Color.Red);
        Assert.Equal((0, 0, 0, 255), Pixels.Read(r, 0, 0));

        // The screen is already the target here, yet setting it again still drops the clip.
        r.SetTarget(null);
        Pixels.FillRect(r, new Rect(0, 0, 6, 6), Color.Red);
        Assert.Equal((255, 0, 0, 255), Pixels.Read(r, 0, 0));
    }

    [Fact]
    public void Render_targets_keep_their_own_pixels_and_composite_premultiplied()
    {
        using var r = new SoftwareRenderer(4, 4);
        r.Clear(Color.Blue);
        var target = r.CreateRenderTarget(2, 2);
        r.SetTarget(target);
        Assert.Equal((2, 2), (r.TargetWidth, r.TargetHeight));
        // A new target starts fully transparent without a Clear.
        Assert.Equal(new byte[16], r.ReadPixels());
        Pixels.FillRect(r, new Rect(0, 0, 1, 2), Color.FromBytes(255, 0, 0, 128));
        Assert.Equal((255, 0, 0, 128), Pixels.Read(r, 0, 1));
        Assert.Equal((0, 0, 0, 0), Pixels.Read(r, 1, 0));

        r.SetTarget(null);
        Assert.Equal((0, 0, 255, 255), Pixels.Read(r, 0, 0));
        // The 2 x 2 target is stretched over the whole screen. The corners read below sample past
        // the outer texel centres, so they show one texel each, unmixed: the half red on the left,
        // the empty one on the right, which leaves the blue alone.
        Pixels.FillRect(r, new Rect(0, 0, 4, 4), Color.White, BlendMode.Premultiplied, target);
        // Red at half coverage over blue, the same as drawing the red straight onto the screen.
        Assert.Equal((128, 0, 127, 255), Pixels.Read(r, 0, 0));
        Assert.Equal((0, 0, 255, 255), Pixels.Read(r, 3, 3));
    }

    [Fact]
    public void A_large_batch_drawn_in_parallel_bands_covers_each_pixel_once()
    {
        const int size = 600;
        using var r = new SoftwareRenderer(size, size);
        r.Clear(Color.Black);
        var vertices = new List<Vertex>();
        var indices = new List<int>();
        var half = Color.FromBytes(255, 255, 255, 128);
        // 600 is no multiple of 53 or 37, so the last column is cut to 17 pixels and the last row
        // to 8. The 12 by 17 quads then tile the target without overlap.
        for (int y = 0; y < size; y += 37)
        for (int x = 0; x < size; x += 53)
            QuadGeometry.AppendQuad(vertices, indices, new Rect(x, y, System.Math.Min(53, size - x), System.Math.Min(37, size - y)),
                new Rect(0, 0, 1, 1), half, Matrix3x2.Identity);
        r.DrawTriangles(null, vertices.ToArray(), indices.ToArray(), BlendMode.Alpha);
        var pixels = r.ReadPixels();
        // Red alone tells the count, as the quads are grey over black: 0 means missed, 128 drawn
        // once, more drawn again.
        for (int i = 0; i < pixels.Length; i += 4) Assert.Equal(128, pixels[i]);
    }

    [Fact]
    public void Bad_draw_calls_are_refused_with_a_clear_error()
    {
        using var r = new SoftwareRenderer(4, 4);
        var v = new Vertex[3];
        // Three vertices allow indices 0 to 2. Assert.Throws accepts only the exact exception
        // type, so changing a type to a base or derived one fails here.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.DrawTriangles(null, v, [0, 1, 3], BlendMode.Alpha));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.DrawTriangles(null, v, [0, 1, -1], BlendMode.Alpha));
        Assert.Throws<ArgumentException>(() => r.DrawTriangles(null, v, [0, 1], BlendMode.Alpha));
        Assert.Throws<ArgumentException>(() => r.CreateTexture(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.ReadPixels(new RectInt(2, 2, 3, 1)));
        using var other = new SoftwareRenderer(1, 1);
        var target = r.CreateRenderTarget(2, 2);
        // A target belongs to the renderer that created it.
        Assert.Throws<ArgumentException>(() => other.SetTarget(target));
        r.SetTarget(target);
        // The target must be bound first: what is refused is sampling a target while drawing into
        // it.
        Assert.Throws<InvalidOperationException>(() => r.DrawTriangles(target, v, [0, 1, 2], BlendMode.Alpha));
    }

    [Fact]
    public void Degenerate_and_far_away_triangles_draw_nothing()
    {
        using var r = new SoftwareRenderer(4, 4);
        r.Clear(Color.Black);
        var v = new[]
        {
            new Vertex(new Vector2(0, 0), Vector2.Zero, Color.White),
            new Vertex(new Vector2(2, 2), Vector2.Zero, Color.White),
            new Vertex(new Vector2(4, 4), Vector2.Zero, Color.White),
            new Vertex(new Vector2(float.NaN, 0), Vector2.Zero, Color.White),
            new Vertex(new Vector2(1e30f, 0), Vector2.Zero, Color.White),
        };
        // The first triangle has no area and the second has a NaN corner. The third would by its
        // geometry cover pixels such as (1, 0), so this fixes that a triangle with so distant a
        // corner is dropped whole, not cut to the screen.
        r.DrawTriangles(null, v, [0, 1, 2, 0, 3, 2, 0, 4, 2], BlendMode.Alpha);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal((0, 0, 0, 255), Pixels.Read(r, i % 4, i / 4)));
    }
}
