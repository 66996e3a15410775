using System.Runtime.InteropServices;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// A run of clears, draws and target changes with copies of their geometry, kept so that the next run can
/// be compared with it: an idle screen draws the same list frame after frame, and a list that matches the
/// one whose picture is already there needs no drawing at all.
/// </summary>
/// <remarks>
/// A surface is recorded with the version its pixels had when the command was made, so a texture
/// replaced in place (same object, new pixels) makes its draws differ.
/// </remarks>
internal sealed class DrawList<TSurface> where TSurface : class
{
    private List<DrawCommand<TSurface>> commands = new();
    private Vertex[] vertices = new Vertex[1024];
    private int[] indices = new int[1536];
    private int vertexCount, indexCount;

    public int Count => commands.Count;
    public DrawCommand<TSurface> this[int index] => commands[index];

    public ReadOnlySpan<Vertex> Vertices(in DrawCommand<TSurface> command) => vertices.AsSpan(command.VertexStart, command.VertexCount);
    public ReadOnlySpan<int> Indices(in DrawCommand<TSurface> command) => indices.AsSpan(command.IndexStart, command.IndexCount);

    public void Reset()
    {
        commands.Clear();
        vertexCount = indexCount = 0;
    }

    /// <summary>Fills <paramref name="area"/> (the whole target) with <paramref name="word"/>, whatever the clip.</summary>
    public void AddClear(RectInt area, uint word) =>
        commands.Add(new DrawCommand<TSurface>(DrawKind.Clear, null, 0, default, area, word, 0, 0, 0, 0, area));

    /// <summary>Later commands go to <paramref name="target"/>, whose pixels are at <paramref name="version"/>.</summary>
    public void AddTarget(TSurface target, RectInt area, int version = 0) =>
        commands.Add(new DrawCommand<TSurface>(DrawKind.Target, target, version, default, area, 0, 0, 0, 0, 0, area));

    /// <param name="reach">
    /// the part of <paramref name="area"/> the draw can change (less than the clip where its picture is empty margin); the clip when null
    /// </param>
    public void AddDraw(TSurface? texture, int version, BlendMode blend, RectInt area, ReadOnlySpan<Vertex> vertexSpan, ReadOnlySpan<int> indexSpan,
        RectInt? reach = null)
    {
        Grow(ref vertices, vertexCount + vertexSpan.Length);
        Grow(ref indices, indexCount + indexSpan.Length);
        vertexSpan.CopyTo(vertices.AsSpan(vertexCount));
        indexSpan.CopyTo(indices.AsSpan(indexCount));
        commands.Add(new DrawCommand<TSurface>(DrawKind.Draw, texture, version, blend, area, 0, vertexCount, vertexSpan.Length, indexCount, indexSpan.Length,
            reach ?? area));
        vertexCount += vertexSpan.Length;
        indexCount += indexSpan.Length;
    }

    /// <summary>True when both lists hold the same commands on the same surfaces, versions and geometry.</summary>
    public bool SameAs(DrawList<TSurface> other)
    {
        if (other.Count != Count) return false;
        for (int i = 0; i < Count; i++)
            if (!Same(i, other, i)) return false;
        return true;
    }

