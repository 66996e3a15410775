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
/// <para>
/// A queue that starts with a clear makes the whole picture of its target, so the target keeps it: when
/// the next such queue is the same, the pixels already there are its result and nothing is drawn; when
/// some commands differ, only the rectangles they cover (before and after) are drawn again, every command
/// clipped to them in order. That gives the pixels of drawing everything, because the rasterizer decides
/// each pixel by its position alone.
/// </para>
/// <para>
/// A picture that keeps changing past the same leading commands (a breathing avatar over a still
/// background) also keeps an underlay: its pixels after those commands. A damaged rectangle then starts
/// from the underlay and draws only the commands after them.
/// </para>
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
    // Damage covering more of the target than this is drawn as a whole: clipping every command to several
    // rectangles then costs more than the pixels it spares.
    private const double MaxDamagedShare = 0.6;

    private DrawList<SoftwareSurface> list = new();
    private readonly List<RectInt> damage = new();
    private readonly List<RectInt> whole = new(1);
    private long work;

    public bool IsEmpty => list.Count == 0;

    /// <summary>Spans are drawn eight pixels at a time where the machine can; the same pixels either way.</summary>
    public bool Vectorised { get; set; } = true;

    /// <summary>The area of every region run so far.</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>Fills the whole target, whatever the clip, which makes everything queued before it invisible.</summary>
    public void Clear(int width, int height, uint word)
    {
        Discard();
        list.AddClear(new RectInt(0, 0, width, height), word);
        work += (long)width * height / 8;
    }

    public void Draw(SoftwareSurface? texture, BlendMode blend, RectInt area, ReadOnlySpan<Vertex> vertexSpan, ReadOnlySpan<int> indexSpan)
    {
        list.AddDraw(texture, texture?.Version ?? 0, blend, area, vertexSpan, indexSpan, Reach(texture, blend, area, vertexSpan, indexSpan));
        work += TriangleRasterizer.EstimateWork(area, vertexSpan, indexSpan);
    }

    /// <summary>
    /// What of <paramref name="area"/> a draw can change: where its triangles reach the painted texels of its picture, as
    /// the blends that leave a transparent sample alone see it. A target's pixels change every run, so it reaches its clip.
    /// </summary>
    private static RectInt Reach(SoftwareSurface? texture, BlendMode blend, RectInt area, ReadOnlySpan<Vertex> vertexSpan, ReadOnlySpan<int> indexSpan)
    {
        if (texture is not SoftwareTexture picture || blend == BlendMode.Opaque) return area;
        var painted = picture.Painted();
        if (painted == new RectInt(0, 0, picture.Width, picture.Height)) return area;
        return PaintedArea.Of(vertexSpan, indexSpan, painted, picture.Width, picture.Height, area);
    }

    /// <summary>Runs everything queued into <paramref name="target"/> and empties the queue.</summary>
    public void Run(SoftwareSurface target)
    {
        if (list.Count == 0) return;
        try
        {
            DrawChanges(target);
            Keep(target);
        }
        catch
        {
            // Half a picture is no list's picture.
            target.Shown = null;
            target.UnderlayCommands = 0;
            throw;
        }
        finally
        {
            Discard();
        }
    }

    /// <summary>Draws what of the target differs from the picture it keeps: all of it, some rectangles, or nothing.</summary>
    private void DrawChanges(SoftwareSurface target)
    {
        whole.Clear();
        whole.Add(new RectInt(0, 0, target.Width, target.Height));
        if (list[0].Kind != DrawKind.Clear || target.Shown is not { } shown)
        {
            target.UnderlayCommands = 0;
            target.ChangedLastRun = true;
            RunTimed(target, whole, work, new Pass(0, false, -1));
            return;
        }
        int same = DrawDamage.Between(shown, list, damage);
        bool changedBefore = target.ChangedLastRun;
        target.ChangedLastRun = damage.Count > 0;
        if (damage.Count == 0) return;

        long share = (long)(work * System.Math.Min(1.0, (double)DrawDamage.Area(damage) / ((long)target.Width * target.Height)));
        if (target.UnderlayCommands > 0 && same >= target.UnderlayCommands)
            RunTimed(target, damage, share, new Pass(target.UnderlayCommands, true, -1));
        else if (changedBefore && same > 0)
        {
            // A second change in a row past the same commands: worth one whole drawing that keeps them.
            target.Underlay ??= new uint[target.Pixels.Length];
            target.UnderlayCommands = same;
            RunTimed(target, whole, work, new Pass(0, false, same));
        }
        else
        {
            target.UnderlayCommands = 0;
            bool most = DrawDamage.Area(damage) > MaxDamagedShare * target.Width * target.Height;
            RunTimed(target, most ? whole : damage, most ? work : share, new Pass(0, false, -1));
        }
    }

    /// <summary>A target keeps the list that made its whole picture; drawing over a picture leaves no list that makes it.</summary>
    private void Keep(SoftwareSurface target)
    {
        if (list[0].Kind != DrawKind.Clear)
        {
            target.Shown = null;
            return;
        }
        var kept = target.Shown ?? new DrawList<SoftwareSurface>();
        target.Shown = list;
        list = kept;
    }

    private void RunTimed(SoftwareSurface target, List<RectInt> regions, long share, Pass pass)
    {
        target.Version++;
        PixelsRedrawn += DrawDamage.Area(regions);
        double nanosPerPixel = target.NanosPerPixel > 0 ? target.NanosPerPixel : FirstNanosPerPixel;
        double expectedMs = share * nanosPerPixel / 1e6;
        int rows = 0;
        foreach (var r in regions) rows += r.Height;
        int count = (int)System.Math.Clamp(expectedMs / BandMs, 1, System.Math.Max(1, System.Math.Min(Environment.ProcessorCount, rows / MinBandRows)));
        long started = Stopwatch.GetTimestamp();
        if (count == 1) RunBand(target, regions, 0, target.Height, pass);
        else
            Parallel.For(0, count, band =>
                RunBand(target, regions, (int)((long)target.Height * band / count), (int)((long)target.Height * (band + 1) / count), pass));
        if (share >= MinTimedWork)
        {
            // Bands times wall time: roughly the CPU time the run took, whichever way it ran.
            double measured = Stopwatch.GetElapsedTime(started).TotalMilliseconds * 1e6 * count / share;
            target.NanosPerPixel = target.NanosPerPixel > 0 ? (target.NanosPerPixel + measured) / 2 : measured;
        }
    }

    private void Discard()
    {
        list.Reset();
        work = 0;
    }

    private void RunBand(SoftwareSurface target, List<RectInt> regions, int top, int bottom, Pass pass)
    {
        var rows = new RectInt(0, top, target.Width, bottom - top);
        foreach (var region in regions)
        {
            var part = region.Intersect(rows);
            if (!part.IsEmpty) RunRegion(target, part, pass);
        }
    }

    private void RunRegion(SoftwareSurface target, RectInt region, Pass pass)
    {
        if (pass.FromUnderlay) CopyRows(target.Underlay!, target.Pixels, target.Width, region);
        for (int c = pass.First; c < list.Count; c++)
        {
            if (c == pass.KeepUnderlayAt) CopyRows(target.Pixels, target.Underlay!, target.Width, region);
            var command = list[c];
            var area = command.Reach.Intersect(region);
            if (area.IsEmpty) continue;
            if (command.Kind == DrawKind.Clear)
            {
                for (int y = area.Y; y < area.YMax; y++) target.Pixels.AsSpan(y * target.Width + area.X, area.Width).Fill(command.Word);
                continue;
            }
            TriangleRasterizer.Draw(target, area, command.Surface, list.Vertices(command), list.Indices(command), command.Blend, Vectorised);
        }
        if (pass.KeepUnderlayAt == list.Count) CopyRows(target.Pixels, target.Underlay!, target.Width, region);
    }

    private static void CopyRows(uint[] from, uint[] to, int stride, RectInt region)
    {
        for (int y = region.Y; y < region.YMax; y++)
            from.AsSpan(y * stride + region.X, region.Width).CopyTo(to.AsSpan(y * stride + region.X, region.Width));
    }

    /// <summary>
    /// Which commands a run draws: from <see cref="First"/> on, over the underlay when <see cref="FromUnderlay"/>,
    /// keeping the pixels before command <see cref="KeepUnderlayAt"/> as the new underlay (-1: none).
    /// </summary>
    private readonly record struct Pass(int First, bool FromUnderlay, int KeepUnderlayAt);
}
