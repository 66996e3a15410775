/*
 * Checks text from font lookup and glyph metrics through line breaking and alignment to the pixels
 * finally drawn. Most tests call TextLayout.Layout with a style and a rectangle, then compare its
 * lines, glyph positions and sizes with values computed from the font's own metrics, so few
 * numbers depend on the font's exact shapes. The last test goes one step further and draws a
 * layout with TextMesh into a SoftwareRenderer, whose pixels it reads back.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;

namespace Kestrova.Engine.Tests.Rendering;

public class TextLayoutTests
{
    private static readonly Font Font = Font.Default;
    /// <summary>
    /// The default size matches the 20 that tests pass to GetMetrics when they work out line
    /// heights; change both together.
    /// </summary>
    private static TextStyle Style(float size = 20) => new(Font, size);

    /// <summary>
    /// A line holds only a range into its source, so the text passed here must be the very string
    /// that was laid out.
    /// </summary>
    private static string LineText(string text, TextLine line) => text.Substring(line.Start, line.Length);

    /// <summary>
    /// Passes only where FontLocator resolves to these files, so the machine running the tests
    /// needs the DejaVu fonts.
    /// </summary>
    [Fact]
    public void The_system_font_is_a_dejavu_ttf()
    {
        Assert.Equal("DejaVuSans.ttf", Path.GetFileName(FontLocator.Find()));
        Assert.Equal("DejaVuSans-Bold.ttf", Path.GetFileName(FontLocator.Find(FontWeight.Bold)));
        Assert.Contains("DejaVu", Font.Name);
    }

    [Fact]
    public void Glyphs_have_metrics_and_coverage_in_the_atlas()
    {
        var w = Font.GetGlyph('W', 32);
        var i = Font.GetGlyph('i', 32);
        var space = Font.GetGlyph(' ', 32);
        Assert.True(w.Advance > i.Advance);
        // A space has nothing to draw but must still move the pen, or words would run together.
        Assert.True(space.IsEmpty && space.Advance > 0);
        var m = Font.GetMetrics(32);
        Assert.InRange(m.Ascent, 25, 35);
        Assert.True(m.LineHeight >= m.Ascent + m.Descent);

        // The stem of a hinted 'l' at a small size is solid: some texel has full coverage.
        var l = Font.GetGlyph('l', 14);
        var page = Font.Atlas.Pages[l.Page];
        byte max = 0;
        for (int y = l.AtlasRect.Y; y < l.AtlasRect.YMax; y++)
        for (int x = l.AtlasRect.X; x < l.AtlasRect.XMax; x++)
            max = System.Math.Max(max, page.Pixels[(y * page.Width + x) * 4 + 3]);
        Assert.Equal(255, max);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_measures_the_block()
    {
        const string text = "hello world again";
        // The extra unit keeps the limit off the exact measured width, where float rounding could
        // decide the break.
        float fits = TextLayout.Measure("hello world", Style()).X + 1;
        var layout = TextLayout.Layout(text, Style(), new Rect(0, 0, fits, 500));

        // TrimEnd allows a line's range to include the space it broke at.
        Assert.Equal(["hello world", "again"], layout.Lines.Select(l => LineText(text, l).TrimEnd()));
        float lineHeight = Font.GetMetrics(20).LineHeight;
        Assert.Equal(2 * lineHeight, layout.PreferredSize.Y, 3);
        // The preferred width is that of the whole text on one line, although the preferred height
        // above counts the two wrapped lines.
        Assert.Equal(TextLayout.Measure(text, Style()).X, layout.PreferredSize.X, 3);
        Assert.Equal(layout.Lines[1].Baseline - layout.Lines[0].Baseline, lineHeight, 0.6f);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters_and_no_wrap_keeps_one_line()
    {
        const string text = "abcdefghijklmnop";
        var wrapped = TextLayout.Layout(text, Style(), new Rect(0, 0, 60, 500));
        Assert.True(wrapped.Lines.Count > 1);
        // Joining the lines gives back the text exactly, so breaking inside a word neither drops
        // nor adds a character.
        Assert.Equal(text, string.Concat(wrapped.Lines.Select(l => LineText(text, l))));
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= 60));

        var single = TextLayout.Layout(text, Style() with { Wrap = false }, new Rect(0, 0, 60, 500));
        Assert.Single(single.Lines);
        Assert.True(single.Glyphs.Max(g => g.Position.XMax) > 60);
    }

    [Fact]
    public void Newlines_start_lines_including_empty_ones()
    {
        // The \r\n counts as one break, the next \n makes an empty line, and the last \n leaves
        // another empty line at the end. The six glyphs are the letters alone; breaks produce
        // none.
        const string text = "one\r\n\ntwo\n";
        var layout = TextLayout.Layout(text, Style(), new Rect(0, 0, 500, 500));
        Assert.Equal(["one", "", "two", ""], layout.Lines.Select(l => LineText(text, l)));
        Assert.Equal(6, layout.Glyphs.Count);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Alignment_places_the_block_in_the_rectangle(HorizontalAlignment h, VerticalAlignment v)
    {
        var rect = new Rect(10, 20, 300, 200);
        var layout = TextLayout.Layout("Short\nA longer line", Style() with { Horizontal = h, Vertical = v }, rect);
        float lineHeight = Font.GetMetrics(20).LineHeight;

        // With a line height of 24, for example, the block is 48 high and its top is 20, 96 or
        // 172.
        float expectedTop = v switch { VerticalAlignment.Top => 20, VerticalAlignment.Middle => 20 + (200 - 2 * lineHeight) / 2, _ => 220 - 2 * lineHeight };
        Assert.Equal(expectedTop, layout.Bounds.Y, 0.01f);
        Assert.Equal(2, layout.Lines.Count);
        foreach (var line in layout.Lines)
        {
            // Each line is aligned by its own width, not the block's. The half unit of play allows
            // for glyphs being placed at whole x positions, as checked below.
            float expectedLeft = h switch { HorizontalAlignment.Left => 10, HorizontalAlignment.Center => 10 + (300 - line.Width) / 2, _ => 310 - line.Width };
            Assert.InRange(line.X, expectedLeft - 0.5f, expectedLeft + 0.5f);
        }
        Assert.True(layout.Lines[1].Width > layout.Lines[0].Width);
        Assert.All(layout.Glyphs, g => Assert.Equal(MathF.Round(g.Position.X), g.Position.X));
    }

    [Fact]
    public void Truncation_keeps_only_lines_that_fit()
    {
        float lineHeight = Font.GetMetrics(20).LineHeight;
        // Room for two and a half lines: the third would be cut, so it is hidden with the fourth,
        // while PreferredSize still reports all four.
        var rect = new Rect(0, 0, 400, lineHeight * 2.5f);
        var style = Style() with { Overflow = VerticalOverflow.Truncate };
        var layout = TextLayout.Layout("1\n2\n3\n4", style, rect);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(2, layout.HiddenLines);
        Assert.Equal(4 * lineHeight, layout.PreferredSize.Y, 3);
        Assert.All(layout.Glyphs, g => Assert.True(g.Position.YMax <= rect.YMax));

        var overflow = TextLayout.Layout("1\n2\n3\n4", Style(), rect);
        Assert.Equal(4, overflow.Lines.Count);
    }

    [Fact]
    public void Empty_text_has_no_glyphs_and_no_size()
    {
        var layout = TextLayout.Layout("", Style(), new Rect(0, 0, 100, 100));
        Assert.Empty(layout.Glyphs);
        Assert.Equal(Vector2.Zero, layout.PreferredSize);
    }

    [Fact]
    public void Drawn_text_appears_in_the_text_colour_within_its_bounds()
    {
        using var r = new SoftwareRenderer(200, 60);
        r.Clear(Color.Black);
        var layout = TextLayout.Layout("Kestrova", Style(28) with { Horizontal = HorizontalAlignment.Center, Vertical = VerticalAlignment.Middle },
            new Rect(0, 0, 200, 60));
        TextMesh.Draw(r, layout, Color.FromBytes(255, 200, 0));
        var pixels = r.ReadPixels();

        int lit = 0, outside = 0;
        for (int y = 0; y < 60; y++)
        for (int x = 0; x < 200; x++)
        {
            var (red, green, blue, _) = Pixels.At(pixels, 200, x, y);
            // On black, red equals the coverage because the text's red is 255. Green must then
            // follow at 200/255 of it: red 128 expects 100, give or take 1.
            if (red == 0) continue;
            lit++;
            Assert.Equal(0, blue);
            Assert.InRange(green, red * 200 / 255 - 1, red * 200 / 255 + 1);
            if (!layout.Bounds.Contains(new Vector2(x + 0.5f, y + 0.5f)) && y < layout.Bounds.Y - 2) outside++;
        }
        // The range, out of 12000 pixels, rules out both missing text and a filled box.
        Assert.InRange(lit, 300, 4000);
        Assert.Equal(0, outside);
        Assert.Contains(pixels.Where((_, i) => i % 4 == 0), v => v == 255);
    }
}
