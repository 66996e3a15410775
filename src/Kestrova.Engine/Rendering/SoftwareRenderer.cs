using System.Runtime.InteropServices;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// The headless backend: a CPU rasterizer drawing into memory. Targets (the screen included) store
/// premultiplied colour, as the GL backend's do, so drawing a target into another one needs
/// <see cref="BlendMode.Premultiplied"/> on both; <see cref="ReadPixels"/> returns straight colour.
/// Changing the target lifts the clip. Not thread-safe: one thread draws.
/// Clears and draws are queued per target and run when the target changes, when pixels are read or a
/// texture is replaced, and at <see cref="Flush"/>, the end of a frame; a large queue runs on several cores.
/// </summary>
public sealed class SoftwareRenderer : IRenderer
{
    private readonly SoftwareRenderTarget screen;
    private SoftwareRenderTarget current;
    private readonly DrawQueue queue = new();
    private RectInt? clip;
    private bool disposed;

    public SoftwareRenderer(int width, int height)
    {
        screen = new SoftwareRenderTarget(this, width, height);
        current = screen;
    }

    public string Name => "software";

    /// <summary>
    /// Whether spans are drawn eight pixels at a time (where the processor has the vector instructions for it),
    /// leaving out the parts of a span that can only sample a picture's empty margin, or one pixel at a time over
    /// every pixel. Both give exactly the same pixels; one at a time is the reference the other is held to.
    /// </summary>
    public bool Vectorised
    {
        get => queue.Vectorised;
        init => queue.Vectorised = value;
    }

    /// <summary>
    /// Pixels drawn again so far, over all targets: a picture whose commands did not change adds nothing,
    /// one that changed a little adds the rectangles it changed in.
    /// </summary>
    public long PixelsRedrawn => queue.PixelsRedrawn;
    public int TargetWidth => current.Width;
    public int TargetHeight => current.Height;

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        ThrowIfDisposed();
        var texture = new SoftwareTexture(this, width, height, filter);
        Upload(texture, rgba);
        return texture;
    }

    public void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba)
    {
        ThrowIfDisposed();
        if (Own(texture, nameof(texture)) is not SoftwareTexture own) throw new ArgumentException("a render target's pixels come from drawing, not from " +
            "uploads", nameof(texture));
        CheckLength(own, rgba);
        // The same pixels again (a picture applied without a change) leave the queue and the draws that sample it as they were.
        if (MemoryMarshal.Cast<byte, uint>(rgba).SequenceEqual(own.Pixels)) return;
        // Queued draws may sample the old pixels.
        Flush();
        Upload(own, rgba);
    }

    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        ThrowIfDisposed();
        return new SoftwareRenderTarget(this, width, height);
    }

    public void SetTarget(IRenderTarget? target)
    {
        ThrowIfDisposed();
        var next = target is null ? screen : Own(target, nameof(target)) as SoftwareRenderTarget
            ?? throw new ArgumentException("not a render target", nameof(target));
        // The queue holds one target's work; another target may sample this one next.
        if (!ReferenceEquals(next, current)) Flush();
        current = next;
        clip = null;
    }

    public void Clear(Color color)
    {
        ThrowIfDisposed();
        queue.Clear(current.Width, current.Height, PixelMath.PremultipliedWord(color));
    }

    /// <summary>Runs the drawing queued for the current target.</summary>
    public void Flush()
    {
        ThrowIfDisposed();
        queue.Run(current);
    }

    public void SetClip(RectInt? clip)
    {
        ThrowIfDisposed();
        this.clip = clip;
    }

    public void DrawTriangles(IGpuTexture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend)
    {
        ThrowIfDisposed();
        DrawCallValidation.Check(vertices, indices);
        var source = texture is null ? null : Own(texture, nameof(texture));
        if (ReferenceEquals(source, current)) throw new InvalidOperationException("a render target cannot be sampled while it is being drawn into");

        var area = CurrentArea();
        if (area.IsEmpty || indices.Length == 0) return;
        queue.Draw(source, blend, area, vertices, indices);
    }

    public byte[] ReadPixels(RectInt? area = null)
    {
        ThrowIfDisposed();
        var r = ReadArea(current, area);
        var result = GC.AllocateUninitializedArray<byte>(r.Width * r.Height * 4);
        ReadPixels(result, r);
        return result;
    }

    public void ReadPixels(Span<byte> into, RectInt? area = null)
    {
        ThrowIfDisposed();
        var r = ReadArea(current, area);
        if (into.Length != r.Width * r.Height * 4)
            throw new ArgumentException($"{r.Width}x{r.Height} pixels need {r.Width * r.Height * 4} bytes, not {into.Length}", nameof(into));
        Flush();
        var words = MemoryMarshal.Cast<byte, uint>(into);
        for (int y = 0; y < r.Height; y++)
        {
            var src = current.Pixels.AsSpan((r.Y + y) * current.Width + r.X, r.Width);
            var dst = words.Slice(y * r.Width, r.Width);
            PixelMath.Unpremultiply(src, dst);
        }
    }

    /// <summary>The area of <paramref name="target"/> a read asks for, the whole of it when none is given.</summary>
    internal static RectInt ReadArea(IGpuTexture target, RectInt? area)
    {
        var r = area ?? new RectInt(0, 0, target.Width, target.Height);
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.XMax > target.Width || r.YMax > target.Height)
            throw new ArgumentOutOfRangeException(nameof(area), $"area {r} is not inside the {target.Width}x{target.Height} target");
        return r;
    }

    public void Dispose()
    {
        disposed = true;
        screen.Dispose();
    }

    private RectInt CurrentArea()
    {
        var full = new RectInt(0, 0, current.Width, current.Height);
        return clip is { } c ? full.Intersect(c) : full;
    }

    private static void Upload(SoftwareTexture texture, ReadOnlySpan<byte> rgba)
    {
        CheckLength(texture, rgba);
        MemoryMarshal.Cast<byte, uint>(rgba).CopyTo(texture.Pixels);
        texture.Version++;
    }

    private static void CheckLength(SoftwareTexture texture, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != texture.Width * texture.Height * 4)
            throw new ArgumentException($"expected {texture.Width * texture.Height * 4} bytes of RGBA for {texture.Width}x{texture.Height}, got " +
                $"{rgba.Length}", nameof(rgba));
    }

    private SoftwareSurface Own(IGpuTexture texture, string parameter)
    {
        if (texture is not SoftwareSurface own || !ReferenceEquals(own.Owner, this))
            throw new ArgumentException("the texture was not made by this software renderer", parameter);
        own.ThrowIfDisposed();
        return own;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
