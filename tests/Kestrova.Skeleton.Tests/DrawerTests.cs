/*
 * Draws the fixture figure through the software renderer and checks the pixels, or the counters
 * the drawer keeps from its last draw. Rendering.Draw updates the world transform before drawing,
 * and Rendering.At turns a skeleton-space point into the pixel to look at. The figure is built
 * anew in each test, so changing its slots or attachments is harmless to the rest.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

public class DrawerTests
{
    /// <summary>
    /// World positions in the setup pose: the hip is at y 40 and the neck at 72, so the centres are
    /// 72 + 8 for the head, 40 + 16 for the body and 72 + 20 for the hat.
    /// </summary>
    private static readonly Vector2 HeadCentre = new(0, 80), BodyCentre = new(0, 56), HatCentre = new(0, 92);

    [Fact]
    public void Each_piece_shows_its_own_picture_where_its_bone_puts_it()
    {
        var skeleton = new Skeleton(Fixtures.Figure());

        var pixels = Rendering.Draw(skeleton);

        AssertNear(Fixtures.Skin, Rendering.At(pixels, HeadCentre));
        AssertNear(Fixtures.Shirt, Rendering.At(pixels, BodyCentre));
        AssertNear(Fixtures.Hat, Rendering.At(pixels, HatCentre));
        // The body reaches only 8 units to each side, so x 30 is bare background.
        Assert.Equal(0, Rendering.At(pixels, new Vector2(30, 56)).A);
    }

    [Fact]
    public void Slot_skeleton_attachment_and_draw_tints_multiply()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        skeleton.FindSlot("head")!.Color = new Color(0.5f, 1, 1, 1);
        skeleton.Color = new Color(1, 0.5f, 1, 1);
        ((RegionAttachment)skeleton.FindSlot("head")!.Attachment!).Color = new Color(1, 1, 0.5f, 1);

        var pixels = Rendering.Draw(skeleton, tint: new Color(1, 1, 1, 0.5f));

        var s = Fixtures.Skin;
        // Each of the four tints halves a different channel, so a factor that was left out would
        // show up as one channel twice too bright or opaque.
        AssertNear(new Color(s.R * 0.5f, s.G * 0.5f, s.B * 0.5f, 0.5f), Rendering.At(pixels, HeadCentre));
    }

    [Theory]
    [InlineData(new[] { "body", "head", "hat" }, 2)]
    [InlineData(new[] { "body", "hat", "head" }, 3)]
    [InlineData(new[] { "hat", "body", "head" }, 2)]
    public void Neighbours_on_one_texture_share_a_draw_call(string[] order, int drawCalls)
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var hat = skeleton.FindSlot("hat")!;
        var sprite = new Sprite(Fixtures.Solid(16, 8, Color.Green), new Rect(0, 0, 16, 8), new Vector2(0.5f, 0.5f));
        // Gives the hat a texture of its own, while body and head stay together on the atlas page.
        // Placing the hat between them splits that run, hence 3 calls instead of 2.
        hat.Attachment = ((RegionAttachment)hat.Attachment!).GetRemappedClone(sprite, cache: new PictureCache());
        skeleton.DrawOrder.Clear();
        skeleton.DrawOrder.AddRange(order.Select(n => skeleton.FindSlot(n)!));
        var drawer = new SkeletonDrawer(skeleton);

        Rendering.Draw(skeleton, drawer: drawer);

        Assert.Equal(drawCalls, drawer.LastDrawCalls);
        // Three quads of two triangles each; batching changes the calls but not the triangles.
        Assert.Equal(6, drawer.LastTriangles);
    }

    [Fact]
    public void Later_slots_in_the_draw_order_cover_earlier_ones()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var head = skeleton.FindSlot("head")!;
        ((RegionAttachment)head.Attachment!).Height = 40;

        var headOnTop = Rendering.Draw(skeleton);
        skeleton.DrawOrder.Remove(head);
        // The front of the list is drawn first and therefore ends up underneath.
        skeleton.DrawOrder.Insert(0, head);
        var bodyOnTop = Rendering.Draw(skeleton);

        var overlap = new Vector2(0, 68);
        AssertNear(Fixtures.Skin, Rendering.At(headOnTop, overlap));
        AssertNear(Fixtures.Shirt, Rendering.At(bodyOnTop, overlap));
    }

    [Fact]
    public void A_page_whose_texture_never_loaded_is_named_in_the_error()
    {
        var atlas = Fixtures.Atlas();
        atlas.Pages[0].Texture = null;
        var skeleton = new Skeleton(Fixtures.Figure(atlas));

        // Building the skeleton works without a texture; the error comes when drawing.
        var error = Assert.Throws<InvalidOperationException>(() => Rendering.Draw(skeleton));

        Assert.Contains("figure.png", error.Message);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // 0.02 is about 5 steps of an 8-bit channel, which leaves room for rounding in tinting and
        // blending.
        Assert.True(Math.Abs(expected.R - actual.R) < 0.02f && Math.Abs(expected.G - actual.G) < 0.02f
            && Math.Abs(expected.B - actual.B) < 0.02f && Math.Abs(expected.A - actual.A) < 0.02f, $"expected {expected}, drew {actual}");
    }
}
