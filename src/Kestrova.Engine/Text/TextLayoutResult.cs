using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Text;

/// <summary>A glyph placed on the target: <see cref="Position"/> in pixels (Y down), <see cref="Uv"/> normalised in its atlas page.</summary>
public readonly record struct GlyphQuad(Texture2D Page, Rect Position, Rect Uv, int CharIndex);

/// <summary>
/// One laid-out line: the UTF-16 range [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>) of the text,
/// where its pen starts, its width without trailing spaces and the Y of its baseline.
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Width, float Baseline);

public sealed class TextLayoutResult
{
    internal TextLayoutResult(IReadOnlyList<GlyphQuad> glyphs, IReadOnlyList<TextLine> lines, Vector2 preferredSize, Rect bounds, int hiddenLines,
        float[] caretStops, float lineHeight, float ascent)
    {
        this.caretStops = caretStops;
        LineHeight = lineHeight;
        Ascent = ascent;
        Glyphs = glyphs;
        Lines = lines;
        PreferredSize = preferredSize;
        Bounds = bounds;
        HiddenLines = hiddenLines;
    }

    public IReadOnlyList<GlyphQuad> Glyphs { get; }
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>
    /// What a size fitter asks for: X is the widest line when nothing wraps, Y the height of all lines as
    /// wrapped in the given rectangle, before any truncation.
    /// </summary>
    public Vector2 PreferredSize { get; }

    /// <summary>The area the visible lines take, aligned in the rectangle.</summary>
    public Rect Bounds { get; }

    /// <summary>Lines dropped by <see cref="VerticalOverflow.Truncate"/>.</summary>
    public int HiddenLines { get; }

    private readonly float[] caretStops;

    public float LineHeight { get; }
    public float Ascent { get; }

    /// <summary>
    /// The pen's X (pixels) where a caret before UTF-16 index <paramref name="charIndex"/> stands, from 0 to the
    /// text's length; NaN for a place on a hidden line or inside a character that takes two code units.
    /// </summary>
    public float CaretX(int charIndex) =>
        charIndex >= 0 && charIndex < caretStops.Length ? caretStops[charIndex] : throw new ArgumentOutOfRangeException(nameof(charIndex));

    /// <summary>The caret place nearest to a point (pixels, Y down) on the visible lines.</summary>
    public int NearestCaret(Vector2 point)
    {
        if (Lines.Count == 0) return 0;
        int line = 0;
        for (int i = 0; i < Lines.Count; i++)
            if (point.Y >= Lines[i].Baseline - Ascent) line = i;
        var l = Lines[line];
        int best = l.Start;
        float bestDistance = float.PositiveInfinity;
        for (int c = l.Start; c <= l.Start + l.Length && c < caretStops.Length; c++)
        {
            if (float.IsNaN(caretStops[c])) continue;
            float d = MathF.Abs(caretStops[c] - point.X);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }
}
