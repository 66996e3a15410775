namespace Kestrova.Engine.Tweens;

/// <summary>
/// Something that changes over time: a value animation (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>
/// of them. It starts on the frame after it is made, after its delay; plays its loops on scaled time
/// (unscaled when asked); and ends by completing or by being killed. It is killed without completing when
/// its target object is destroyed. Configure it with the fluent settings (<c>SetEase</c>, <c>SetLoops</c>,
/// <c>OnComplete</c>...) before its first frame.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal bool unscaled;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve? curve;
    internal object? target;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal Sequence? parent;

    private bool started;
    private bool completed;
    private int currentLoop;
    private double elapsed;

    protected Tween(float duration)
    {
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration),
            $"a tween's duration must be 0 or more seconds, not {duration}");
        Duration = duration;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    public float Delay => delay;

    /// <summary>Loops to play; -1 plays for ever.</summary>
    public int Loops => loops;

    /// <summary>The object whose destruction kills this tween (a component or a scene object).</summary>
    public object? Target => target;

    public object? Id { get; internal set; }

    /// <summary>False once completed or killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool IsComplete => completed;

    public bool HasStarted => started;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => completed ? Math.Max(loops, currentLoop + 1) : currentLoop;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + Duration * loops;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and raises its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (parent != null) { parent.Kill(complete); return; }
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        Safe(onKill);
    }

    /// <summary>Jumps to the end (the end of the current loop for endless ones) and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (parent != null) { parent.Complete(); return; }
        double end = loops < 0 ? delay + Duration * (currentLoop + 1) : FullDuration;
        try { Goto(end); }
        catch (Exception ex) { Log.Error($"Tween failed while completing: {ex}"); }
        if (!completed)
        {
            completed = true;
            Safe(onComplete);
        }
        IsActive = false;
        Safe(onKill);
    }

    /// <summary>Advances a tween the manager plays; false once it is over.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (TargetGone())
        {
            Kill();
            return false;
        }
        if (IsPaused) return true;
        elapsed += unscaled ? unscaledDelta : scaledDelta;
        Goto(elapsed);
        if (completed && IsActive)
        {
            IsActive = false;
            Safe(onKill);
        }
        return IsActive;
    }

    internal virtual bool TargetGone() => IsGone(target);

    internal static bool IsGone(object? t) => t switch
    {
        Component c => c.IsDestroyed || c.SceneObject.IsDestroying,
        SceneObject o => o.IsDestroyed || o.IsDestroying,
        _ => false,
    };

    /// <summary>Puts the tween at time <paramref name="t"/> of its own timeline (delay included).</summary>
    internal void Goto(double t)
    {
        if (t < delay)
        {
            if (started) { currentLoop = 0; completed = false; Apply(0, fromRewind: true); }
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
            Safe(onStart);
        }
        double local = t - delay;
        double total = loops < 0 ? double.PositiveInfinity : (double)Duration * loops;
        bool done = local >= total;
        int loop;
        double position;
        if (Duration <= 0)
        {
            loop = done ? Math.Max(loops - 1, 0) : 0;
            position = 0;
        }
        else
        {
            if (done) local = total;
            loop = (int)Math.Floor(local / Duration);
            position = local - loop * (double)Duration;
            if (done && loop > 0 && position <= 1e-9) { loop--; position = Duration; }
        }
        if (!done && completed) completed = false;

        while (currentLoop < loop)
        {
            Apply(LoopPosition(currentLoop, Duration), fromRewind: false);
            Safe(onStepComplete);
            currentLoop++;
            if (loopType == LoopType.Restart) Apply(0, fromRewind: true);
        }
        if (currentLoop > loop) currentLoop = loop;
        Apply(LoopPosition(loop, position), fromRewind: false);
        Safe(onUpdate);
        if (done && !completed)
        {
            completed = true;
            Safe(onStepComplete);
            Safe(onComplete);
        }
    }

    private double LoopPosition(int loop, double position) =>
        loopType == LoopType.Yoyo && loop % 2 == 1 ? Duration - position : position;

    /// <summary>Progress 0..1 of a position in the loop, through the ease.</summary>
    protected float Eased(double position)
    {
        float t = Duration <= 0 ? 1 : (float)Math.Clamp(position / Duration, 0, 1);
        return curve != null ? curve.Evaluate(t) : EaseFunctions.Evaluate(ease, t);
    }

    /// <summary>Takes the starting state, the first time the tween plays.</summary>
    private protected virtual void Startup() { }

    /// <summary>Shows the tween at <paramref name="position"/> seconds into a loop.</summary>
    private protected abstract void Apply(double position, bool fromRewind);

    internal void ThrowIfStarted(string what)
    {
        if (started) throw new InvalidOperationException($"cannot {what} after the tween has started");
    }

    private static void Safe(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>A tween of any value between its current state and <paramref name="to"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        TweenManager.Add(new Tweener<float>(getter, setter, to, duration, (a, b, t) => a + (b - a) * t));

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter,
        System.Numerics.Vector2 to, float duration) =>
        TweenManager.Add(new Tweener<System.Numerics.Vector2>(getter, setter, to, duration, System.Numerics.Vector2.Lerp));

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter,
        System.Numerics.Vector3 to, float duration) =>
        TweenManager.Add(new Tweener<System.Numerics.Vector3>(getter, setter, to, duration, System.Numerics.Vector3.Lerp));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        TweenManager.Add(new Tweener<Color>(getter, setter, to, duration,
            (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t)));

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and friends.</summary>
    public static Sequence Sequence() => TweenManager.Add(new Sequence());

    /// <summary>Kills every tween on <paramref name="target"/> (a component, or a scene object and its components).</summary>
    public static int KillAll(object target, bool complete = false) => TweenManager.Kill(target, complete);
}
