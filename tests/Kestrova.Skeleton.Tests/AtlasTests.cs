/*
 * Checks the atlas JSON round trip, the mapping from a region's authored frame to page UVs, and
 * the reader's errors. The tests build on a fresh fixture atlas or a small page of their own, so
 * edits made in one do not reach another. Where textures matter, a callback given to the reader
 * stands in for image loading and returns a blank texture.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

public class AtlasTests
{
    [Fact]
    public void An_atlas_reads_back_what_was_written_and_gets_its_textures()
    {
        var atlas = Fixtures.Atlas();
        atlas.Pages[0].ImageFile = "figure.png";
        // The picture is 10x12 stored pixels inside a 16x16 frame, so the offsets and original
        // size have to survive the round trip separately from the stored size.
        atlas.AddRegion(new AtlasRegion(atlas.Pages[0], "trimmed", 0, 40, 10, 12) { OffsetX = 3, OffsetY = 1, OriginalWidth = 16, OriginalHeight = 16 });
        var json = AtlasJson.Write(atlas);
        var loaded = new List<string>();

        var read = AtlasJson.Read(json, page =>
        {
            loaded.Add(page.ImageFile!);
            return new Texture2D(page.Width, page.Height);
        });

        // Writing again compares all the writer emits at once; the asserts below check values on
        // the loaded object itself.
        Assert.Equal(json, AtlasJson.Write(read));
        Assert.Equal(new[] { "figure.png" }, loaded);
        Assert.True(read.Pages[0].PremultipliedAlpha);
        Assert.True(read.FindRegion("hat")!.Rotate);
        Assert.Equal(16, read.FindRegion("trimmed")!.OriginalWidth);
    }

    [Theory]
    [InlineData(0, 0, 40 + 8, 0)]
    [InlineData(16, 0, 40 + 8, 16)]
    [InlineData(0, 8, 40, 0)]
    [InlineData(16, 8, 40, 16)]
    public void A_rotated_region_maps_its_corners_onto_the_turned_picture(float frameX, float frameY, float pageX, float pageY)
    {
        // The hat is 16x8 when upright but stored as 8x16 at (40, 0). Frame x runs down the page
        // and frame y runs right to left, so (16, 8) lands on (40 + 8 - 8, 0 + 16) = (40, 16).
        var region = Fixtures.Atlas().FindRegion("hat")!;

        var uv = region.FrameToUv(frameX, frameY);

        Assert.Equal(new Vector2(pageX / 64, pageY / 64), uv);
    }

    [Fact]
    public void A_trimmed_region_places_its_stored_pixels_inside_the_authored_frame()
    {
        var page = new AtlasPage("p", 100, 100);
        var region = new AtlasRegion(page, "r", 10, 20, 30, 40) { OffsetX = 5, OffsetY = 6, OriginalWidth = 50, OriginalHeight = 60 };

        // The frame point equal to the offset is the first stored pixel, at page (10, 20). The far
        // corner is (35 - 5 + 10, 46 - 6 + 20) = (40, 60), divided by 100.
        Assert.Equal(new Vector2(0.10f, 0.20f), region.FrameToUv(5, 6));
        Assert.Equal(new Vector2(0.40f, 0.60f), region.FrameToUv(35, 46));
    }

    [Theory]
    [InlineData("{\"format\":\"kestrova-atlas\",\"version\":1,\"pages\":[{\"name\":\"p\",\"width\":0,\"height\":8,\"regions\":[]}]}",
        "pages[0].width: expected a size above 0")]
    [InlineData("{\"format\":\"kestrova-atlas\",\"version\":1,\"pages\":[{\"name\":\"p\",\"width\":8,\"height\":8,\"regions\":[{\"name\":\"r\",\"x\":4,\"y\":0,\"width\":8,\"height\":8}]}]}", "lies outside page \"p\"")]
    [InlineData("{\"format\":\"kestrova-atlas\",\"version\":1,\"pages\":[{\"name\":\"p\",\"width\":8,\"height\":8,\"filter\":\"cubic\",\"regions\":[]}]}", "pages[0].filter")]
    public void Bad_atlases_fail_with_a_message_that_says_where(string json, string expected)
    {
        var error = Assert.Throws<SkeletonJsonException>(() => AtlasJson.Read(json));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_page_image_of_another_size_is_refused()
    {
        var json = AtlasJson.Write(Fixtures.Atlas());

        // The page declares 64x64, so a 32x32 texture would make its UVs point at the wrong
        // pixels.
        var error = Assert.Throws<SkeletonJsonException>(() => AtlasJson.Read(json, _ => new Texture2D(32, 32)));

        Assert.Contains("32x32", error.Message);
    }
}
