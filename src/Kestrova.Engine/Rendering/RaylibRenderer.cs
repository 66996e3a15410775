using RL = Raylib_cs;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// The GL backend, through Raylib's rlgl batch. Its "screen" is an offscreen target of the logical size
/// (the window host scales it into the window), so every target, the screen included, is a GL render
/// texture: top-left pixel coordinates for callers, the Y flip of GL handled here (projection, scissor,
/// V of sampled targets, read-back). Targets store premultiplied colour; see <see cref="GlBlend"/>.
/// All calls must come from the thread that opened the window. Between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/> the drawing is recorded and sent to GL only when it differs from the frame shown.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    // Leaves room in rlgl's vertex buffer (8192 quads) so a chunk never has to be split by the batch.
    private const int TrianglesPerChunk = 2048;

    private readonly HashSet<RaylibTexture> live = [];
    private RaylibRenderTarget screen;
    private RaylibRenderTarget current;
    private RectInt? clip;
    private BlendMode? appliedBlend;
    private bool begun;

    public RaylibRenderer(int width, int height)
    {
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("the GL renderer needs an open window: create a WindowHost first");
        // The GL layer remembers its last blend mode across windows, but a new window is a new GL context
        // with default blending; resetting the remembered mode makes the first draw set ours for real.
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        screen = (RaylibRenderTarget)CreateRenderTarget(width, height);
        current = screen;
    }

    public string Name => "gl";
    public int TargetWidth => current.Width;
    public int TargetHeight => current.Height;
    public bool IsDisposed { get; private set; }

    /// <summary>The logical frame the window shows.</summary>
    public IRenderTarget Screen => screen;

    /// <summary>
    /// Gives the frame the window shows a new size (the window's own pixels, when it draws them one to one);
    /// the old frame's memory is freed. Drawing aimed at the frame goes to the new one.
    /// </summary>
    public void ResizeScreen(int width, int height)
    {
        ThrowIfDisposed();
        if (width == screen.Width && height == screen.Height) return;
        SubmitRecorded();
        // The new frame holds nothing yet: whatever comes next is drawn.
        shownValid = false;
        EndTargetPass();
        var old = screen;
        screen = (RaylibRenderTarget)CreateRenderTarget(width, height);
        if (ReferenceEquals(current, old)) current = screen;
        old.Dispose();
    }

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        CheckLength(width, height, rgba);
        uint id;
        unsafe
        {
            fixed (byte* p = rgba) id = RL.Rlgl.LoadTexture(p, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0) throw new InvalidOperationException($"GL refused a {width}x{height} texture");
        var texture = new RL.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(texture, filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        return Track(new RaylibTexture(this, texture) { Painted = PaintedTexels.Box(rgba, width, height) });
    }

    public void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba)
    {
        ThrowIfDisposed();
        var own = Own(texture, nameof(texture));
        if (own is RaylibRenderTarget) throw new ArgumentException("a render target's pixels come from drawing, not from uploads", nameof(texture));
        CheckLength(own.Width, own.Height, rgba);
        // Recorded and pending triangles may still sample the old pixels.
        SubmitRecorded();
        Flush();
        own.Version++;
        own.Painted = PaintedTexels.Box(rgba, own.Width, own.Height);
        unsafe
        {
            fixed (byte* p = rgba) RL.Raylib.UpdateTexture(own.Texture, p);
        }
    }

    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"target size {width}x{height} must be positive");
        var rt = RL.Raylib.LoadRenderTexture(width, height);
        if (rt.Id == 0) throw new InvalidOperationException($"GL refused a {width}x{height} render target");
        RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        var target = Track(new RaylibRenderTarget(this, rt) { Painted = default });

        // A new GL target holds whatever memory it got; start it transparent like the software one.
        EndTargetPass();
        RL.Raylib.BeginTextureMode(rt);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        RL.Raylib.EndTextureMode();
        return target;
    }

    public void SetTarget(IRenderTarget? target)
    {
        ThrowIfDisposed();
        var next = target is null ? screen : Own(target, nameof(target)) as RaylibRenderTarget
            ?? throw new ArgumentException("not a render target", nameof(target));
        if (recording)
        {
            current = next;
            clip = null;
            frame.AddTarget(next, Whole(next), next.Version);
            return;
        }
        ExecuteSetTarget(next);
    }

    private void ExecuteSetTarget(RaylibRenderTarget next)
    {
        EndTargetPass();
        current = next;
        clip = null;
    }

    public void Clear(Color color)
    {
        ThrowIfDisposed();
        uint word = PixelMath.PremultipliedWord(color);
        // A target cleared to nothing holds no painted texel until it is drawn into.
        current.Painted = word == 0 ? default : Whole(current);
        if (recording)
        {
            frame.AddClear(Whole(current), word);
            return;
        }
        DrawnOutsideFrames(current);
        ExecuteClear(word);
    }

    /// <param name="withinClip">clears only inside the clip, as a partial drawing of a frame does; a clear is whole otherwise</param>
    private void ExecuteClear(uint word, bool withinClip = false)
    {
        BeginTargetPass();
        Flush();
        if (!withinClip) RL.Rlgl.DisableScissorTest();
        RL.Raylib.ClearBackground(new RL.Color((byte)word, (byte)(word >> 8), (byte)(word >> 16), (byte)(word >> 24)));
        ApplyClip();
    }

    public void SetClip(RectInt? clip)
    {
        ThrowIfDisposed();
        this.clip = clip;
        if (recording) return;
        if (begun)
        {
            Flush();
            ApplyClip();
        }
    }

    public void DrawTriangles(IGpuTexture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend)
    {
        ThrowIfDisposed();
        DrawCallValidation.Check(vertices, indices);
        var source = texture is null ? null : Own(texture, nameof(texture));
        if (ReferenceEquals(source, current)) throw new InvalidOperationException("a render target cannot be sampled while it is being drawn into");
        if (indices.Length == 0) return;
        if (recording)
        {
            var area = clip is { } c ? Whole(current).Intersect(c) : Whole(current);
            if (area.IsEmpty) return;
            frame.AddDraw(source, source?.Version ?? 0, blend, area, vertices, indices, Reach(source, blend, vertices, indices, area));
            current.Painted = Join(current.Painted, frame.Bounds(frame.Count - 1));
            return;
        }
        DrawnOutsideFrames(current);
        current.Painted = Whole(current);
        ExecuteDraw(source, vertices, indices, blend);
    }

    /// <summary>What of <paramref name="area"/> a draw can change: where its triangles can reach the painted texels of its picture.</summary>
    private static RectInt Reach(RaylibTexture? source, BlendMode blend, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, RectInt area)
    {
        // A plain colour paints every pixel it covers, and an opaque draw writes its empty texels too.
        if (source is null || blend == BlendMode.Opaque || source.Painted == Whole(source)) return area;
        return PaintedArea.Of(vertices, indices, source.Painted, source.Width, source.Height, area);
    }

    private static RectInt Join(RectInt a, RectInt b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x0 = System.Math.Min(a.X, b.X), y0 = System.Math.Min(a.Y, b.Y);
        return new RectInt(x0, y0, System.Math.Max(a.XMax, b.XMax) - x0, System.Math.Max(a.YMax, b.YMax) - y0);
    }

    private void ExecuteDraw(RaylibTexture? source, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend)
    {
        BeginTargetPass();
        if (appliedBlend != blend)
        {
            Flush();
            GlBlend.Apply(blend);
            appliedBlend = blend;
        }

        uint id = source?.Texture.Id ?? RL.Rlgl.GetTextureIdDefault();
        bool flip = source?.FlipsV ?? false;
        for (int start = 0; start < indices.Length; start += TrianglesPerChunk * 3)
        {
            int count = System.Math.Min(TrianglesPerChunk * 3, indices.Length - start);
            RL.Rlgl.CheckRenderBatchLimit(count);
            // rlgl opens the draw of a new texture with whatever primitive its slot last held, which can be
            // quads, and Begin resets the draw's texture when it changes the primitive: texture, primitive,
            // texture again leaves a draw of triangles with this texture. So texture changes share one batch,
            // one upload of vertices, where flushing at each cost software GL a wait for its threads.
            RL.Rlgl.SetTexture(id);
            RL.Rlgl.Begin((int)RL.DrawMode.Triangles);
            RL.Rlgl.SetTexture(id);
            foreach (int i in indices.Slice(start, count))
            {
                ref readonly var v = ref vertices[i];
                var (r, g, b, a) = v.Color.ToBytes();
                RL.Rlgl.Color4ub(r, g, b, a);
                RL.Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
                RL.Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
    }

    public byte[] ReadPixels(RectInt? area = null)
    {
        ThrowIfDisposed();
        var r = SoftwareRenderer.ReadArea(current, area);
        var result = new byte[r.Width * r.Height * 4];
        ReadPixels(result, r);
        return result;
    }

    public void ReadPixels(Span<byte> into, RectInt? area = null)
    {
        ThrowIfDisposed();
        var r = SoftwareRenderer.ReadArea(current, area);
        if (into.Length != r.Width * r.Height * 4)
            throw new ArgumentException($"{r.Width}x{r.Height} pixels need {r.Width * r.Height * 4} bytes, not {into.Length}", nameof(into));
        SubmitRecorded();
        Flush();

        var image = RL.Raylib.LoadImageFromTexture(current.Texture);
        try
        {
            if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8) throw new InvalidOperationException($"GL read back {image.Format}, not RGBA8");
            unsafe
            {
                var all = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                int stride = image.Width * 4;
                for (int y = 0; y < r.Height; y++)
                {
                    // Row 0 of GL memory is the bottom of the picture.
                    int glRow = image.Height - 1 - (r.Y + y);
                    all.Slice(glRow * stride + r.X * 4, r.Width * 4).CopyTo(into.Slice(y * r.Width * 4));
                }
            }
            PixelMath.UnpremultiplyInPlace(into);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Finishes drawing into the current target so the window can draw to its own framebuffer.</summary>
    public void EndTargetPass()
    {
        if (!begun) return;
        Flush();
        RL.Rlgl.DisableScissorTest();
        RL.Raylib.EndTextureMode();
        begun = false;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (RL.Raylib.IsWindowReady())
        {
            EndTargetPass();
            foreach (var texture in live) texture.Unload();
        }
        live.Clear();
        IsDisposed = true;
    }

    internal void Release(RaylibTexture texture)
    {
        if (IsDisposed || !live.Remove(texture)) return;
        // Recorded draws may still sample it.
        SubmitRecorded();
        Flush();
        if (ReferenceEquals(texture, current)) { EndTargetPass(); current = screen; clip = null; }
        texture.Unload();
    }

    public void Flush()
    {
        RL.Rlgl.DrawRenderBatchActive();
    }

    private void BeginTargetPass()
    {
        ThrowIfDisposed();
        if (begun) return;
        RL.Raylib.BeginTextureMode(current.Target);
        // rlgl culls back faces by default; our triangles come in either winding.
        RL.Rlgl.DisableBackfaceCulling();
        appliedBlend = null;
        begun = true;
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (clip is not { } c)
        {
            RL.Rlgl.DisableScissorTest();
            return;
        }
        var r = new RectInt(0, 0, current.Width, current.Height).Intersect(c);
        RL.Rlgl.EnableScissorTest();
        // GL's scissor counts rows from the bottom of the target.
        RL.Rlgl.Scissor(r.X, current.Height - r.YMax, System.Math.Max(r.Width, 0), System.Math.Max(r.Height, 0));
    }

    private T Track<T>(T texture) where T : RaylibTexture
    {
        live.Add(texture);
        return texture;
    }

    private RaylibTexture Own(IGpuTexture texture, string parameter)
    {
        if (texture is not RaylibTexture own || !ReferenceEquals(own.Owner, this))
            throw new ArgumentException("the texture was not made by this GL renderer", parameter);
        ObjectDisposedException.ThrowIf(own.IsDisposed, own);
        return own;
    }

    private static void CheckLength(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}", nameof(rgba));
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
