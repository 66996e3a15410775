namespace Kestrova.Engine.Rendering;

/// <summary>
/// A picture in memory (straight RGBA, rows top first) and its copy on the renderer, made when first drawn.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private IGpuTexture? gpu;
    private IRenderer? gpuOwner;
    private bool dirty = true;

    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public bool IsDisposed { get; private set; }

    /// <summary>Straight RGBA, rows top first. Call <see cref="Apply"/> after changing it.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels changed so the renderer's copy is refreshed before the next draw.</summary>
    public void Apply() => dirty = true;

    public IGpuTexture GetGpuTexture(IRenderer renderer)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (gpu == null || !ReferenceEquals(gpuOwner, renderer))
        {
            gpu?.Dispose();
            gpu = renderer.CreateTexture(Width, Height, Pixels, Filter);
            gpuOwner = renderer;
            dirty = false;
        }
        else if (dirty)
        {
            renderer.UpdateTexture(gpu, Pixels);
            dirty = false;
        }
        return gpu;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        gpu?.Dispose();
        gpu = null;
    }
}
