/*
 * Stores vertices in one of two forms, chosen by the factory method, and turns them into world
 * positions for a slot. Unweighted points go through the slot's own bone; weighted vertices blend
 * positions from several bones of the slot's skeleton. The weights of all vertices lie in one flat
 * array, which a table of start offsets divides up.
 */
using System.Numerics;

namespace Kestrova.Skeleton;

/// <summary>
/// Vertex positions of a mesh or shape: either points in the slot's bone space, or per vertex a list of bones
/// with a position in each and a weight, so that the vertex follows several bones.
/// </summary>
public sealed class VertexData
{
    private readonly Vector2[]? points;
    private readonly BoneWeight[]? weights;
    /// <summary>
    /// Vertex v owns weights from starts[v] up to, not including, starts[v + 1]. Vertices with 2
    /// and 1 bones give 0, 2, 3: one entry more than there are vertices.
    /// </summary>
    private readonly int[]? starts;

    private VertexData(Vector2[] points) => this.points = points;

    private VertexData(BoneWeight[] weights, int[] starts)
    {
        this.weights = weights;
        this.starts = starts;
    }

    public static VertexData Unweighted(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        return new VertexData(points.ToArray());
    }

    public static VertexData Weighted(IEnumerable<IEnumerable<BoneWeight>> perVertex)
    {
        ArgumentNullException.ThrowIfNull(perVertex);
        var all = new List<BoneWeight>();
        var starts = new List<int> { 0 };
        int vertex = 0;
        foreach (var bones in perVertex)
        {
            int before = all.Count;
            all.AddRange(bones);
            // Every weighted vertex needs a bone, or its blended sum would stay at the origin.
            if (all.Count == before) throw new ArgumentException($"weighted vertex {vertex} names no bone", nameof(perVertex));
            for (int i = before; i < all.Count; i++)
                if (all[i].BoneIndex < 0) throw new ArgumentException($"weighted vertex {vertex} has a negative bone index", nameof(perVertex));
            starts.Add(all.Count);
            vertex++;
        }
        return new VertexData(all.ToArray(), starts.ToArray());
    }

    public bool IsWeighted => weights != null;
    public int VertexCount => points?.Length ?? starts!.Length - 1;

    /// <summary>Bone-space points of an unweighted set; empty when weighted.</summary>
    public ReadOnlySpan<Vector2> Points => points;

    public ReadOnlySpan<BoneWeight> GetWeights(int vertex) =>
        weights == null ? ReadOnlySpan<BoneWeight>.Empty : weights.AsSpan(starts![vertex], starts[vertex + 1] - starts[vertex]);

    public void ComputeWorld(Slot slot, Span<Vector2> world)
    {
        // A longer span is accepted; entries past VertexCount are left untouched.
        if (world.Length < VertexCount) throw new ArgumentException($"room for {VertexCount} vertices needed", nameof(world));
        if (points != null)
        {
            var bone = slot.Bone;
            for (int i = 0; i < points.Length; i++) world[i] = bone.LocalToWorld(points[i]);
            return;
        }
        var bones = slot.Skeleton.Bones;
        for (int v = 0; v < starts!.Length - 1; v++)
        {
            Vector2 sum = Vector2.Zero;
            for (int i = starts[v]; i < starts[v + 1]; i++)
            {
                var w = weights![i];
                // The upper bound can only be checked here, because the vertices are built without
                // a skeleton.
                if (w.BoneIndex >= bones.Count)
                    throw new InvalidOperationException($"slot '{slot.Data.Name}' shows vertices weighted to bone {w.BoneIndex}, but skeleton " +
                        $"'{slot.Skeleton.Data.Name}' has {bones.Count} bones");
                // Weights apply as given, without dividing by their total: (0, 0) at 0.25 and (4,
                // 0) at 0.75 give (3, 0).
                sum += bones[w.BoneIndex].LocalToWorld(w.Position) * w.Weight;
            }
            world[v] = sum;
        }
    }
}
