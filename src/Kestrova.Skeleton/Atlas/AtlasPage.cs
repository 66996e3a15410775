using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>One image of an atlas. Regions point into it; the texture is attached once it is loaded.</summary>
public sealed class AtlasPage
{
    public AtlasPage(string name, int width, int height)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an atlas page needs a name", nameof(name));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"atlas page '{name}' size {width}x{height} must be positive");
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>Wraps a texture that already holds the pixels, as run-time pages (sprites, repacks) do.</summary>
    public AtlasPage(string name, Texture2D texture, bool premultipliedAlpha) : this(name, texture.Width, texture.Height)
    {
        Texture = texture;
        PremultipliedAlpha = premultipliedAlpha;
        Filter = texture.Filter;
    }

    public string Name { get; }

    /// <summary>The image file the page is loaded from, relative to the atlas file; defaults to the name.</summary>
    public string? ImageFile { get; set; }

    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>True when the image's colour channels are already multiplied by alpha, as skeletons draw them.</summary>
    public bool PremultipliedAlpha { get; set; }

    public Texture2D? Texture { get; set; }

    public override string ToString() => $"AtlasPage {Name} {Width}x{Height}";
}
