using System.Numerics;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>A whole texture (or a part of it by <see cref="UvRect"/>) in the rectangle; shows render textures too.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? texture;
    private RenderTexture? renderTexture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => texture; set { texture = value; if (value != null) renderTexture = null; SetMeshDirty(); } }

    /// <summary>A camera's picture; render targets hold premultiplied colour, drawn as such.</summary>
    public RenderTexture? RenderTexture { get => renderTexture; set { renderTexture = value; if (value != null) texture = null; SetMeshDirty(); } }

    /// <summary>Part of the texture shown, in 0..1 with (0, 0) at the top-left like the pixels.</summary>
    public Rect UvRect { get => uvRect; set { uvRect = value; SetMeshDirty(); } }

    protected internal override object? MainTexture => (object?)renderTexture ?? texture;

    protected internal override BlendMode Blend => renderTexture != null ? BlendMode.Premultiplied : BlendMode.Alpha;

    protected internal override void PopulateMesh(UIMeshWriter w, Rect rect) =>
        w.AddQuad(new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMax),
            new Vector2(uvRect.XMin, uvRect.YMax), new Vector2(uvRect.XMax, uvRect.YMin), Color);
}
