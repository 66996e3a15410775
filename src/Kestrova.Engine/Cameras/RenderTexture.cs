using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Cameras;

/// <summary>
/// A picture that cameras draw into instead of the screen, made on the renderer the first time it is used.
/// Its pixels can be read back as straight RGBA or copied into a <see cref="Texture2D"/> (for a PNG).
/// </summary>
public sealed class RenderTexture : IDisposable
{
    private IRenderTarget? target;
    private IRenderer? owner;

    public RenderTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be positive");
        if ((long)width * height > 16384L * 16384L) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is too large");
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Whether the renderer's target exists (it is made on first use).</summary>
    public bool IsCreated => target != null;

    /// <summary>The renderer's target for this picture, made or remade for <paramref name="renderer"/>.</summary>
    public IRenderTarget GetTarget(IRenderer renderer)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ArgumentNullException.ThrowIfNull(renderer);
        if (target == null || !ReferenceEquals(owner, renderer))
        {
            target?.Dispose();
            target = renderer.CreateRenderTarget(Width, Height);
            owner = renderer;
            renderer.SetTarget(target);
            renderer.Clear(Color.Clear);
            renderer.SetTarget(null);
        }
        return target;
    }

    /// <summary>
    /// Straight RGBA of the picture, rows top first. Leaves the renderer drawing to the screen, so call it
    /// outside of a camera's drawing.
    /// </summary>
    public byte[] ReadPixels(IRenderer? renderer = null)
    {
        var r = renderer ?? Graphics.Renderer ?? throw new InvalidOperationException("no renderer: the host has not set Graphics.Renderer");
        r.SetTarget(GetTarget(r));
        try { return r.ReadPixels(); }
        finally { r.SetTarget(null); }
    }

    /// <summary>The same into <paramref name="into"/>, which holds exactly the picture's Width × Height × 4 bytes.</summary>
    public void ReadPixels(Span<byte> into, IRenderer? renderer = null)
    {
        var r = renderer ?? Graphics.Renderer ?? throw new InvalidOperationException("no renderer: the host has not set Graphics.Renderer");
        r.SetTarget(GetTarget(r));
        try { r.ReadPixels(into); }
        finally { r.SetTarget(null); }
    }

    /// <summary>A new texture holding what was last drawn here.</summary>
    public Texture2D ToTexture2D(string name = "", IRenderer? renderer = null) =>
        new(Width, Height, ReadPixels(renderer), name == "" ? Name : name);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        target?.Dispose();
        target = null;
        owner = null;
    }
}
