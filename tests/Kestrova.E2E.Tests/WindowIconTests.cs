/*
 * Checks the window icon's raw pixels by their total length and by sampling three points.
 */
using Kestrova.Desktop.Hosting;

namespace Kestrova.E2E.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_white_heart_on_a_lavender_disc_with_clear_corners()
    {
        var rgba = WindowIcon.Rgba();
        // Four bytes a pixel, row after row, with alpha last.
        byte[] Pixel(int x, int y) => rgba.AsSpan((y * WindowIcon.Size + x) * 4, 4).ToArray();

        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, rgba.Length);
        Assert.Equal(0, Pixel(1, 1)[3]);
        Assert.Equal([255, 255, 255, 255], Pixel(32, 32));
        Assert.Equal([142, 108, 240, 255], Pixel(32, 6));
    }
}
