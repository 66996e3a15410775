/*
 * Builds two keyframed animations in code from (time, value) tuples, with times in seconds. Each
 * animation method passes its keys to a helper per timeline kind, which resolves the bone name to
 * an index and gives every key the same easing curve. The skeleton data must therefore already
 * hold its bones, as it does when the skeleton builder calls in here.
 */
using Kestrova.Skeleton;

namespace Kestrova.Content.Rig;

/// <summary>
/// The avatar's two animations: a looping idle (breathing, a slow sway, arms settling) and the
/// short "setdown2" greeting the scene plays on demand (a little bounce and a wave).
/// </summary>
public static class AvatarAnimations
{
    private static readonly Curve Ease = Curve.Bezier(0.25f, 0, 0.75f, 1);

    /// <summary>
    /// Every track ends on the value it starts with, so the loop restarts without a jump. The
    /// head's keys fall at 0.6 s and 1.8 s, the other tracks' middle keys at 1.2 s.
    /// </summary>
    public static Animation Idle(SkeletonData data)
    {
        const float t = 2.4f;
        // The scene configuration's default idle animation refers to this name, so the two must
        // change together.
        return new Animation("idle",
        [
            Scale(data, "torso", (0, 1, 1), (t / 2, 1.012f, 1.02f), (t, 1, 1)),
            Translate(data, "neck", (0, 0, 0), (t / 2, 0, 2.5f), (t, 0, 0)),
            Rotate(data, "head", (0, 0), (t / 4, 1.6f), (t * 3 / 4, -1.6f), (t, 0)),
            Rotate(data, "arm_upper_l", (0, 0), (t / 2, -2.5f), (t, 0)),
            Rotate(data, "arm_upper_r", (0, 0), (t / 2, 2.5f), (t, 0)),
            Rotate(data, "arm_lower_l", (0, 0), (t / 2, -2f), (t, 0)),
            Rotate(data, "arm_lower_r", (0, 0), (t / 2, 2f), (t, 0)),
        ], t);
    }

    /// <summary>
    /// Skeleton space has y pointing up, so the hips dip by 8 units at 0.18 s, rise to 6 above rest
    /// at 0.42 s and are back by 0.62 s. All tracks return to rest at 1.2 s.
    /// </summary>
    public static Animation SetDown(SkeletonData data)
    {
        const float t = 1.2f;
        return new Animation("setdown2",
        [
            Translate(data, "hips", (0, 0, 0), (0.18f, 0, -8), (0.42f, 0, 6), (0.62f, 0, 0), (t, 0, 0)),
            Rotate(data, "torso", (0, 0), (0.3f, -4), (0.9f, -3), (t, 0)),
            Rotate(data, "head", (0, 0), (0.3f, 7), (0.9f, 6), (t, 0)),
            // The viewer's right arm comes up and waves twice.
            Rotate(data, "arm_upper_r", (0, 0), (0.3f, 140), (0.95f, 140), (t, 0)),
            Rotate(data, "arm_lower_r", (0, 0), (0.3f, 20), (0.5f, -15), (0.7f, 20), (0.9f, -15), (t, 0)),
            Rotate(data, "arm_upper_l", (0, 0), (0.3f, -8), (t, 0)),
        ], t);
    }

    private static RotateTimeline Rotate(SkeletonData data, string bone, params (float Time, float Degrees)[] keys)
    {
        var timeline = new RotateTimeline(Index(data, bone));
        foreach (var (time, degrees) in keys) timeline.AddFrame(time, degrees, Ease);
        return timeline;
    }

    private static TranslateTimeline Translate(SkeletonData data, string bone, params (float Time, float X, float Y)[] keys)
    {
        var timeline = new TranslateTimeline(Index(data, bone));
        foreach (var (time, x, y) in keys) timeline.AddFrame(time, x, y, Ease);
        return timeline;
    }

    /// <summary>
    /// Scale keys rest at 1, not at 0 as rotation and translation keys do.
    /// </summary>
    private static ScaleTimeline Scale(SkeletonData data, string bone, params (float Time, float X, float Y)[] keys)
    {
        var timeline = new ScaleTimeline(Index(data, bone));
        foreach (var (time, x, y) in keys) timeline.AddFrame(time, x, y, Ease);
        return timeline;
    }

    /// <summary>
    /// A misspelt or missing bone throws while the animation is being built, not when it plays.
    /// </summary>
    private static int Index(SkeletonData data, string bone) =>
        data.FindBone(bone)?.Index ?? throw new KeyNotFoundException($"no bone '{bone}'");
}
