/*
 * Checks GetRepackedSkin, which gathers the textured attachments of a skin onto one atlas page and
 * returns a new skin using it. Dressed builds a skin whose pieces come from more than one texture,
 * and the tests compare pictures, attachment identity and region positions before and after
 * repacking. The last test feeds in pieces too large for a page and reads the error. A skeleton
 * given a new skin is put back to its slot setup pose before drawing, so its slots show that
 * skin's attachments.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

public class RepackTests
{
    /// <summary>The figure wearing two items cloned from a straight-alpha texture of their own.</summary>
    private static (Skeleton Skeleton, Skin Dressed) Dressed()
    {
        var data = Fixtures.Figure();
        var skeleton = new Skeleton(data);
        var items = new Texture2D(64, 32, name: "items.png");
        // The left half is opaque green; the right is yellow with alpha climbing from 0.1 to 0.975
        // over each 8 rows. Colour is not scaled by alpha, so a wrong alpha conversion would show
        // in the picture.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                items.SetPixel(x, y, x < 32 ? new Color(0.2f, 0.8f, 0.3f, 1) : new Color(0.9f, 0.9f, 0.1f, (y % 8) / 8f + 0.1f));
        var dressed = new Skin("dressed");
        // The default entries are shared first, then the hat and body set below replace theirs
        // under the same slot and name; the rest stay the default skin's own objects.
        dressed.AddSkin(data.DefaultSkin!);
        var cache = new PictureCache();
        var hat = (RegionAttachment)data.DefaultSkin!.GetAttachment(2, "hat")!;
        var body = (RegionAttachment)data.DefaultSkin!.GetAttachment(0, "body")!;
        dressed.SetAttachment(2, "hat", hat.GetRemappedClone(new Sprite(items, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.25f), "cap"), cache: cache));
        dressed.SetAttachment(0, "body", body.GetRemappedClone(new Sprite(items, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f), "coat"), cache: cache));
        skeleton.SetSkin(dressed);
        skeleton.SetSlotsToSetupPose();
        return (skeleton, dressed);
    }

    [Fact]
    public void A_repacked_skin_draws_the_same_picture_from_one_texture()
    {
        var (skeleton, dressed) = Dressed();
        var before = Rendering.Draw(skeleton);
        var drawer = new SkeletonDrawer(skeleton);

        var repacked = dressed.GetRepackedSkin("Repacked skin");
        skeleton.SetSkin(repacked.Skin);
        skeleton.SetSlotsToSetupPose();
        var after = Rendering.Draw(skeleton, drawer: drawer);

        // Without this floor, two blank pictures would pass the comparison that follows.
        Assert.True(Rendering.CountPainted(before) > 600);
        Assert.Equal(0, Rendering.CountDifferent(before, after, tolerance: 3));
        // One draw call is possible only when the visible pieces share a page.
        Assert.Equal(1, drawer.LastDrawCalls);
        Assert.All(repacked.Skin.Entries.Select(e => e.Attachment).OfType<ITexturedAttachment>(), a => Assert.Same(repacked.Page, a.Region!.Page));
    }

    [Fact]
    public void Attachments_that_draw_nothing_are_carried_over_as_they_are()
    {
        var (_, dressed) = Dressed();

        var repacked = dressed.GetRepackedSkin("Repacked skin");

        Assert.Equal(dressed.Count, repacked.Skin.Count);
        Assert.Same(dressed.GetAttachment(3, "hand"), repacked.Skin.GetAttachment(3, "hand"));
        Assert.Same(dressed.GetAttachment(4, "hitbox"), repacked.Skin.GetAttachment(4, "hitbox"));
        // The head was not re-dressed, yet it has a texture, so it must be a new object pointing
        // at the new page.
        Assert.NotSame(dressed.GetAttachment(1, "head"), repacked.Skin.GetAttachment(1, "head"));
    }

    [Fact]
    public void Pieces_sit_on_a_small_page_apart_by_the_padding()
    {
        var (_, dressed) = Dressed();

        var repacked = dressed.GetRepackedSkin("Repacked skin", new RepackOptions { Padding = 2 });

        Assert.True(repacked.Texture.Width <= 1024 && repacked.Texture.Height <= 1024);
        Assert.True(repacked.Page.PremultipliedAlpha);
        // Each region is grown by the padding on every side: a 32x16 piece at (2, 2) becomes 36x20
        // at (0, 0), which still lies on the page.
        var rects = repacked.Atlas.Regions.Select(r => new RectInt(r.X - 2, r.Y - 2, r.Width + 4, r.Height + 4)).ToList();
        Assert.Equal(3, rects.Count);
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= repacked.Texture.Width && r.YMax <= repacked.Texture.Height));
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = repacked.Atlas.Regions[i];
                var b = repacked.Atlas.Regions[j];
                // One bare region is tested against the other grown one, so a gap of exactly 2
                // passes. If a ends at x 34, b may start at 36 (grown: 34), but at 35 it would
                // overlap by one pixel.
                Assert.True(new RectInt(a.X, a.Y, a.Width, a.Height).Intersect(rects[j]).IsEmpty, $"{a.Name} is within the padding of {b.Name}");
            }
    }

    /// <summary>
    /// The first case fails on a single piece, 1100 wide against a 1024 page side. In the second
    /// each 600x600 piece fits alone, but two already need 1200 side by side.
    /// </summary>
    [Theory]
    [InlineData(1100, 10, 1, "alone exceeds")]
    [InlineData(600, 600, 3, "do not fit")]
    public void Pieces_that_cannot_fit_give_a_clear_error(int width, int height, int count, string reason)
    {
        var skin = new Skin("huge");
        var template = new RegionAttachment("piece") { Width = 10, Height = 10 };
        for (int i = 0; i < count; i++)
        {
            var sprite = new Sprite(Fixtures.Solid(width, height, Color.Red), new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), $"piece{i}");
            skin.SetAttachment(0, $"piece{i}", template.GetRemappedClone(sprite, cache: new PictureCache()));
        }

        var error = Assert.Throws<InvalidOperationException>(() => skin.GetRepackedSkin("out"));

        Assert.Contains(reason, error.Message);
        // The message must name the source skin, not the requested output name "out".
        Assert.Contains("huge", error.Message);
    }
}
