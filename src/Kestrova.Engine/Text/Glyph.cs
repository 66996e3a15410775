using System.Numerics;

namespace Kestrova.Engine.Text;

/// <summary>
/// One rasterised glyph at one pixel size. <see cref="Offset"/> goes from the pen position on the baseline
/// to the top-left of the bitmap, Y down; an empty <see cref="AtlasRect"/> means nothing to draw (a space).
/// </summary>
public readonly record struct Glyph(int Codepoint, ushort GlyphId, int Page, RectInt AtlasRect, Vector2 Offset, float Advance)
{
    public bool IsEmpty => AtlasRect.IsEmpty;
}

/// <summary>Vertical metrics at one pixel size; <see cref="Ascent"/> and <see cref="Descent"/> are both positive.</summary>
public readonly record struct FontMetrics(int PixelSize, float Ascent, float Descent, float LineHeight);
