/*
 * Turns a codepoint and a text size into a glyph's atlas position, offset and advance, and answers
 * line metrics and kerning. Requests for metrics and glyphs round the size, take the lock and go
 * to the SizedFace of that size, which is created on first need and keeps its own glyph cache. A
 * glyph missing there is measured, drawn into a temporary alpha bitmap and copied into the one
 * atlas the sizes share. Kerning bypasses the faces. After Dispose, requests for metrics and
 * glyphs throw.
 */
using System.Numerics;
using SkiaSharp;

namespace Kestrova.Engine.Text;

/// <summary>
/// A TTF font whose glyphs are rasterised by Skia on first use, once per whole pixel size (hinted, so text
/// stays crisp at small sizes), into a shared <see cref="GlyphAtlas"/>. Sizes are rounded to whole pixels.
/// </summary>
public sealed class Font : IDisposable
{
    public const int MaxPixelSize = 512;

    /// <summary>
    /// The font search runs on first access, not at type load. Lazy keeps an exception from its
    /// factory, so a failed search is rethrown on later accesses without searching again.
    /// </summary>
    private static readonly Lazy<Font> DefaultRegular = new(() => Load(FontLocator.Find(FontWeight.Regular)));
    private static readonly Lazy<Font> DefaultBoldFont = new(() => Load(FontLocator.Find(FontWeight.Bold)));

    private readonly SKTypeface typeface;
    private readonly Dictionary<int, SizedFace> faces = [];
    /// <summary>
    /// Keyed by left and right glyph id and held in font units, so one entry serves every pixel
    /// size.
    /// </summary>
    private readonly Dictionary<(ushort, ushort), int> kerning = [];
    /// <summary>
    /// Guards the face, glyph and kerning caches, additions to the atlas, and the disposed flag.
    /// </summary>
    private readonly Lock sync = new();
    private bool disposed;

    private Font(SKTypeface typeface, string name)
    {
        this.typeface = typeface;
        Name = name;
        Atlas = new GlyphAtlas(name);
    }

    /// <summary>DejaVu Sans as found by <see cref="FontLocator"/>.</summary>
    public static Font Default => DefaultRegular.Value;

    public static Font DefaultBold => DefaultBoldFont.Value;

    public string Name { get; }
    public GlyphAtlas Atlas { get; }

