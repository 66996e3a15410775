/*
 * Places three empty rectangles under the host's layout, resizes the screen and checks where they
 * land. No frame is stepped between Screen.SetSize and the reads, so the arrangement has to be
 * current as soon as the size changes. Inside and Overlap do the geometry with half a pixel of
 * slack for rounding. Together the tests cover the portrait column, the landscape split and the
 * way back.
 */
using Kestrova.Desktop.DemoHost;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Tests;

/// <summary>The host's screen in each shape: where the bar, the page and the message card land, in screen pixels.</summary>
public class HostLayoutTests : EngineTest
{
    private readonly RectTransform bar, page, log;
    private readonly HostLayout layout;

    public HostLayoutTests()
    {
        var canvas = UIFactory.Canvas("DemoHost", 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight).SceneObject;
        bar = UIFactory.Rect("AppBar", canvas);
        page = UIFactory.Rect("Page", canvas);
        log = UIFactory.Rect("MessageLog", canvas);
        // The layout gets bare rectangles in place of real controls, so the results depend on its
        // placing alone and not on any content.
        layout = HostLayout.Install(canvas, bar, [page], log);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(900, 900, false)]
    [InlineData(430, 960, false)]
    [InlineData(320, 900, false)]
    [InlineData(360, 640, false)]
    [InlineData(540, 400, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 800, true)]
    public void Every_part_is_on_screen_and_none_covers_another(int width, int height, bool landscape)
    {
        Screen.SetSize(width, height);
        // A square screen counts as portrait, and 540x400 is already landscape, so the switch lies
        // somewhere between those two shapes.
        Assert.Equal(landscape, layout.IsLandscape);
        var screen = new Rect(0, 0, width, height);
        foreach (var rt in new[] { bar, page, log })
        {
            var r = rt.ScreenRect;
            // An empty rectangle would pass the overlap checks below without proving anything, so
            // size is checked first.
            Assert.True(r.Width > 0 && r.Height > 0, $"{rt.Name} is empty: {r}");
            Assert.True(Inside(r, screen), $"{rt.Name} at {r} leaves the {width}x{height} screen");
        }
        Assert.False(Overlap(page.ScreenRect, log.ScreenRect), $"page {page.ScreenRect} and messages {log.ScreenRect} overlap");
        Assert.False(Overlap(page.ScreenRect, bar.ScreenRect), $"page {page.ScreenRect} runs under the bar {bar.ScreenRect}");
        Assert.False(Overlap(log.ScreenRect, bar.ScreenRect), $"messages {log.ScreenRect} run under the bar {bar.ScreenRect}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void In_landscape_the_messages_stand_beside_the_page_and_the_page_keeps_most_of_the_width(int width, int height)
    {
        Screen.SetSize(width, height);
        var p = page.ScreenRect;
        var m = log.ScreenRect;
        // At 1280x720 this asks for messages starting at or past the page's right edge and taller
        // than 504 pixels, beside a page wider than 640.
        Assert.True(m.X >= p.X + p.Width, $"messages {m} should be right of the page {p}");
        Assert.True(m.Height > height * 0.7f, "the messages take the height beside the page");
        Assert.True(p.Width > width * 0.5f, $"the page {p} should use more than half of the {width} width");
        Assert.Equal(width, bar.ScreenRect.Width, 1);
    }

    [Fact]
    public void On_a_squarer_screen_the_portrait_page_stays_a_centred_column()
    {
        Screen.SetSize(900, 900);
        var p = page.ScreenRect;
        var m = log.ScreenRect;
        // Screen rectangles count down from the top.
        Assert.True(m.Y >= p.Y + p.Height - 0.5f, $"messages {m} should sit under the page {p}");
        // Compares the right margin with the left one to one decimal: a page from 200 to 700 would
        // leave 200 on both sides.
        Assert.Equal(900 - (p.X + p.Width), p.X, 1);
        Assert.True(p.Width < 600, $"a column, not the whole width: {p}");
    }

    [Fact]
    public void Turning_the_screen_back_restores_the_portrait_arrangement()
    {
        // Taken before any resize, so the test also relies on the engine starting at a size that
        // gives the same rectangles as 540x960.
        var before = (page.ScreenRect, log.ScreenRect, bar.ScreenRect);
        Screen.SetSize(1280, 720);
        Screen.SetSize(540, 960);
        Assert.False(layout.IsLandscape);
        Assert.Equal(before, (page.ScreenRect, log.ScreenRect, bar.ScreenRect));
    }

    private static bool Inside(Rect r, Rect s) =>
        r.X >= s.X - 0.5f && r.Y >= s.Y - 0.5f && r.X + r.Width <= s.X + s.Width + 0.5f && r.Y + r.Height <= s.Y + s.Height + 0.5f;

    /// <summary>
    /// Rectangles count as overlapping only when they share more than half a pixel both across and
    /// down. If one ends at 100, a neighbour starting at 99.6 merely touches it, while one at 99.4
    /// overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
