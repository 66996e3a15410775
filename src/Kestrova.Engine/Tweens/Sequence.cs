namespace Kestrova.Engine.Tweens;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> adds after everything so far,
/// <see cref="Join"/> alongside the last appended one, <see cref="Insert"/> at a time. The sequence plays,
/// loops and completes as one tween; its parts take their starting values when the timeline reaches them.
/// It is killed when the target of any of its parts is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Tween)> parts = new();
    private double lastAppendStart;
    private double lastPosition;

    internal Sequence() : base(0) { }

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        lastAppendStart = Duration;
        Add(Duration, tween);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Add(lastAppendStart, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!(atSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(atSeconds), "a sequence starts at 0 seconds");
        Adopt(tween);
        Add(atSeconds, tween);
        return this;
    }

    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        double shift = tween.FullDuration;
        for (int i = 0; i < parts.Count; i++) parts[i] = (parts[i].Start + shift, parts[i].Tween);
        lastAppendStart += shift;
        parts.Insert(0, (0, tween));
        Duration += (float)shift;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted("change a sequence");
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "an interval cannot be negative");
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new CallbackTween(callback) { parent = this };
        ThrowIfStarted("change a sequence");
        Add(atSeconds, call);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted("change a sequence");
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.parent != null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween.HasStarted) throw new InvalidOperationException("a tween that has started playing cannot join a sequence");
        if (!tween.IsActive) throw new InvalidOperationException("a killed tween cannot join a sequence");
        if (tween.loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays once");
            tween.loops = 1;
        }
        tween.parent = this;
        TweenManager.Remove(tween);
    }

    private void Add(double start, Tween tween)
    {
        int i = parts.FindIndex(p => p.Start > start);
        if (i < 0) parts.Add((start, tween)); else parts.Insert(i, (start, tween));
        Duration = (float)Math.Max(Duration, start + tween.FullDuration);
    }

    internal override bool TargetGone()
    {
        if (IsGone(target)) return true;
        foreach (var (_, t) in parts)
            if (t.TargetGone()) return true;
        return false;
    }

    private protected override void Apply(double position, bool fromRewind)
    {
        if (fromRewind)
        {
            // Back to the start of the timeline: parts restore their starting values, latest first.
            for (int i = parts.Count - 1; i >= 0; i--)
                if (parts[i].Tween.HasStarted) parts[i].Tween.Goto(-1);
            lastPosition = 0;
            return;
        }
        if (position >= lastPosition)
        {
            foreach (var (start, tween) in parts)
            {
                double local = position - start;
                if (local < 0 || (tween.IsComplete && local >= tween.FullDuration)) continue;
                tween.Goto(Math.Min(local, tween.FullDuration));
            }
        }
        else
        {
            for (int i = parts.Count - 1; i >= 0; i--)
            {
                var (start, tween) = parts[i];
                if (!tween.HasStarted) continue;
                tween.Goto(Math.Clamp(position - start, 0, tween.FullDuration));
            }
        }
        lastPosition = position;
    }

    /// <summary>A point on the timeline that runs an action each time it is passed going forwards.</summary>
    private sealed class CallbackTween : Tween
    {
        private readonly Action callback;
        private bool fired;

        public CallbackTween(Action callback) : base(0) => this.callback = callback;

        private protected override void Apply(double position, bool fromRewind)
        {
            if (fromRewind) { fired = false; return; }
            if (fired) return;
            fired = true;
            try { callback(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
