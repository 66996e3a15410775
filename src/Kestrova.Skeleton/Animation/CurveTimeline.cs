/*
 * Stores keys in lists that grow together: one time and one curve per key, and the numbers of all
 * keys end to end in values. Subclasses add keys through AddFrame, read the eased value with
 * Evaluate and decide themselves how to write it to the skeleton.
 */
namespace Kestrova.Skeleton;

/// <summary>A timeline of keys holding a fixed number of numbers each, eased by each key's curve.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly int components;
    private readonly List<float> times = new();
    private readonly List<float> values = new();
    private readonly List<Curve> curves = new();

    protected CurveTimeline(int components) => this.components = components;

    public int FrameCount => times.Count;
    public override float Duration => times.Count == 0 ? 0 : times[^1];

    public float GetTime(int frame) => times[frame];
    public Curve GetCurve(int frame) => curves[frame];
    /// <summary>
    /// With 4 components, component 1 of frame 2 is at index 9.
    /// </summary>
    public float GetValue(int frame, int component) => values[frame * components + component];

    /// <summary>
    /// Callers pass exactly one number per component; another count would shift the values of later
    /// keys.
    /// </summary>
    protected void AddFrame(float time, Curve curve, ReadOnlySpan<float> frameValues)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time),
            $"key time {time} must be a finite number of seconds from 0");
        if (times.Count > 0 && time < times[^1]) throw new ArgumentException($"key at {time}s comes before the previous key at {times[^1]}s; keys go in " +
            "time order", nameof(time));
        times.Add(time);
        curves.Add(curve);
        foreach (var v in frameValues) values.Add(v);
    }

    /// <summary>Fills <paramref name="result"/> with the eased value at <paramref name="time"/>; false before the first key.</summary>
    protected bool Evaluate(float time, Span<float> result)
    {
        if (times.Count == 0 || time < times[0]) return false;
        // When no key matches, the search returns the complement of the next later key's index:
        // for keys at 0, 1 and 2, time 1.5 gives ~2, hence frame 1.
        int frame = times.BinarySearch(time);
        if (frame < 0) frame = ~frame - 1;
        // Equal times: the last of them holds from that instant on.
        while (frame + 1 < times.Count && times[frame + 1] <= time) frame++;
        int at = frame * components;
        // The last key has nothing to ease towards, so its value holds.
        if (frame == times.Count - 1)
        {
            for (int c = 0; c < components; c++) result[c] = values[at + c];
            return true;
        }
        float span = times[frame + 1] - times[frame];
        // The earlier key's curve shapes the stretch: from 10 at 1s to 20 at 3s, time 1.5 is a
        // share of 0.25, which gives 12.5 when linear.
        float share = curves[frame].Evaluate(span > 0 ? (time - times[frame]) / span : 1);
        for (int c = 0; c < components; c++)
        {
            float from = values[at + c], to = values[at + components + c];
            result[c] = from + (to - from) * share;
        }
        return true;
    }
}
