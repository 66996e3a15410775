/*
 * Layout runs in three steps: Shape turns the string into glyph runes with kerning, BreakLines
 * groups them into index ranges, and Layout aligns those ranges and places quads and caret stops.
 * Ranges index the rune list, not the string, so StartChar and CharLength convert back to UTF-16
 * positions for the result. Measure is the same path with truncation turned off. No state is kept
 * between calls.
 */
using System.Numerics;
using System.Text;

namespace Kestrova.Engine.Text;

/// <summary>
/// Sets text in a rectangle: breaks lines at '\n' and, when wrapping, at spaces (a word longer than the
/// line is broken between characters), aligns lines and the block, and places one quad per visible glyph.
/// Glyph origins and baselines are snapped to whole pixels so the atlas texels land on pixels unscaled.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(string text, TextStyle style, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        var font = style.Font;
        float size = style.Size;
        var metrics = font.GetMetrics(size);
        float lineHeight = metrics.LineHeight * style.LineSpacing;
        var runes = Shape(text, font, size);

        var lines = BreakLines(runes, style.Wrap ? rect.Width : float.PositiveInfinity);
        // Breaking again without a limit makes the preferred width independent of the rectangle's
        // width. Max is safe on empty text because BreakLines returns at least one line.
        float naturalWidth = style.Wrap ? BreakLines(runes, float.PositiveInfinity).Max(l => l.Width) : lines.Max(l => l.Width);
        var preferred = text.Length == 0 ? Vector2.Zero : new Vector2(naturalWidth, lines.Count * lineHeight);

        int visible = lines.Count;
        // The 0.01 absorbs float error: a height of 59.995 with 20-pixel lines still keeps 3
        // lines. A zero line height would divide by zero, so it skips truncation.
        if (style.Overflow == VerticalOverflow.Truncate && lineHeight > 0)
            visible = System.Math.Clamp((int)MathF.Floor((rect.Height + 0.01f) / lineHeight), 0, lines.Count);

        float blockHeight = visible * lineHeight;
        float top = style.Vertical switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - blockHeight) / 2,
            VerticalAlignment.Bottom => rect.YMax - blockHeight,
            _ => rect.Y,
        };

        var quads = new List<GlyphQuad>();
        var placed = new List<TextLine>(visible);
        // One slot per UTF-16 unit plus one for the caret after the last character. NaN marks
        // places no visible line has set.
        var stops = new float[text.Length + 1];
        Array.Fill(stops, float.NaN);
        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        for (int li = 0; li < visible; li++)
        {
            var line = lines[li];
            // Each baseline is computed from the unrounded top, so rounding does not build up:
            // with top 0, ascent 14 and line height 18.4 they are 14, 32 and 51.
            float baseline = MathF.Round(top + li * lineHeight + metrics.Ascent);
            float x = style.Horizontal switch
            {
                HorizontalAlignment.Center => rect.X + (rect.Width - line.Width) / 2,
                HorizontalAlignment.Right => rect.XMax - line.Width,
                _ => rect.X,
            };
            x = MathF.Round(x);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
            // With no runes the start is 0, where StartChar would give the text's length, which is
            // 1 for a lone '\r'.
            placed.Add(new TextLine(runes.Count == 0 ? 0 : StartChar(runes, line, text), CharLength(runes, line, text), x, line.Width, baseline));

            float pen = x;
            for (int r = line.First; r < line.End; r++)
            {
                var shaped = runes[r];
                // The first rune of a line ignores its kerning, since its left neighbour is on
                // another line. BreakLines and VisibleWidth do the same, and the three must agree
                // or alignment drifts.
                if (r > line.First) pen += shaped.Kerning;
                for (int c = shaped.CharIndex; c < shaped.CharIndex + shaped.CharLength; c++) stops[c] = MathF.Round(pen);
                var g = shaped.Glyph;
                if (!g.IsEmpty)
                {
                    var page = font.Atlas.Pages[g.Page];
                    float gx = MathF.Round(pen) + g.Offset.X, gy = baseline + g.Offset.Y;
                    var position = new Rect(gx, gy, g.AtlasRect.Width, g.AtlasRect.Height);
                    var uv = new Rect((float)g.AtlasRect.X / page.Width, (float)g.AtlasRect.Y / page.Height,
                        (float)g.AtlasRect.Width / page.Width, (float)g.AtlasRect.Height / page.Height);
                    quads.Add(new GlyphQuad(page, position, uv, shaped.CharIndex));
                }
                pen += g.Advance;
            }
            // The place after a line's last character, unless the next line starts there.
            int after = line.End > line.First ? runes[line.End - 1].CharIndex + runes[line.End - 1].CharLength : StartChar(runes, line, text);
            // For "ab cd" broken after the space, index 3 is set here and then overwritten when
            // the second line places 'c'. If that line is truncated, this value stays.
            if (after <= text.Length && float.IsNaN(stops[after])) stops[after] = MathF.Round(pen);
        }

        // With no visible lines, left and right are still infinite, so they cannot be used.
        var bounds = visible == 0 ? new Rect(rect.X, top, 0, 0) : new Rect(left, top, right - left, blockHeight);
        return new TextLayoutResult(quads, placed, preferred, bounds, lines.Count - visible, stops, lineHeight, metrics.Ascent);
    }

    /// <summary>The preferred size of <paramref name="text"/> wrapped at <paramref name="maxWidth"/> (unbounded by default).</summary>
    public static Vector2 Measure(string text, TextStyle style, float maxWidth = float.PositiveInfinity) =>
        Layout(text, style with { Overflow = VerticalOverflow.Overflow }, new Rect(0, 0, maxWidth, float.PositiveInfinity)).PreferredSize;

    private readonly record struct ShapedRune(int CharIndex, int CharLength, Glyph Glyph, float Kerning, bool IsSpace, bool IsNewline);

    /// <summary>Runes [First, End) of one line.</summary>
    private readonly record struct LineRange(int First, int End, float Width);

    private static List<ShapedRune> Shape(string text, Font font, float size)
    {
        var result = new List<ShapedRune>(text.Length);
        Glyph? previous = null;
        int index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int length = rune.Utf16SequenceLength;
            // The index still advances past a skipped '\r', keeping later CharIndex values true to
            // the string.
            if (rune.Value == '\r') { index += length; continue; }
            if (rune.Value == '\n')
            {
                // The newline keeps a rune so BreakLines can see it, and clearing previous stops
                // kerning across it.
                result.Add(new ShapedRune(index, length, default, 0, false, true));
                previous = null;
                index += length;
                continue;
            }
            var glyph = font.GetGlyph(rune.Value == '\t' ? ' ' : rune.Value, size);
            float kern = previous is { } p ? font.GetKerning(p, glyph, size) : 0;
            result.Add(new ShapedRune(index, length, glyph, kern, Rune.IsWhiteSpace(rune), false));
            previous = glyph;
            index += length;
        }
        return result;
    }

    /// <summary>
    /// Fills lines greedily. Text ending in '\n' yields a final empty line.
    /// </summary>
    private static List<LineRange> BreakLines(List<ShapedRune> runes, float maxWidth)
    {
        var lines = new List<LineRange>();
        int start = 0;
        while (true)
        {
            int end = start, breakAfterSpace = -1;
            float width = 0;
            bool newline = false;
            while (end < runes.Count)
            {
                var r = runes[end];
                if (r.IsNewline) { newline = true; break; }
                float advance = (end > start ? r.Kerning : 0) + r.Glyph.Advance;
                // Spaces never trigger a break; they hang past the edge. Requiring end > start
                // puts at least one rune on a line, so the loop advances even at zero width. With
                // advances of 10 and a limit of 35, "ab cd" overflows at 'c' and splits into "ab "
                // and "cd".
                if (!r.IsSpace && width + advance > maxWidth + 0.01f && end > start)
                {
                    // Prefer the last space; a line with none breaks before this character.
                    if (breakAfterSpace > start) end = breakAfterSpace;
                    break;
                }
                if (r.IsSpace) breakAfterSpace = end + 1;
                width += advance;
                end++;
            }
            lines.Add(new LineRange(start, end, VisibleWidth(runes, start, end)));
            // Skips the newline rune, which belongs to no line.
            if (newline) { start = end + 1; continue; }
            if (end >= runes.Count) break;
            start = end;
        }
        return lines;
    }

    /// <summary>
    /// Trailing spaces are left out so they do not shift centred or right-aligned text.
    /// </summary>
    private static float VisibleWidth(List<ShapedRune> runes, int first, int end)
    {
        while (end > first && runes[end - 1].IsSpace) end--;
        float width = 0;
        for (int i = first; i < end; i++) width += (i > first ? runes[i].Kerning : 0) + runes[i].Glyph.Advance;
        return width;
    }

    private static int StartChar(List<ShapedRune> runes, LineRange line, string text) =>
        line.First < runes.Count ? runes[line.First].CharIndex : text.Length;

    /// <summary>
    /// Subtracting indices, not summing lengths, also counts any '\r' skipped inside the line.
    /// </summary>
    private static int CharLength(List<ShapedRune> runes, LineRange line, string text)
    {
        if (line.End <= line.First) return 0;
        var last = runes[line.End - 1];
        return last.CharIndex + last.CharLength - runes[line.First].CharIndex;
    }
}
