/*
 * Checks the size and pixels of the cut-out that ShapeOutline.Around makes from an RGBA picture.
 * Disc paints test shapes whose extent is known, so the expected crop can be worked out by hand.
 * At then samples single pixels of the result for the shape, the ring and the clear area beyond.
 */
using Kestrova.Engine.Images;

namespace Kestrova.Engine.Tests.Images;

/// <summary>A sticker's cut: cropped to the shape and its border, the border solid at its width all round and gone past it.</summary>
public sealed class ShapeOutlineTests
{
    private static byte[] Disc(int size, float cx, float cy, float r, (byte R, byte G, byte B) color)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Measured from pixel centres. Pixels outside keep the array's zeros and so are
                // fully transparent.
                if (dx * dx + dy * dy > r * r) continue;
                int i = (y * size + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (color.R, color.G, color.B, 255);
            }
        return rgba;
    }

    private static (byte R, byte G, byte B, byte A) At(RgbaImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    [Theory]
    [InlineData(6f, 2)]
    [InlineData(10f, 0)]
    [InlineData(3f, 4)]
    public void A_disc_is_cropped_with_room_for_its_border_and_ringed_at_that_width(float border, int margin)
    {
        var source = Disc(200, 80, 120, 30, (200, 40, 60));
        var sticker = ShapeOutline.Around(source, 200, 200, border, Color.White, margin);
        // Radius 30 gives a shape 60 pixels across. A border of 6 with margin 2 pads each side by
        // 6 + 1 + 2 = 9, so the crop is 78 wide and its centre c is 39, which is also 30 + 9.
        int pad = (int)MathF.Ceiling(border) + 1 + margin;
        Assert.Equal(60 + 2 * pad, sticker.Width);
        Assert.Equal(60 + 2 * pad, sticker.Height);
        int c = sticker.Width / 2;
        // The shape keeps its colour; the ring is solid white inside its width in every direction; past it, nothing.
        Assert.Equal((200, 40, 60, 255), At(sticker, c, c));
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            int inRing = (int)(30 + border / 2);
            Assert.Equal((255, 255, 255, 255), At(sticker, c + dx * inRing, c + dy * inRing));
            int past = (int)MathF.Ceiling(30 + border + 1.5f);
            // With border 10 and no margin, past is 42 while c is 41, so the point falls outside
            // the 82-pixel crop and is skipped. With border 6 it is 38, and both 77 and 1 are
            // inside.
            if (c + dx * past >= 0 && c + dx * past < sticker.Width && c + dy * past >= 0 && c + dy * past < sticker.Height)
                Assert.Equal(0, At(sticker, c + dx * past, c + dy * past).A);
        }
        // Corners of the crop are beyond the ring.
        Assert.Equal(0, At(sticker, 0, 0).A);
    }

    [Fact]
    public void Two_shapes_apart_get_their_own_rings_and_the_space_between_stays_clear()
    {
        var source = Disc(300, 60, 150, 20, (10, 10, 10));
        var second = Disc(300, 240, 150, 20, (10, 10, 10));
        // The discs do not overlap, so OR with zero copies the second one in unchanged.
        for (int i = 0; i < source.Length; i++) source[i] |= second[i];
        var sticker = ShapeOutline.Around(source, 300, 300, 5, Color.White);
        // The discs reach from x = 40 to 260, which is 220. The padding of 8 is the border of 5,
        // one pixel, and 2 for the margin left at its default.
        Assert.Equal(220 + 2 * 8, sticker.Width);
        Assert.Equal(0, At(sticker, sticker.Width / 2, sticker.Height / 2).A);
    }

    [Fact]
    public void An_empty_picture_gives_one_clear_pixel_and_bad_input_a_clear_error()
    {
        var empty = ShapeOutline.Around(new byte[16 * 16 * 4], 16, 16, 4, Color.White);
        Assert.Equal((1, 1), (empty.Width, empty.Height));
        Assert.Equal(0, empty.Rgba[3]);
        // Sixteen by sixteen pixels need 1024 bytes. Assert.Throws accepts only the exact
        // exception type, so the two errors stay distinct.
        Assert.Throws<ArgumentException>(() => ShapeOutline.Around(new byte[10], 16, 16, 4, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeOutline.Around(new byte[16 * 16 * 4], 16, 16, -1, Color.White));
    }
}
