namespace Kestrova.Engine;

/// <summary>Resumes routines once a frame, after Update, and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> running = new();

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        // The first step runs inside the call: callers rely on the work before the first yield happening now,
        // and an error in it reaches the caller rather than vanishing into the log.
        bool more;
        try { more = routine.Step(); }
        catch { routine.Finish(); throw; }
        if (more) running.Add(routine);
    }

    public void Resume(bool endOfFrame)
    {
        var batch = running.ToArray();
        foreach (var r in batch)
        {
            if (!r.IsRunning) continue;
            if (r.Owner != null && !r.Owner.IsActiveAndEnabled) { r.Finish(); continue; }
            if (r.Ready(endOfFrame)) RunStep(r);
        }
        running.RemoveAll(r => !r.IsRunning);
    }

    private static bool RunStep(Routine r)
    {
        try
        {
            return r.Step();
        }
        catch (Exception ex)
        {
            r.Finish();
            Log.Error($"Routine of {r.Owner?.ToString() ?? "the engine"} failed: {ex}");
            return false;
        }
    }

    public void Clear()
    {
        foreach (var r in running.ToArray()) r.Finish();
        running.Clear();
    }
}
