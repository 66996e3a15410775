/*
 * Guards the native memory behind generated pictures. One test follows the bitmaps of a whole
 * build through its disposal; the other paints several parts on one reused canvas and checks that
 * each result owns its pixels.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Tests;

public sealed class BuildMemoryTests
{
    [Fact]
    public void Disposing_a_build_releases_every_picture_it_made()
    {
        List<SKBitmap> pictures;
        using (var build = ContentBuild.Create())
        {
            // Collected while the build is alive, and ToList runs the query at once. OfType drops
            // null sprites, and Distinct counts a bitmap shared by several assets once.
            pictures = build.Assets.Values.Concat(build.Bodies.Values)
                .SelectMany(a => a.Sprites.Append(a.VisualSprite))
                .Concat(build.Badges.Values)
                .Append(build.Empty)
                .OfType<SpriteImage>()
                .Select(s => s.Bitmap)
                .Distinct()
                .ToList();
            Assert.True(pictures.Count > 500);
            Assert.All(pictures, p => Assert.NotEqual(IntPtr.Zero, p.Handle));
        }
        // SkiaSharp zeroes a handle on disposal, so a non-zero one here is a picture the build
        // failed to release.
        Assert.All(pictures, p => Assert.Equal(IntPtr.Zero, p.Handle));
    }

    [Fact]
    public void Parts_painted_on_one_canvas_keep_their_own_pixels()
    {
        using var canvas = RenderedPart.Canvas();
        using var red = RenderedPart.Render(c => { using var p = new SKPaint { Color = SKColors.Red }; c.DrawRect(new SKRect(10, 20, 30, 60), p); }, canvas);
        using var blue = RenderedPart.Render(c => { using var p = new SKPaint { Color = SKColors.Blue }; c.DrawRect(new SKRect(5, 25, 50, 40), p); }, canvas);
        using var blank = RenderedPart.Render(_ => { }, canvas);

        Assert.Equal(new SKRectI(10, 20, 30, 60), red.Bounds);
        Assert.Equal(new SKRectI(5, 25, 50, 40), blue.Bounds);
        // A later part on the same canvas neither shows in an earlier one nor inherits its pixels.
        Assert.Equal(SKColors.Red, red.Image!.GetPixel(0, 10));
        // The image is cropped to its bounds: 30-10 by 60-20 is 20 by 40, which makes (19, 39) its
        // last pixel.
        Assert.Equal(SKColors.Red, red.Image.GetPixel(19, 39));
        Assert.Equal(SKColors.Blue, blue.Image!.GetPixel(0, 0));
        // A part that paints nothing has no image, so callers must expect null.
        Assert.Null(blank.Image);
    }
}
