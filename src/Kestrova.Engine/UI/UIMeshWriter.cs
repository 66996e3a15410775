using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>
/// What a graphic writes its geometry into. Positions are in the graphic's own rectangle space (Y up);
/// the writer maps them to target pixels and applies the alpha of the canvas groups above.
/// </summary>
public sealed class UIMeshWriter
{
    private CanvasMesh mesh = null!;
    private Matrix3x2 toPixels;
    private float alpha = 1;
    private Color tint = Color.White;
    private bool premultiply;
    private int batchVertexStart;
    private BlendMode blend;
    private RectInt? clip;
    private object? texture;

    internal void Begin(CanvasMesh target, Matrix3x2 localToPixels, float groupAlpha, Color stateTint, object? texture, BlendMode blend, RectInt? clip)
    {
        tint = stateTint;
        mesh = target;
        toPixels = localToPixels;
        alpha = groupAlpha;
        this.blend = blend;
        this.clip = clip;
        this.texture = texture;
        premultiply = blend == BlendMode.Premultiplied;
        var batches = mesh.Batches;
        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (ReferenceEquals(last.Texture, texture) && last.Blend == blend && last.Clip == clip)
            {
                batchVertexStart = last.VertexStart;
                return;
            }
        }
        batchVertexStart = mesh.Vertices.Count;
        batches.Add(new UIBatch
        {
            Texture = texture, Blend = blend, Clip = clip,
            VertexStart = batchVertexStart, IndexStart = mesh.Indices.Count,
        });
    }

    internal void End()
    {
        var batches = mesh.Batches;
        var last = batches[^1];
        last.VertexCount = mesh.Vertices.Count - last.VertexStart;
        last.IndexCount = mesh.Indices.Count - last.IndexStart;
        if (last.IndexCount == 0 && last.VertexCount == 0) batches.RemoveAt(batches.Count - 1);
        else batches[^1] = last;
    }

    /// <summary>Switches the texture for the geometry that follows (a text whose glyphs lie on several atlas pages).</summary>
    public void UseTexture(object? newTexture)
    {
        if (ReferenceEquals(newTexture, texture)) return;
        End();
        Begin(mesh, toPixels, alpha, tint, newTexture, blend, clip);
    }

    /// <summary>Adds a vertex; the returned number is what <see cref="AddTriangle"/> takes.</summary>
    public int AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        var c = color * tint;
        c = c with { A = c.A * alpha };
        if (premultiply) c = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        mesh.Vertices.Add(new Vertex(Vector2.Transform(local, toPixels), uv, c));
        return mesh.Vertices.Count - 1 - batchVertexStart;
    }

    public void AddTriangle(int a, int b, int c)
    {
        mesh.Indices.Add(a);
        mesh.Indices.Add(b);
        mesh.Indices.Add(c);
    }

    /// <summary>An axis-aligned quad; <paramref name="uvMin"/> is the texture point of the lower-left corner.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int a = AddVertex(min, uvMin, color);
        int b = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        int c = AddVertex(max, uvMax, color);
        int d = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(c, d, a);
    }
}
