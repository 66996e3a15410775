namespace Kestrova.Engine.Tweens;

/// <summary>Fluent settings of a tween, chained after it is made: <c>rect.TweenAnchorPosX(0, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>Eases through a curve over 0..1 of time (its value 0 is the start, 1 the end).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a delay is 0 or more seconds");
        tween.ThrowIfStarted("change the delay");
        tween.delay = seconds;
        return tween;
    }

    /// <summary><paramref name="loops"/> times in all; -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "loops are 1 or more, or -1 for endless");
        tween.ThrowIfStarted("change the loops");
        if (loops < 0 && tween.parent != null) throw new InvalidOperationException("a tween inside a sequence cannot loop for ever");
        tween.loops = loops;
        tween.loopType = type;
        return tween;
    }

    /// <summary>Plays on unscaled time (it keeps going while the game is paused).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.unscaled = unscaledTime;
        return tween;
    }

    /// <summary>Ties the tween to an object: when it is destroyed the tween is killed.</summary>
    public static T SetLink<T>(this T tween, object target) where T : Tween
    {
        tween.target = target ?? throw new ArgumentNullException(nameof(target));
        return tween;
    }

    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.onStart = action; return tween; }
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.onUpdate = action; return tween; }
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.onStepComplete = action; return tween; }
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.onComplete = action; return tween; }
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.onKill = action; return tween; }
}
