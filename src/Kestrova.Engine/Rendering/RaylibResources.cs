using RL = Raylib_cs;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// A texture in GL memory. It can only be freed while its renderer's GL context lives; the renderer frees
/// whatever is left when it is disposed, so disposing after that is harmless.
/// </summary>
public class RaylibTexture : IGpuTexture
{
    internal RaylibTexture(RaylibRenderer owner, RL.Texture2D texture)
    {
        Owner = owner;
        Texture = texture;
    }

    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public bool IsDisposed { get; private set; }

    internal RaylibRenderer Owner { get; }
    internal RL.Texture2D Texture { get; }

    /// <summary>Counts uploads and drawing outside recorded frames, so a recorded draw knows the pixels it sampled.</summary>
    internal int Version { get; set; }

    /// <summary>
    /// The box of the texels that are not 0 (every channel): for a picture, of the pixels last uploaded; for a target, of
    /// what the commands recorded into it since its last clear can have drawn, rows top first as callers see them.
    /// </summary>
    internal RectInt Painted { get; set; }

    /// <summary>GL targets keep their first row at the bottom; sampling flips V so callers never see it.</summary>
    internal virtual bool FlipsV => false;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Owner.Release(this);
    }

    internal virtual void Unload() => RL.Raylib.UnloadTexture(Texture);
}

public sealed class RaylibRenderTarget : RaylibTexture, IRenderTarget
{
    internal RaylibRenderTarget(RaylibRenderer owner, RL.RenderTexture2D target) : base(owner, target.Texture)
    {
        Target = target;
    }

    internal RL.RenderTexture2D Target { get; }
    internal override bool FlipsV => true;

    internal override void Unload() => RL.Raylib.UnloadRenderTexture(Target);
}
