/*
 * Checks GetRemappedClone, which turns a template attachment and a sprite into a new attachment
 * showing the sprite's picture. Region clones are judged by corners, size and UVs, mesh clones by
 * their link to the template and their shifted UVs, and attachments without a picture by being
 * plain copies. The sprite's texture is not drawn from directly: a premultiplied copy is made and
 * kept in a PictureCache. Nearly all tests pass a new cache, so copies from one cannot affect
 * another.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

public class CloneTests
{
    /// <summary>
    /// Shared by several tests, so it must stay unmodified; a test that needs other sizes works on
    /// a Copy.
    /// </summary>
    private static readonly RegionAttachment Template = new("head") { Region = Fixtures.Atlas().FindRegion("head"), X = 3, Y = 8, Width = 16, Height = 16 };

    /// <summary>
    /// Walks from corner 0 along the edges to corners 1 and 3, so share (0, 0) is corner 0 and (1,
    /// 1) is the opposite corner. Corner 0 is the bottom left of the picture, which makes share.Y
    /// count upwards like the sprite pivot.
    /// </summary>
    private static Vector2 PointAt(RegionAttachment attachment, Vector2 share)
    {
        var c = attachment.LocalCorners;
        return c[0] + (c[1] - c[0]) * share.X + (c[3] - c[0]) * share.Y;
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    public void A_clone_keeps_the_template_size_and_puts_the_sprite_pivot_at_the_template_centre(float pivotX, float pivotY)
    {
        var sprite = new Sprite(Fixtures.Solid(40, 20, Color.Green), new Rect(0, 0, 40, 20), new Vector2(pivotX, pivotY), "item");

        var clone = Template.GetRemappedClone(sprite, cache: new PictureCache());

        // With pivot x 0.25 the 16-wide clone must run from 3 - 4 = -1 to 15, so that the point a
        // quarter of the way along is at the template's x of 3. The 40x20 sprite is stretched to
        // the template's 16x16.
        var c = clone.LocalCorners;
        Assert.Equal(16, Vector2.Distance(c[0], c[1]), 3);
        Assert.Equal(16, Vector2.Distance(c[0], c[3]), 3);
        var pivot = PointAt(clone, new Vector2(pivotX, pivotY));
        Assert.Equal(Template.X, pivot.X, 3);
        Assert.Equal(Template.Y, pivot.Y, 3);
    }

    [Fact]
    public void Without_the_original_size_a_clone_draws_the_picture_at_its_pixel_size_in_template_units()
    {
        // A copy, because changing the size of the shared template would alter what the other
        // tests expect.
        var template = (RegionAttachment)Template.Copy();
        template.Width = 32;
        template.Height = 32;
        var sprite = new Sprite(Fixtures.Solid(40, 20, Color.Green), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));

        var clone = template.GetRemappedClone(sprite, useOriginalRegionSize: false, cache: new PictureCache());

        // The template shows a 16x16 pixel region at 32x32 units, which is 2 units per pixel, so
        // 40x20 pixels become 80x40 units.
        Assert.Equal(80, clone.Width, 3);
        Assert.Equal(40, clone.Height, 3);
    }

    [Fact]
    public void A_clone_samples_exactly_the_sprite_rect_of_a_premultiplied_copy()
    {
        var texture = Fixtures.Solid(32, 32, new Color(1, 0.5f, 0, 0.5f));
        var sprite = new Sprite(texture, new Rect(8, 4, 16, 8), new Vector2(0.5f, 0.5f));

        var clone = Template.GetRemappedClone(sprite, cache: new PictureCache());

        var uv = clone.Uvs;
        // Corner 0 is the bottom left and image y grows downwards, so its v comes from the rect's
        // lower edge, 4 + 8 = 12. Corner 2 is the top right, at (8 + 16, 4).
        Assert.Equal(new Vector2(8 / 32f, 12 / 32f), uv[0]);
        Assert.Equal(new Vector2(24 / 32f, 4 / 32f), uv[2]);
        var page = clone.Region!.Page;
        Assert.True(page.PremultipliedAlpha);
        var pixel = page.Texture!.GetPixel(10, 6);
        // Colour is multiplied by alpha in the copy: 1 * 0.5 = 0.5 and 0.5 * 0.5 = 0.25, while
        // alpha stays 0.5.
        Assert.Equal(0.5f, pixel.R, 2);
        Assert.Equal(0.25f, pixel.G, 2);
        Assert.Equal(0.5f, pixel.A, 2);
        // The source texture keeps its straight colour, since others may still be using it.
        Assert.Equal(0.5f, texture.GetPixel(10, 6).G, 2);
    }

    [Fact]
    public void Clones_of_one_texture_share_a_copy_until_the_cache_is_dropped()
    {
        var cache = new PictureCache();
        var texture = Fixtures.Solid(32, 32, Color.Blue);
        var a = Template.GetRemappedClone(new Sprite(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)), cache: cache);
        var b = Template.GetRemappedClone(new Sprite(texture, new Rect(16, 16, 16, 16), new Vector2(0.5f, 0.5f)), cache: cache);

        // Dropped after a and b but before c, so c has to make a new copy of the same texture.
        cache.Clear();
        var c = Template.GetRemappedClone(new Sprite(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)), cache: cache);

        Assert.Same(a.Region!.Page.Texture, b.Region!.Page.Texture);
        Assert.NotSame(a.Region.Page.Texture, c.Region!.Page.Texture);
        // Clearing the cache only forgets the copy; live clones such as a still draw from it, so
        // it must not be disposed.
        Assert.False(a.Region.Page.Texture!.IsDisposed);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void A_mesh_clone_links_to_the_template_and_shifts_its_uvs_by_the_pivot()
    {
        // The fifth vertex lies at the centre with UV (0.5, 0.5), which makes it the probe for
        // where the pivot ends up.
        var square = new[] { new Vector2(-8, -8), new Vector2(8, -8), new Vector2(8, 8), new Vector2(-8, 8), new Vector2(0, 0) };
        var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0.5f, 0.5f) };
        var template = new MeshAttachment("cape", VertexData.Unweighted(square), uvs, new[] { 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4 }, 4) { Width = 16,
            Height = 16 };
        var sprite = new Sprite(Fixtures.Solid(20, 20, Color.Red), new Rect(0, 0, 20, 20), new Vector2(0.75f, 0.5f));

        var clone = template.GetRemappedClone(sprite, cache: new PictureCache());

        Assert.Same(template, clone.ParentMesh);
        Assert.Equal(template.Triangles.ToArray(), clone.Triangles.ToArray());
        // The pivot's texel must land on the mesh centre, so u moves by 0.75 - 0.5 = 0.25, while v
        // stays because the pivot's y is already 0.5. The sprite fills its texture, so shares of
        // the sprite and UVs are the same numbers.
        Assert.Equal(0.75f, clone.Uvs[4].X, 4);
        Assert.Equal(0.5f, clone.Uvs[4].Y, 4);
        Assert.Equal(16, clone.Width);
    }

    [Fact]
    public void Attachments_without_a_picture_clone_as_plain_copies()
    {
        var point = new PointAttachment("hand") { X = 4 };

        var clone = point.GetRemappedClone(new Sprite(Fixtures.Solid(4, 4, Color.Red), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));

        var copy = Assert.IsType<PointAttachment>(clone);
        Assert.NotSame(point, copy);
        Assert.Equal(4, copy.X);
    }

    [Fact]
    public void A_sprite_rect_outside_its_texture_is_refused()
    {
        // The rect ends at 4 + 8 = 12 on an 8-pixel texture.
        var sprite = new Sprite(Fixtures.Solid(8, 8, Color.Red), new Rect(4, 4, 8, 8), new Vector2(0.5f, 0.5f), "bad");

        var error = Assert.Throws<ArgumentException>(() => Template.GetRemappedClone(sprite, cache: new PictureCache()));

        Assert.Contains("bad", error.Message);
    }
}
