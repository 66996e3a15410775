namespace Kestrova.Engine.Rendering;

/// <summary>
/// A picture in memory (straight RGBA, rows top first) and its copy on the renderer, made when first drawn.
/// Each renderer gets its own copy, so one texture can be drawn by several renderers (a window and a
/// headless photo, tests side by side) without them replacing each other's copy mid-frame.
/// </summary>
public sealed class Texture2D : IDisposable
{
    // Keyed weakly: a copy lives as long as its renderer, and does not keep a dropped renderer alive.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IRenderer, GpuCopy> copies = new();
    private int version;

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
    public void Apply() => Interlocked.Increment(ref version);

    public IGpuTexture GetGpuTexture(IRenderer renderer)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ArgumentNullException.ThrowIfNull(renderer);
        lock (copies)
        {
            int current = Volatile.Read(ref version);
            if (!copies.TryGetValue(renderer, out var copy) || copy.Filter != Filter)
            {
                copy?.Texture.Dispose();
                copy = new GpuCopy(renderer.CreateTexture(Width, Height, Pixels, Filter), Filter, current);
                copies.AddOrUpdate(renderer, copy);
            }
            else if (copy.Version != current)
            {
                renderer.UpdateTexture(copy.Texture, Pixels);
                copy.Version = current;
            }
            return copy.Texture;
        }
    }

    public void Dispose()
    {
        lock (copies)
        {
            if (IsDisposed) return;
            IsDisposed = true;
            foreach (var (_, copy) in copies) copy.Texture.Dispose();
            copies.Clear();
        }
    }

    private sealed class GpuCopy(IGpuTexture texture, TextureFilter filter, int version)
    {
        public IGpuTexture Texture { get; } = texture;
        public TextureFilter Filter { get; } = filter;
        public int Version { get; set; } = version;
    }
}
