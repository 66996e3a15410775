namespace Kestrova.Skeleton;

/// <summary>An invisible polygon that follows the bones, for hit tests; draws nothing.</summary>
public sealed class BoundingBoxAttachment : Attachment
{
    public BoundingBoxAttachment(string name, VertexData vertices) : base(name)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.VertexCount < 3) throw new ArgumentException($"bounding box '{name}' needs at least 3 vertices", nameof(vertices));
        Vertices = vertices;
    }

    public VertexData Vertices { get; }

    public override Attachment Copy() => new BoundingBoxAttachment(Name, Vertices);
}
