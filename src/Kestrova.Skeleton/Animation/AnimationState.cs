/*
 * Keeps one current entry per track, with queued ones linked behind it through Next and the one
 * being faded out held in MixingFrom. SetAnimation and AddAnimation place entries, Update moves
 * their clocks and makes the handovers, and Apply poses a skeleton from those clocks without
 * moving them. Replace, Begin, Advance and Finish take an entry from start to end and raise the
 * events. Finished animations wait in endedAnimations for the next Apply, which undoes them before
 * it poses, so a frame calls Update first and then Apply.
 */
namespace Kestrova.Skeleton;

/// <summary>
/// Plays animations on numbered tracks: each track plays one entry and may queue more; higher tracks pose over
/// lower ones. <see cref="Update"/> moves time on, <see cref="Apply"/> poses a skeleton. An entry that replaces
/// another fades in over it when a mix duration is set.
/// </summary>
public sealed class AnimationState
{
    /// <summary>
    /// Indexed by track number; null marks a track with nothing on it. NewEntry fills gaps with
    /// null, and clearing a track keeps its place in the list.
    /// </summary>
    private readonly List<TrackEntry?> tracks = new();
    /// <summary>
    /// The pair is ordered: a mix set from one animation to another does not cover the way back.
    /// </summary>
    private readonly Dictionary<(Animation, Animation), float> mixes = new();
    private readonly List<Animation> endedAnimations = new();

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1;

