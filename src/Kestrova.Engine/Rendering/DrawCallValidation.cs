namespace Kestrova.Engine.Rendering;

/// <summary>Checks shared by the backends so a bad draw call fails the same way on both.</summary>
internal static class DrawCallValidation
{
    public static void Check(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"index count {indices.Length} is not a multiple of 3", nameof(indices));
        int count = vertices.Length;
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} is outside the {count} vertices");
        }
    }
}
