using System.Diagnostics;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// The clears and draws of one target, kept until its pixels are needed and then run at once. A frame is
/// hundreds of small draws; starting threads for each cost more CPU than it saved, so the whole queue is
/// split into bands of rows instead, and only when it is large enough to pay for the threads. Every band
/// runs every command in order, so each pixel still sees its draws in the order they were made.
/// </summary>
/// <remarks>
/// "Large" is time, not pixels: a pixel of a flat panel costs a fraction of one sampled and blended from a
/// scaled picture. Each target learns what a pixel of its own drawing costs from its last runs, and a
/// queue is split only into bands long enough that waking a thread for one is worth it.
/// </remarks>
internal sealed class DrawQueue
{
    // Below this much work a band ends before the threads sharing it have gone back to sleep, and the
    // waiting costs more CPU time than the split saves in wall time.
    private const double BandMs = 4;
    // What a pixel is taken to cost on a target that has not been timed yet.
    private const double FirstNanosPerPixel = 4;
    // Runs smaller than this are too short to time.
    private const long MinTimedWork = 16 * 1024;
    private const int MinBandRows = 16;

    private readonly List<Command> commands = new();
    private Vertex[] vertices = new Vertex[1024];
    private int[] indices = new int[1536];
    private int vertexCount, indexCount;
    private long work;

    public bool IsEmpty => commands.Count == 0;

    /// <summary>Fills the whole target, whatever the clip, which makes everything queued before it invisible.</summary>
    public void Clear(int width, int height, uint word)
    {
        Discard();
        commands.Add(new Command(null, default, new RectInt(0, 0, width, height), word, 0, 0, 0, 0));
        work += (long)width * height / 8;
    }

    public void Draw(SoftwareSurface? texture, BlendMode blend, RectInt area, ReadOnlySpan<Vertex> vertexSpan, ReadOnlySpan<int> indexSpan)
    {
        Grow(ref vertices, vertexCount + vertexSpan.Length);
        Grow(ref indices, indexCount + indexSpan.Length);
        vertexSpan.CopyTo(vertices.AsSpan(vertexCount));
        indexSpan.CopyTo(indices.AsSpan(indexCount));
        commands.Add(new Command(texture, blend, area, 0, vertexCount, vertexSpan.Length, indexCount, indexSpan.Length));
        vertexCount += vertexSpan.Length;
        indexCount += indexSpan.Length;
        work += TriangleRasterizer.EstimateWork(area, vertexSpan, indexSpan);
    }

    /// <summary>Runs everything queued into <paramref name="target"/> and empties the queue.</summary>
    public void Run(SoftwareSurface target)
    {
        if (commands.Count == 0) return;
        try
        {
            double nanosPerPixel = target.NanosPerPixel > 0 ? target.NanosPerPixel : FirstNanosPerPixel;
            double expectedMs = work * nanosPerPixel / 1e6;
            int count = (int)System.Math.Clamp(expectedMs / BandMs, 1, System.Math.Max(1, System.Math.Min(Environment.ProcessorCount, target.Height / MinBandRows)));
            long started = Stopwatch.GetTimestamp();
            if (count == 1) RunBand(target, 0, target.Height);
            else
                Parallel.For(0, count, band =>
                    RunBand(target, (int)((long)target.Height * band / count), (int)((long)target.Height * (band + 1) / count)));
            if (work >= MinTimedWork)
            {
                // Bands times wall time: roughly the CPU time the run took, whichever way it ran.
                double measured = Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1e6 * count / work;
                target.NanosPerPixel = target.NanosPerPixel > 0 ? (target.NanosPerPixel + measured) / 2 : measured;
            }
        }
        finally
        {
            Discard();
        }
    }

    private void Discard()
    {
        commands.Clear();
        vertexCount = indexCount = 0;
        work = 0;
    }

    private void RunBand(SoftwareSurface target, int top, int bottom)
    {
        var rows = new RectInt(0, top, target.Width, bottom - top);
        foreach (var command in commands)
        {
            var area = command.Area.Intersect(rows);
            if (area.IsEmpty) continue;
            if (command.IndexCount == 0)
            {
                for (int y = area.Y; y < area.YMax; y++) target.Pixels.AsSpan(y * target.Width + area.X, area.Width).Fill(command.Word);
                continue;
            }
            TriangleRasterizer.Draw(target, area, command.Texture,
                vertices.AsSpan(command.VertexStart, command.VertexCount), indices.AsSpan(command.IndexStart, command.IndexCount), command.Blend);
        }
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, System.Math.Max(needed, array.Length * 2));
    }

    /// <summary>A clear (no indices) or a draw of a range of the queued geometry.</summary>
    private readonly record struct Command(SoftwareSurface? Texture, BlendMode Blend, RectInt Area, uint Word,
        int VertexStart, int VertexCount, int IndexStart, int IndexCount);
}
