using System.Runtime.CompilerServices;

namespace Kestrova.Engine;

/// <summary>
/// Awaitables tied to frames. They may be awaited on any thread; the code after the await always runs on the
/// main thread.
/// </summary>
public static class Frames
{
    /// <summary>Continues on the main thread: at once when already there, else during the next frame.</summary>
    public static FrameAwaitable SwitchToMainThread() => new(FrameAwaitable.Kind.MainThread, null, 0);

    /// <summary>Continues during the next frame.</summary>
    public static FrameAwaitable NextFrame() => new(FrameAwaitable.Kind.NextFrame, null, 0);

    /// <summary>Continues on the first frame at which <paramref name="condition"/> holds (checked once a frame, on the main thread).</summary>
    public static FrameAwaitable Until(Func<bool> condition) => new(FrameAwaitable.Kind.Until, condition, 0);

    /// <summary>Continues after <paramref name="seconds"/> of scaled game time.</summary>
    public static FrameAwaitable Delay(float seconds) => new(FrameAwaitable.Kind.Delay, null, seconds);

    /// <summary>Continues after this frame has been drawn.</summary>
    public static FrameAwaitable EndOfFrame() => new(FrameAwaitable.Kind.EndOfFrame, null, 0);
}

public readonly struct FrameAwaitable
{
    public enum Kind { MainThread, NextFrame, Until, Delay, EndOfFrame }

    private readonly Kind kind;
    private readonly Func<bool>? condition;
    private readonly float seconds;

    internal FrameAwaitable(Kind kind, Func<bool>? condition, float seconds)
    {
        this.kind = kind;
        this.condition = condition;
        this.seconds = seconds;
    }

    public Awaiter GetAwaiter() => new(kind, condition, seconds);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Kind kind;
        private readonly Func<bool>? condition;
        private readonly float seconds;

        internal Awaiter(Kind kind, Func<bool>? condition, float seconds)
        {
            this.kind = kind;
            this.condition = condition;
            this.seconds = seconds;
        }

        public bool IsCompleted => kind == Kind.MainThread && ThreadGuard.IsMainThread && MainThreadContext.Instance != null;

        public void GetResult() { }

        public void OnCompleted(Action continuation) =>
            FrameWaits.Add(kind, condition, seconds, continuation);
    }
}

/// <summary>The waits behind <see cref="Frames"/>, polled by the frame loop.</summary>
internal static class FrameWaits
{
    private sealed record Waiter(FrameAwaitable.Kind Kind, Func<bool>? Condition, double Until, int AddedFrame, Action Continuation);

    private static readonly List<Waiter> Waiting = new();
    private static readonly object Gate = new();

    static FrameWaits() => LifetimeRegistry.Register(typeof(FrameWaits), Clear, ResetOrder.Engine);

    public static int Count { get { lock (Gate) return Waiting.Count; } }

    public static void Add(FrameAwaitable.Kind kind, Func<bool>? condition, float seconds, Action continuation)
    {
        if (!EngineRuntime.IsRunning)
        {
            // Throwing here would surface on a pool thread and end the process; after shutdown there is
            // no frame to wait for, so the awaiting work is abandoned.
            Log.Warning($"A wait for the main thread ({kind}) was abandoned: the engine is not running");
            return;
        }
        if (kind == FrameAwaitable.Kind.MainThread)
        {
            MainThreadContext.Instance!.Post(_ => continuation(), null);
            return;
        }
        lock (Gate) Waiting.Add(new Waiter(kind, condition, GameTime.Time + seconds, GameTime.FrameCount, continuation));
    }

    public static void Poll() => Run(endOfFrame: false);

    public static void PollEndOfFrame() => Run(endOfFrame: true);

    private static void Run(bool endOfFrame)
    {
        List<Waiter>? ready = null;
        lock (Gate)
        {
            for (int i = 0; i < Waiting.Count; i++)
            {
                var w = Waiting[i];
                if (!IsReady(w, endOfFrame)) continue;
                (ready ??= new()).Add(w);
                Waiting.RemoveAt(i--);
            }
        }
        if (ready == null) return;
        foreach (var w in ready)
        {
            try { w.Continuation(); }
            catch (Exception ex) { Log.Error($"Frame continuation failed: {ex}"); }
        }
    }

    private static bool IsReady(Waiter w, bool endOfFrame)
    {
        if (w.Kind == FrameAwaitable.Kind.EndOfFrame) return endOfFrame;
        if (endOfFrame || GameTime.FrameCount <= w.AddedFrame) return false;
        return w.Kind switch
        {
            FrameAwaitable.Kind.NextFrame => true,
            FrameAwaitable.Kind.Delay => GameTime.Time >= w.Until,
            FrameAwaitable.Kind.Until => SafeCondition(w.Condition!),
            _ => true,
        };
    }

    private static bool SafeCondition(Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            Log.Error($"Wait condition failed: {ex}");
            return true;
        }
    }

    public static void Clear()
    {
        lock (Gate) Waiting.Clear();
    }
}
