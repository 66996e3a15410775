using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Text;

/// <summary>Turns a layout into triangles for <see cref="IRenderer.DrawTriangles"/>, one draw per atlas page.</summary>
public static class TextMesh
{
    /// <summary>Appends the glyph quads on <paramref name="page"/> to the lists, through <paramref name="transform"/>.</summary>
    public static void Append(TextLayoutResult layout, Texture2D page, Color color, Matrix3x2 transform, List<Vertex> vertices, List<int> indices)
    {
        foreach (var q in layout.Glyphs)
        {
            if (!ReferenceEquals(q.Page, page)) continue;
            QuadGeometry.AppendQuad(vertices, indices, q.Position, q.Uv, color, transform);
        }
    }

    /// <summary>Draws the text in straight-alpha blending; the glyph texels are white, so <paramref name="color"/> is the text colour.</summary>
    public static void Draw(IRenderer renderer, TextLayoutResult layout, Color color, Matrix3x2? transform = null)
    {
        var vertices = new List<Vertex>();
        var indices = new List<int>();
        foreach (var page in layout.Glyphs.Select(g => g.Page).Distinct())
        {
            vertices.Clear();
            indices.Clear();
            Append(layout, page, color, transform ?? Matrix3x2.Identity, vertices, indices);
            renderer.DrawTriangles(page.GetGpuTexture(renderer),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), BlendMode.Alpha);
        }
    }
}