    /// <summary>Crossfade seconds between any two animations without a mix of their own.</summary>
    public float DefaultMix { get; set; }

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    public void SetMix(string fromName, string toName, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), $"mix of {seconds}s must be zero or more");
        mixes[(FindAnimation(fromName), FindAnimation(toName))] = seconds;
    }

    public float GetMix(Animation from, Animation to) => mixes.TryGetValue((from, to), out var mix) ? mix : DefaultMix;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays the animation now, dropping whatever was queued on the track.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var entry = NewEntry(trackIndex, animationName, loop);
        var current = GetCurrent(trackIndex);
        if (current == null)
        {
            tracks[trackIndex] = entry;
            Begin(entry);
        }
        else
        {
            current.Next = null;
            // An entry still waiting out its delay has posed nothing, so it is swapped out below
            // without a fade and without an End event.
            if (current.HasStarted) Replace(trackIndex, current, entry);
            else
            {
                tracks[trackIndex] = entry;
                Begin(entry);
            }
        }
        return entry;
    }

    /// <summary>
    /// Queues the animation after the track's last entry. It takes over once that entry has played
    /// <paramref name="delay"/> seconds; with a delay of zero or less, at the end of that entry's first pass plus the
    /// delay. On an empty track it starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "the delay must be a finite number of seconds");
        var entry = NewEntry(trackIndex, animationName, loop);
        var last = GetCurrent(trackIndex);
        if (last == null)
        {
            // With no entry before it to measure against, the delay is counted down by Update on
            // the entry itself. A negative one becomes zero and starts the entry at once.
            entry.Delay = Math.Max(0, delay);
            tracks[trackIndex] = entry;
            if (entry.Delay == 0) Begin(entry);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        // After an entry of 2s, a delay of 0.5 takes over at 0.5s, -0.5 at 1.5s, and -3 at 0. The
        // result is compared with the previous entry's TrackTime, which keeps growing across
        // loops.
        entry.Delay = delay > 0 ? delay : Math.Max(0, last.Animation.Duration + delay);
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current == null) return;
        tracks[trackIndex] = null;
        // The entry fading out ends before the one that replaced it. Queued entries hang only on
        // the current one, so they go with it and raise no End.
        if (current.MixingFrom != null) Finish(current.MixingFrom);
        if (current.HasStarted) Finish(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0) throw new ArgumentOutOfRangeException(nameof(delta), $"time step {delta} must be zero or more seconds");
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null) continue;
            float step = delta * entry.TimeScale;
            if (!entry.HasStarted)
            {
                entry.Delay -= step;
                if (entry.Delay > 0) continue;
                // What the step overshoots the delay by is time already played: a delay of 0.1 and
                // a step of 0.25 start the entry and leave 0.15 to advance.
                step = -entry.Delay;
                entry.Delay = 0;
                Begin(entry);
            }
            // This loops because one long step can pass through several queued entries. At
            // TrackTime 0.9 with next.Delay 1 and a step of 0.3, the current entry gets 0.1 and
            // the next one 0.2. If the delay has already passed, the whole step goes to the next
            // entry.
            while (entry.Next is { } next && entry.TrackTime + step >= next.Delay)
            {
                float before = Math.Max(0, next.Delay - entry.TrackTime);
                Advance(entry, before);
                step -= before;
                next.Delay = 0;
                Replace(i, entry, next);
                entry = next;
            }
            Advance(entry, step);
        }
    }

    /// <summary>Poses the skeleton from every started track, lowest first; false when no track played.</summary>
    public bool Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        // Timelines address bones and slots by index, and those indices only fit a skeleton built
        // from the same data.
        if (skeleton.Data != Data) throw new ArgumentException($"this animation state plays '{Data.Name}', not '{skeleton.Data.Name}'", nameof(skeleton));
        // Whatever an ended animation keyed goes back to setup, so it does not stay frozen in its last pose.
        foreach (var animation in endedAnimations) animation.SetToSetupPose(skeleton);
        endedAnimations.Clear();
        bool applied = false;
        foreach (var entry in tracks)
        {
            if (entry == null || !entry.HasStarted) continue;
            // The first track posed blends from the setup pose; those above it blend from what the
            // lower tracks have just written.
            var blend = applied ? MixBlend.Replace : MixBlend.Setup;
            if (entry.MixingFrom is { } from)
            {
                float mix = entry.MixDuration > 0 ? Math.Min(1, entry.MixTime / entry.MixDuration) : 1;
                // The outgoing animation goes on at its own alpha, not a shrinking one, and the
                // incoming one is laid over it with Replace at a growing weight: 0.1s into a 0.4s
                // mix that weight is 0.25.
                from.Animation.Apply(skeleton, from.AnimationTime, from.Loop, from.Alpha, blend);
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Loop, entry.Alpha * mix, MixBlend.Replace);
            }
            else
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Loop, entry.Alpha, blend);
            }
            applied = true;
        }
        return applied;
    }

    private Animation FindAnimation(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation named '{name}'", nameof(name));

    private TrackEntry NewEntry(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        // The name is looked up before the list grows, so an unknown animation throws with the
        // tracks unchanged.
        var entry = new TrackEntry(FindAnimation(animationName), trackIndex, loop);
        while (tracks.Count <= trackIndex) tracks.Add(null);
        return entry;
    }

    private void Begin(TrackEntry entry)
    {
        // Set before the events so that a handler already sees the entry as started.
        entry.HasStarted = true;
        entry.RaiseStart();
        Start?.Invoke(entry);
    }

    private void Finish(TrackEntry entry)
    {
        endedAnimations.Add(entry.Animation);
        entry.RaiseEnd();
        End?.Invoke(entry);
    }

    private void Replace(int trackIndex, TrackEntry current, TrackEntry next)
    {
        tracks[trackIndex] = next;
        current.Next = null;
        // A track holds one fade at a time: an entry still fading out when the next replacement
        // comes is ended at once, so at most two animations pose a track.
        if (current.MixingFrom != null)
        {
            Finish(current.MixingFrom);
            current.MixingFrom = null;
        }
        next.MixDuration = GetMix(current.Animation, next.Animation);
        next.MixTime = 0;
        // With a mix, the old entry lives on in MixingFrom and its End waits until Advance
        // finishes the fade. Without one it ends here, before the new entry starts.
        if (next.MixDuration > 0) next.MixingFrom = current;
        else Finish(current);
        Begin(next);
    }

    private void Advance(TrackEntry entry, float step)
    {
        float before = entry.TrackTime;
        entry.TrackTime += step;
        if (entry.MixingFrom is { } from)
        {
            // The outgoing entry keeps playing during the fade, by the incoming entry's step. Only
            // the incoming entry is tested for completion, so the outgoing one raises no Complete.
            from.TrackTime += step;
            entry.MixTime += step;
            if (entry.MixTime >= entry.MixDuration)
            {
                entry.MixingFrom = null;
                Finish(from);
            }
        }
        if (Completed(entry, before))
        {
            entry.RaiseComplete();
            Complete?.Invoke(entry);
        }
    }

    /// <summary>
    /// Tells whether this step crossed the end of a pass. For a 2s loop, going from 1.5 to 4.5
    /// raises the pass count from 0 to 2 and reports once. Without looping, only the step that
    /// reaches the duration counts.
    /// </summary>
    private static bool Completed(TrackEntry entry, float before)
    {
        float duration = entry.Animation.Duration, after = entry.TrackTime;
        if (after <= before) return false;
        // An animation without length completes on the first step that moves it off zero.
        if (duration <= 0) return before == 0;
        if (entry.Loop) return MathF.Floor(after / duration) > MathF.Floor(before / duration);
        return before < duration && after >= duration;
    }
}
