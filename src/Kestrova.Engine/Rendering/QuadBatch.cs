using System.Numerics;
using System.Runtime.InteropServices;
using Kestrova.Engine.Text;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Collects quads, sliced and radial images, text and meshes, and sends each run that shares a texture and
/// blend mode to the renderer as one <see cref="IRenderer.DrawTriangles"/> call. Draw order is kept: a
/// change of texture or blend mode flushes what came before. Call <see cref="Flush"/> at the end of a frame
/// and before touching the renderer directly.
/// </summary>
public sealed class QuadBatch
{
    private readonly List<Vertex> vertices = new(4096);
    private readonly List<int> indices = new(6144);
    private IGpuTexture? texture;
    private BlendMode blend;

    public QuadBatch(IRenderer renderer) => Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));

    public IRenderer Renderer { get; }

    /// <summary>DrawTriangles calls issued so far.</summary>
    public int DrawCalls { get; private set; }

    public void DrawQuad(Texture2D? texture, Rect rect, Rect uv, Color color, Matrix3x2 transform, BlendMode blend = BlendMode.Alpha) =>
        DrawQuad(texture?.GetGpuTexture(Renderer), rect, uv, color, transform, blend);

    public void DrawQuad(IGpuTexture? texture, Rect rect, Rect uv, Color color, Matrix3x2 transform, BlendMode blend = BlendMode.Alpha)
    {
        Use(texture, blend);
        QuadGeometry.AppendQuad(vertices, indices, rect, uv, color, transform);
    }

    /// <summary>An untextured rectangle.</summary>
    public void FillRect(Rect rect, Color color, Matrix3x2 transform, BlendMode blend = BlendMode.Alpha) =>
        DrawQuad((IGpuTexture?)null, rect, new Rect(0, 0, 1, 1), color, transform, blend);

    public void DrawSprite(Sprite sprite, Rect rect, Color color, Matrix3x2 transform, BlendMode blend = BlendMode.Alpha) =>
        DrawQuad(sprite.Texture, rect, UvRect(sprite), color, transform, blend);

    /// <summary>Nine-slice by the sprite's <see cref="Sprite.Border"/>.</summary>
    public void DrawSliced(Sprite sprite, Rect rect, Color color, Matrix3x2 transform, bool fillCenter = true, float borderScale = 1f,
        BlendMode blend = BlendMode.Alpha)
    {
        Use(sprite.Texture.GetGpuTexture(Renderer), blend);
        QuadGeometry.AppendNineSlice(vertices, indices, rect, UvRect(sprite), sprite.Border, sprite.Rect.Size, color, transform, fillCenter, borderScale);
    }

    /// <summary>The sprite revealed clockwise from twelve o'clock by <paramref name="fill"/> (0..1).</summary>
    public void DrawRadial(Sprite sprite, Rect rect, float fill, Color color, Matrix3x2 transform, BlendMode blend = BlendMode.Alpha)
    {
        Use(sprite.Texture.GetGpuTexture(Renderer), blend);
        QuadGeometry.AppendRadial(vertices, indices, rect, UvRect(sprite), fill, color, transform);
    }

    public void DrawText(TextLayoutResult layout, Color color, Matrix3x2 transform)
    {
        foreach (var glyph in layout.Glyphs)
        {
            Use(glyph.Page.GetGpuTexture(Renderer), BlendMode.Alpha);
            QuadGeometry.AppendQuad(vertices, indices, glyph.Position, glyph.Uv, color, transform);
        }
    }

    /// <summary>Arbitrary triangles; <paramref name="meshIndices"/> refer to <paramref name="meshVertices"/>.</summary>
    public void DrawMesh(IGpuTexture? texture, ReadOnlySpan<Vertex> meshVertices, ReadOnlySpan<int> meshIndices, BlendMode blend = BlendMode.Alpha)
    {
        DrawCallValidation.Check(meshVertices, meshIndices);
        Use(texture, blend);
        int b = vertices.Count;
        foreach (var v in meshVertices) vertices.Add(v);
        foreach (int i in meshIndices) indices.Add(b + i);
    }

    /// <summary>Flushes, then limits the following draws; clips must not reorder against pending quads.</summary>
    public void SetClip(RectInt? clip)
    {
        Flush();
        Renderer.SetClip(clip);
    }

    public void Flush()
    {
        if (indices.Count > 0)
        {
            Renderer.DrawTriangles(texture, CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(indices), blend);
            DrawCalls++;
        }
        vertices.Clear();
        indices.Clear();
    }

    private void Use(IGpuTexture? next, BlendMode nextBlend)
    {
        if (indices.Count > 0 && (!ReferenceEquals(next, texture) || nextBlend != blend)) Flush();
        texture = next;
        blend = nextBlend;
    }

    private static Rect UvRect(Sprite sprite)
    {
        var (min, max) = sprite.Uv;
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
