using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Text;

/// <summary>
/// Pages of glyph bitmaps packed on shelves. Texels are white with the glyph's coverage as alpha, so the
/// vertex colour tints the text and bilinear filtering at a glyph's edge never darkens it.
/// A full page is left as it is and a new one is started.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    // Transparent texels around each glyph keep bilinear samples from picking up a neighbour.
    private const int Padding = 1;

    private readonly List<Texture2D> pages = [];
    private readonly string name;
    private int shelfX, shelfY, shelfHeight;

    public GlyphAtlas(string name) => this.name = name;

    public IReadOnlyList<Texture2D> Pages => pages;

    /// <summary>Copies an alpha bitmap into the atlas and returns where it went.</summary>
    public (int Page, RectInt Rect) Add(int width, int height, ReadOnlySpan<byte> alpha, int alphaStride)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a glyph bitmap must have pixels");
        if (width + 2 * Padding > PageSize || height + 2 * Padding > PageSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} glyph does not fit a {PageSize} px atlas page");

        if (pages.Count == 0) NewPage();
        if (shelfX + width + 2 * Padding > PageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + height + 2 * Padding > PageSize) NewPage();

        var page = pages[^1];
        int x = shelfX + Padding, y = shelfY + Padding;
        var pixels = page.Pixels;
        for (int row = 0; row < height; row++)
        {
            var src = alpha.Slice(row * alphaStride, width);
            int dst = ((y + row) * PageSize + x) * 4 + 3;
            for (int col = 0; col < width; col++, dst += 4) pixels[dst] = src[col];
        }
        page.Apply();
        shelfX += width + 2 * Padding;
        shelfHeight = System.Math.Max(shelfHeight, height + 2 * Padding);
        return (pages.Count - 1, new RectInt(x, y, width, height));
    }

    public void Dispose()
    {
        foreach (var page in pages) page.Dispose();
        pages.Clear();
    }

    private void NewPage()
    {
        var rgba = new byte[PageSize * PageSize * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 255; rgba[i + 1] = 255; rgba[i + 2] = 255; }
        pages.Add(new Texture2D(PageSize, PageSize, rgba, $"{name} glyphs {pages.Count}"));
        shelfX = shelfY = shelfHeight = 0;
    }
}
