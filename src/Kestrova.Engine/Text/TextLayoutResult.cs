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
    internal TextLayoutResult(IReadOnlyList<GlyphQuad> glyphs, IReadOnlyList<TextLine> lines, Vector2 preferredSize, Rect bounds, int hiddenLines)
    {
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
}
