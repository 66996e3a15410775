using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>A run of triangles drawn with one call: same texture, blend and clip.</summary>
internal struct UIBatch
{
    public object? Texture;
    public BlendMode Blend;
    public RectInt? Clip;
    public int VertexStart, VertexCount, IndexStart, IndexCount;
}

/// <summary>The geometry of a whole canvas in target pixels, kept until something on the canvas changes.</summary>
internal sealed class CanvasMesh
{
    public readonly List<Vertex> Vertices = new();
    public readonly List<int> Indices = new();
    public readonly List<UIBatch> Batches = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Batches.Clear();
    }
}
