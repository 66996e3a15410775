namespace Kestrova.Engine.Rendering;

/// <summary>
/// Pixels owned by the software renderer, one little-endian RGBA word each, rows top first.
/// Textures hold the bytes they were given; render targets hold premultiplied colour.
/// </summary>
public abstract class SoftwareSurface : IGpuTexture
{
    private protected SoftwareSurface(SoftwareRenderer owner, int width, int height, TextureFilter filter)
    {
        Owner = owner;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"surface size {width}x{height} must be positive");
        if ((long)width * height > int.MaxValue / 4) throw new ArgumentOutOfRangeException(nameof(width), $"surface size {width}x{height} is too large");
        Width = width;
        Height = height;
        Filter = filter;
        Pixels = new uint[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; }
    public bool IsDisposed { get; private set; }

    internal uint[] Pixels { get; }

    /// <summary>Counts the changes of the pixels, so a draw recorded with an older count is known to sample other pixels.</summary>
    internal int Version { get; set; }

    /// <summary>The commands that made the whole picture this surface holds as a target; null when none did.</summary>
    internal DrawList<SoftwareSurface>? Shown { get; set; }

    /// <summary>The target's pixels after the first <see cref="UnderlayCommands"/> commands of <see cref="Shown"/>; unused while that is 0.</summary>
    internal uint[]? Underlay { get; set; }
    internal int UnderlayCommands { get; set; }

    /// <summary>Whether the last run into this target changed any pixel.</summary>
    internal bool ChangedLastRun { get; set; }

    /// <summary>What a pixel of drawing into this surface has cost lately, in nanoseconds; 0 until timed.</summary>
    internal double NanosPerPixel { get; set; }
    internal SoftwareRenderer Owner { get; }

    private int paintedVersion = -1;
    private RectInt painted;

    /// <summary>The box of the texels that are not fully transparent (every channel 0) at the current version; empty when none are.</summary>
    internal RectInt Painted()
    {
        if (paintedVersion == Version) return painted;
        painted = PaintedTexels.Box(Pixels, Width, Height);
        paintedVersion = Version;
        return painted;
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    public void Dispose()
    {
        IsDisposed = true;
        Shown = null;
        Underlay = null;
        UnderlayCommands = 0;
    }
}

public sealed class SoftwareTexture : SoftwareSurface
{
    internal SoftwareTexture(SoftwareRenderer owner, int width, int height, TextureFilter filter) : base(owner, width, height, filter)
    {
    }
}

/// <summary>A target of the software renderer; sampled as a texture it yields premultiplied colour, like a GL target.</summary>
public sealed class SoftwareRenderTarget : SoftwareSurface, IRenderTarget
{
    internal SoftwareRenderTarget(SoftwareRenderer owner, int width, int height) : base(owner, width, height, TextureFilter.Bilinear)
    {
    }
}