    /// <summary>Whether command <paramref name="index"/> here does exactly what command <paramref name="otherIndex"/> of <paramref name="other"/>
    /// does.</summary>
    public bool Same(int index, DrawList<TSurface> other, int otherIndex)
    {
        var a = commands[index];
        var b = other.commands[otherIndex];
        if (a.Kind != b.Kind || !ReferenceEquals(a.Surface, b.Surface) || a.Version != b.Version || a.Blend != b.Blend
            || a.Area != b.Area || a.Word != b.Word || a.VertexCount != b.VertexCount || a.IndexCount != b.IndexCount)
            return false;
        return MemoryMarshal.AsBytes(Vertices(a)).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices(b)))
            && Indices(a).SequenceEqual(other.Indices(b));
    }

    /// <summary>
    /// Whether the two draws differ at most in where their vertices lie and what they carry: the same
    /// surface, version, blend, clip and triangles, so they can be compared triangle by triangle.
    /// </summary>
    public bool SameTriangles(int index, DrawList<TSurface> other, int otherIndex)
    {
        var a = commands[index];
        var b = other.commands[otherIndex];
        return a.Kind == DrawKind.Draw && b.Kind == DrawKind.Draw && ReferenceEquals(a.Surface, b.Surface) && a.Version == b.Version
            && a.Blend == b.Blend && a.Area == b.Area && a.VertexCount == b.VertexCount && a.IndexCount == b.IndexCount
            && Indices(a).SequenceEqual(other.Indices(b));
    }

    /// <summary>Whether triangle <paramref name="triangle"/> of the two draws has the same three vertices; see <see cref="SameTriangles"/>.</summary>
    public bool SameTriangle(int index, DrawList<TSurface> other, int otherIndex, int triangle)
    {
        var a = commands[index];
        var b = other.commands[otherIndex];
        var corners = Indices(a).Slice(triangle * 3, 3);
        var mine = Vertices(a);
        var theirs = other.Vertices(b);
        foreach (int i in corners)
            if (!MemoryMarshal.AsBytes(mine.Slice(i, 1)).SequenceEqual(MemoryMarshal.AsBytes(theirs.Slice(i, 1)))) return false;
        return true;
    }

    /// <summary>The pixels command <paramref name="index"/> can change: its reach, narrowed to its triangles' box.</summary>
    public RectInt Bounds(int index) => commands[index].Kind == DrawKind.Draw ? Box(commands[index], Indices(commands[index])) : commands[index].Area;

    /// <summary>The pixels one triangle of draw <paramref name="index"/> can touch.</summary>
    public RectInt TriangleBounds(int index, int triangle) => Box(commands[index], Indices(commands[index]).Slice(triangle * 3, 3));

    private RectInt Box(in DrawCommand<TSurface> command, ReadOnlySpan<int> corners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var vertexSpan = Vertices(command);
        foreach (int i in corners)
        {
            var p = vertexSpan[i].Position;
            // A position that is not a number covers nothing the box could say; the whole reach is safe.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return command.Reach;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        if (minX > maxX) return default;
        // Coverage is decided at pixel centres, so the box rounded outwards holds every pixel drawn.
        var area = command.Reach;
        if (area.IsEmpty) return default;
        int x0 = (int)MathF.Max(MathF.Floor(minX), area.X), y0 = (int)MathF.Max(MathF.Floor(minY), area.Y);
        int x1 = (int)MathF.Min(MathF.Ceiling(maxX) + 1, area.XMax), y1 = (int)MathF.Min(MathF.Ceiling(maxY) + 1, area.YMax);
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Hands this list's storage to <paramref name="other"/> and takes the other's, so keeping a list costs no copy.</summary>
    public void SwapWith(DrawList<TSurface> other)
    {
        (commands, other.commands) = (other.commands, commands);
        (vertices, other.vertices) = (other.vertices, vertices);
        (indices, other.indices) = (other.indices, indices);
        (vertexCount, other.vertexCount) = (other.vertexCount, vertexCount);
        (indexCount, other.indexCount) = (other.indexCount, indexCount);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, System.Math.Max(needed, array.Length * 2));
    }
}

internal enum DrawKind : byte
{
    Clear,
    Draw,
    Target,
}

/// <summary>
/// A clear, a draw of a range of the list's geometry, or a change of target; Area is the clip within the target, and Reach
/// the part of it a draw can change (all of it unless the renderer knows its picture leaves some alone). Reach follows from
/// the rest, so comparisons leave it out.
/// </summary>
internal readonly record struct DrawCommand<TSurface>(DrawKind Kind, TSurface? Surface, int Version, BlendMode Blend, RectInt Area, uint Word,
    int VertexStart, int VertexCount, int IndexStart, int IndexCount, RectInt Reach) where TSurface : class;
