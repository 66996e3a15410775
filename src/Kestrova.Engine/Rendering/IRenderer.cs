namespace Kestrova.Engine.Rendering;

/// <summary>
/// The one door to the graphics hardware (or to the software rasterizer). Everything above it — text,
/// images, UI, skeletons — is the same code for every backend, so a picture drawn headless matches the
/// window within rounding.
/// Coordinates are pixels of the current target: origin at the top-left, Y downwards.
/// </summary>
public interface IRenderer : IDisposable
{
    string Name { get; }

    /// <summary>Uploads straight RGBA pixels, rows top first.</summary>
    IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear);

    void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba);

    IRenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Directs the following draws to <paramref name="target"/>, or to the screen when null.</summary>
    void SetTarget(IRenderTarget? target);

    int TargetWidth { get; }
    int TargetHeight { get; }

    void Clear(Color color);

    /// <summary>Limits the following draws to a pixel rectangle of the current target; null lifts the limit.</summary>
    void SetClip(RectInt? clip);

    /// <summary>
    /// Draws indexed triangles. Each vertex colour multiplies the texture sample; a null texture samples white.
    /// With <see cref="BlendMode.Premultiplied"/> both texture and vertex colour are expected premultiplied.
    /// </summary>
    void DrawTriangles(IGpuTexture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend);

    /// <summary>
    /// Finishes the drawing of the current target that the backend may still hold back; the end of a frame
    /// calls it. Reading pixels and changing the target finish it too.
    /// </summary>
    void Flush();

    /// <summary>Reads straight RGBA pixels of the current target, rows top first.</summary>
    byte[] ReadPixels(RectInt? area = null);

    /// <summary>
    /// The same into <paramref name="into"/>, which holds exactly the area's pixels: a caller that reads often (a photo
    /// each save) reuses its memory instead of the system handing it fresh pages each time.
    /// </summary>
    void ReadPixels(Span<byte> into, RectInt? area = null);
}

public interface IGpuTexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}

public interface IRenderTarget : IGpuTexture
{
}

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum BlendMode
{
    /// <summary>Straight alpha: out = src.rgb * src.a + dst.rgb * (1 - src.a).</summary>
    Alpha,
    /// <summary>Premultiplied alpha: out = src.rgb + dst.rgb * (1 - src.a).</summary>
    Premultiplied,
    /// <summary>Replaces the destination, alpha included.</summary>
    Opaque,
}
