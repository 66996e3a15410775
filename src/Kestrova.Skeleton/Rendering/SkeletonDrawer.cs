using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>
/// Draws a skeleton's attachments in draw order through a renderer. Consecutive attachments on one texture with
/// one blend go out as a single triangle batch, so a skeleton on one atlas page costs one draw call.
/// </summary>
public sealed class SkeletonDrawer
{
    private Vertex[] vertices = new Vertex[256];
    private int[] indices = new int[384];
    private Vector2[] world = new Vector2[64];
    private int vertexCount, indexCount;
    private Texture2D? batchTexture;
    private BlendMode batchBlend;

    public SkeletonDrawer(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        Skeleton = skeleton;
    }

    public Skeleton Skeleton { get; }

    /// <summary>Draw calls and triangles of the last <see cref="Draw"/>, for profiling.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }

    /// <summary>Skeleton space (Y up) to target pixels (Y down): the root at <paramref name="origin"/>, <paramref name="pixelsPerUnit"/> pixels per
    /// skeleton unit.</summary>
    public static Matrix3x2 SkeletonToPixels(Vector2 origin, float pixelsPerUnit = 1) =>
        Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit) * Matrix3x2.CreateTranslation(origin);

    /// <summary>
    /// Draws the skeleton as posed by its last world transform update. Each attachment is tinted by the skeleton's,
    /// the slot's and its own colour and by <paramref name="tint"/>.
    /// </summary>
    public void Draw(IRenderer renderer, Matrix3x2 skeletonToPixels, Color tint)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        LastDrawCalls = 0;
        LastTriangles = 0;
        vertexCount = indexCount = 0;
        batchTexture = null;
        var skeletonColor = Skeleton.Color * tint;
        foreach (var slot in Skeleton.DrawOrder)
        {
            switch (slot.Attachment)
            {
                case RegionAttachment region when region.Region != null:
                    region.ComputeWorldVertices(slot.Bone, Scratch(4));
                    Add(renderer, slot, region, region.Region, 4, region.Uvs, RegionAttachment.QuadTriangles, skeletonColor, skeletonToPixels);
                    break;
                case MeshAttachment mesh when mesh.Region != null:
                    int count = mesh.Vertices.VertexCount;
                    mesh.ComputeWorldVertices(slot, Scratch(count));
                    Add(renderer, slot, mesh, mesh.Region, count, mesh.Uvs, mesh.Triangles, skeletonColor, skeletonToPixels);
                    break;
            }
        }
        Flush(renderer);
    }

    private Span<Vector2> Scratch(int count)
    {
        if (world.Length < count) world = new Vector2[Math.Max(count, world.Length * 2)];
        return world.AsSpan(0, count);
    }

    private void Add(IRenderer renderer, Slot slot, ITexturedAttachment attachment, AtlasRegion region, int count,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Color skeletonColor, Matrix3x2 toPixels)
    {
        var page = region.Page;
        var texture = page.Texture ?? throw new InvalidOperationException(
            $"slot '{slot.Data.Name}' shows '{attachment.Name}' from atlas page '{page.Name}', whose texture was never loaded");
        var color = skeletonColor * slot.Color * attachment.Color;
        bool additive = slot.Data.Blend == SlotBlend.Additive;
        if (color.A <= 0 && !additive) return;
        BlendMode blend;
        if (page.PremultipliedAlpha || additive)
        {
            // Premultiplied blending adds light when the source alpha is zero, which is what additive slots want.
            blend = BlendMode.Premultiplied;
            color = new Color(color.R * color.A, color.G * color.A, color.B * color.A, additive ? 0 : color.A);
        }
        else
        {
            blend = BlendMode.Alpha;
        }
        if (texture != batchTexture || blend != batchBlend) Flush(renderer);
        batchTexture = texture;
        batchBlend = blend;
        Reserve(count, triangles.Length);
        for (int i = 0; i < count; i++)
            vertices[vertexCount + i] = new Vertex(Vector2.Transform(world[i], toPixels), uvs[i], color);
        for (int i = 0; i < triangles.Length; i++) indices[indexCount + i] = vertexCount + triangles[i];
        vertexCount += count;
        indexCount += triangles.Length;
    }

    private void Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(vertexCount + moreVertices, vertices.Length * 2));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indexCount + moreIndices, indices.Length * 2));
    }

    private void Flush(IRenderer renderer)
    {
        if (indexCount > 0 && batchTexture != null)
        {
            renderer.DrawTriangles(batchTexture.GetGpuTexture(renderer), vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount), batchBlend);
            LastDrawCalls++;
            LastTriangles += indexCount / 3;
        }
        vertexCount = indexCount = 0;
    }
}
