using System.Numerics;
using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>
/// A picture drawn as a triangle mesh whose vertices follow one or more bones. A linked mesh borrows the
/// geometry (vertices, texture coordinates within the region, triangles, hull) of its parent mesh and shows its
/// own region with it, so one authored mesh can carry many pictures.
/// </summary>
public sealed class MeshAttachment : Attachment, ITexturedAttachment
{
    private readonly VertexData? vertices;
    private readonly Vector2[]? regionUvs;
    private readonly int[]? triangles;
    private readonly int hullLength;
    private Vector2[] uvs = Array.Empty<Vector2>();
    private AtlasRegion? region;
    private bool dirty = true;

    /// <param name="regionUvs">Per vertex, its place in the region's authored frame: 0..1, V downwards.</param>
    public MeshAttachment(string name, VertexData vertices, IReadOnlyList<Vector2> regionUvs, IReadOnlyList<int> triangles, int hullLength = 0,
        string? path = null)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(regionUvs);
        ArgumentNullException.ThrowIfNull(triangles);
        if (regionUvs.Count != vertices.VertexCount)
            throw new ArgumentException($"mesh '{name}' has {vertices.VertexCount} vertices but {regionUvs.Count} texture coordinates", nameof(regionUvs));
        if (triangles.Count % 3 != 0)
            throw new ArgumentException($"mesh '{name}' has {triangles.Count} triangle indices, not a multiple of 3", nameof(triangles));
        foreach (int t in triangles)
            if (t < 0 || t >= vertices.VertexCount)
                throw new ArgumentException($"mesh '{name}' has a triangle index {t} outside its {vertices.VertexCount} vertices", nameof(triangles));
        if (hullLength < 0 || hullLength > vertices.VertexCount)
            throw new ArgumentOutOfRangeException(nameof(hullLength), $"mesh '{name}' hull of {hullLength} vertices does not fit its {vertices.VertexCount}");
        this.vertices = vertices;
        this.regionUvs = regionUvs.ToArray();
        this.triangles = triangles.ToArray();
        this.hullLength = hullLength;
        Path = path ?? name;
    }

    private MeshAttachment(string name, MeshAttachment parent, string? path) : base(name)
    {
        ParentMesh = parent.ParentMesh ?? parent;
        Path = path ?? name;
        Width = parent.Width;
        Height = parent.Height;
    }

    /// <summary>A mesh showing <paramref name="region"/> on the geometry of <paramref name="parent"/> (or of the mesh it links to).</summary>
    public static MeshAttachment CreateLinked(string name, MeshAttachment parent, AtlasRegion? region, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return new MeshAttachment(name, parent, path) { Region = region };
    }

    public string Path { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Authored size of the picture, kept for tools and remapping; the geometry does not depend on it.</summary>
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>The mesh whose geometry this one borrows; null for a mesh with its own.</summary>
    public MeshAttachment? ParentMesh { get; }

    public VertexData Vertices => vertices ?? ParentMesh!.Vertices;
    public ReadOnlySpan<Vector2> RegionUvs => regionUvs ?? ParentMesh!.RegionUvs;
    public ReadOnlySpan<int> Triangles => triangles ?? ParentMesh!.Triangles;
    public int HullLength => ParentMesh?.HullLength ?? hullLength;

    public AtlasRegion? Region { get => region; set { region = value; dirty = true; } }

    /// <summary>Texture coordinates of each vertex on the region's page.</summary>
    public ReadOnlySpan<Vector2> Uvs
    {
        get
        {
            if (dirty) UpdateUvs();
            return uvs;
        }
    }

    public void ComputeWorldVertices(Slot slot, Span<Vector2> world) => Vertices.ComputeWorld(slot, world);

    public override Attachment Copy()
    {
        var copy = ParentMesh != null
            ? new MeshAttachment(Name, ParentMesh, Path)
            : new MeshAttachment(Name, vertices!, regionUvs!, triangles!, hullLength, Path);
        copy.Region = region;
        copy.Color = Color;
        copy.Width = Width;
        copy.Height = Height;
        return copy;
    }

    private void UpdateUvs()
    {
        dirty = false;
        var source = RegionUvs;
        if (uvs.Length != source.Length) uvs = new Vector2[source.Length];
        if (region == null) return;
        for (int i = 0; i < source.Length; i++)
            uvs[i] = region.FrameToUv(source[i].X * region.OriginalWidth, source[i].Y * region.OriginalHeight);
    }
}
