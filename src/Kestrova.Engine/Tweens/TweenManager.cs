/*
 * Keeps the list of live tweens and advances them from the frame loop's start event. Add lists a
 * tween and, once the engine is running, hooks Update to that event; Update then drops a tween
 * when its Advance returns false or throws. The kill methods end tweens early and take them off
 * the same list.
 */
namespace Kestrova.Engine.Tweens;

/// <summary>Plays every live tween once per frame, at the frame's start, on scaled or unscaled time.</summary>
public static class TweenManager
{
    private static readonly List<Tween> Playing = new();
    private static bool installed;

    static TweenManager() => LifetimeRegistry.Register(typeof(TweenManager), Reset, ResetOrder.Engine);

    /// <summary>Tweens playing or waiting to play (parts of sequences not counted).</summary>
    public static int Count => Playing.Count(t => t.IsActive);

    internal static T Add<T>(T tween) where T : Tween
    {
        ThreadGuard.AssertMainThread("Tween");
        EnsureInstalled();
        Playing.Add(tween);
        return tween;
    }

    internal static void Remove(Tween tween) => Playing.Remove(tween);

    private static void EnsureInstalled()
    {
        // Before the engine runs, the flag stays false, so tweens just wait in the list and a
        // later Add tries again. Once hooked, the flag stops a second subscription, which would
        // advance tweens twice a frame.
        if (installed || !EngineRuntime.IsRunning) return;
        installed = true;
        FrameLoop.FrameStarted += Update;
    }

    private static void Update()
    {
        if (Playing.Count == 0) return;
        float scaled = GameTime.DeltaTime, unscaled = GameTime.UnscaledDeltaTime;
        // Loops over a copy because removing from a list while enumerating it throws; a tween
        // added during this pass first advances next frame.
        foreach (var tween in Playing.ToArray())
        {
            bool alive;
            try { alive = tween.Advance(scaled, unscaled); }
            catch (Exception ex)
            {
                Log.Error($"Tween failed and was killed: {ex}");
                tween.Kill();
                alive = false;
            }
            if (!alive) Playing.Remove(tween);
        }
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/> or, for a scene object, one of its components.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        foreach (var tween in Playing.ToArray())
        {
            if (!tween.IsActive || !Targets(tween.Target, target)) continue;
            tween.Kill(complete);
            Playing.Remove(tween);
            n++;
        }
        return n;
    }

    /// <summary>Kills the tweens given <paramref name="id"/> with <c>SetId</c>.</summary>
    public static int KillById(object id, bool complete = false)
    {
        int n = 0;
        foreach (var tween in Playing.ToArray())
        {
            // Ids compare by value: a boxed 5 matches another boxed 5.
            if (!tween.IsActive || !Equals(tween.Id, id)) continue;
            tween.Kill(complete);
            Playing.Remove(tween);
            n++;
        }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var tween in Playing.ToArray()) tween.Kill(complete);
        Playing.Clear();
    }

    /// <summary>
    /// Matching goes one way: a scene object covers its components' tweens, but a component does
    /// not cover its scene object's.
    /// </summary>
    private static bool Targets(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target) || (target is SceneObject o && tweenTarget is Component c && c.SceneObject == o);

    private static void Reset()
    {
        installed = false;
        Playing.Clear();
    }
}