    public static Font Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file {path} does not exist", path);
        var typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"{path} is not a font Skia can read");
        return new Font(typeface, typeface.FamilyName + (typeface.IsBold ? " Bold" : ""));
    }

    public static Font Load(byte[] ttf, string name)
    {
        // The bytes are copied, so the caller may reuse its array afterwards.
        using var data = SKData.CreateCopy(ttf);
        var typeface = SKTypeface.FromData(data) ?? throw new InvalidDataException($"{name} is not a font Skia can read");
        return new Font(typeface, name);
    }

    /// <summary>
    /// Halves round to the even neighbour: 14.5 gives 14 and 15.5 gives 16. 0.3 or a negative size
    /// gives 1, and 600 gives 512; NaN and the infinities throw.
    /// </summary>
    public static int ToPixelSize(float size) =>
        float.IsFinite(size) ? System.Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize)
            : throw new ArgumentOutOfRangeException(nameof(size), $"font size {size} is not a number");

    public FontMetrics GetMetrics(float size)
    {
        lock (sync) return Face(ToPixelSize(size)).Metrics;
    }

    public Glyph GetGlyph(int codepoint, float size)
    {
        lock (sync) return Face(ToPixelSize(size)).GetGlyph(codepoint, Atlas);
    }

    /// <summary>Pair adjustment in pixels from the font's kerning table, 0 where it has none.</summary>
    public float GetKerning(in Glyph left, in Glyph right, float size)
    {
        // Glyph id 0 means the font has no glyph for the codepoint, so there is no pair to look
        // up.
        if (left.GlyphId == 0 || right.GlyphId == 0) return 0;
        lock (sync)
        {
            var key = (left.GlyphId, right.GlyphId);
            if (!kerning.TryGetValue(key, out int units))
            {
                Span<ushort> pair = [left.GlyphId, right.GlyphId];
                Span<int> adjust = stackalloc int[1];
                // A missing adjustment is stored as 0 too, so the pair is not queried again.
                units = typeface.GetKerningPairAdjustments(pair, adjust) ? adjust[0] : 0;
                kerning[key] = units;
            }
            // Scales font units to pixels without rounding: -128 units at 16 px with 2048 units
            // per em give -1.
            return units == 0 ? 0 : units * ToPixelSize(size) / (float)typeface.UnitsPerEm;
        }
    }

    public void Dispose()
    {
        lock (sync)
        {
            if (disposed) return;
            disposed = true;
            // The faces hold SKFonts built on the typeface, so they go before it.
            foreach (var face in faces.Values) face.Dispose();
            faces.Clear();
            Atlas.Dispose();
            typeface.Dispose();
        }
    }

    /// <summary>
    /// The caller must hold the lock.
    /// </summary>
    private SizedFace Face(int pixelSize)
    {
        // Dispose empties the cache, so without this check a later request would build a face on a
        // disposed typeface.
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!faces.TryGetValue(pixelSize, out var face))
        {
            face = new SizedFace(typeface, pixelSize);
            faces[pixelSize] = face;
        }
        return face;
    }

    /// <summary>The typeface at one pixel size and the glyphs rasterised at it.</summary>
    private sealed class SizedFace : IDisposable
    {
        private readonly SKFont font;
        private readonly Dictionary<int, Glyph> glyphs = [];

        public SizedFace(SKTypeface typeface, int pixelSize)
        {
            font = new SKFont(typeface, pixelSize)
            {
                Edging = SKFontEdging.Antialias,
                // FreeType's TrueType interpreter only hints vertically; the auto-hinter also snaps
                // vertical stems to whole pixels, which is what keeps 14 px text from looking blurred.
                Hinting = SKFontHinting.Normal,
                ForceAutoHinting = true,
                Subpixel = false,
            };
            var m = font.Metrics;
            // Skia's ascent is negative because Y points down; negating it makes it a positive
            // height above the baseline.
            Metrics = new FontMetrics(pixelSize, -m.Ascent, m.Descent, -m.Ascent + m.Descent + m.Leading);
        }

        public FontMetrics Metrics { get; }

        public Glyph GetGlyph(int codepoint, GlyphAtlas atlas)
        {
            if (glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
            glyph = Rasterise(codepoint, atlas);
            glyphs[codepoint] = glyph;
            return glyph;
        }

        public void Dispose() => font.Dispose();

        private Glyph Rasterise(int codepoint, GlyphAtlas atlas)
        {
            ushort id = font.GetGlyph(codepoint);
            Span<ushort> ids = [id];
            Span<float> widths = stackalloc float[1];
            Span<SKRect> bounds = stackalloc SKRect[1];
            font.GetGlyphWidths(ids, widths, bounds, null);
            float advance = widths[0];
            var b = bounds[0];
            // The clamp keeps codepoints above U+FFFF from wrapping in the cast: U+10020 would
            // otherwise become U+0020 and count as a space. Blank glyphs take no atlas room but
            // keep their advance.
            if (b.Width <= 0 || b.Height <= 0 || char.IsWhiteSpace((char)System.Math.Min(codepoint, char.MaxValue)))
                return new Glyph(codepoint, id, 0, default, Vector2.Zero, advance);

            // One spare pixel around the outline catches the anti-aliased fringe that hinting may move.
            int left = (int)MathF.Floor(b.Left) - 1, top = (int)MathF.Floor(b.Top) - 1;
            // Bounds from 0.6 to 7.2 give left -1 and width 8 + 1 + 1 = 10.
            int width = (int)MathF.Ceiling(b.Right) + 1 - left, height = (int)MathF.Ceiling(b.Bottom) + 1 - top;
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            {
                canvas.Clear(SKColors.Transparent);
                byte[] idBytes = BitConverter.GetBytes(id);
                // Drawing by glyph id yields the very glyph measured above. The shift by -left,
                // -top puts the padded box's corner at bitmap pixel 0, 0, and the returned offset
                // undoes it.
                using var blob = SKTextBlob.CreatePositioned(idBytes, SKTextEncoding.GlyphId, font, [new SKPoint(-left, -top)]);
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            }
            // Rows may be padded, so the stride is passed separately from the width.
            var (page, rect) = atlas.Add(width, height, bitmap.GetPixelSpan(), bitmap.RowBytes);
            return new Glyph(codepoint, id, page, rect, new Vector2(left, top), advance);
        }
    }
}
