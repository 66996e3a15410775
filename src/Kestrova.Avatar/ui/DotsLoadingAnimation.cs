/*
 * Runs one chain of tweens for each dot: Start slides the dot to its home position, and the end of
 * that slide starts an endless there-and-back sequence. The two tween fields hold the stage now
 * running, because the completion callback stores the loop over the finished slide. OnDestroy
 * depends on that to stop the loop, which has no end of its own.
 */
using Kestrova.Engine;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

/// <summary>
/// The busy indicator: two dots that slide to their places and then swap sides for ever, the pink one
/// mirroring the purple one.
/// </summary>
public class DotsLoadingAnimation : Component
{
    public RectTransform? purpleDotRectTransform;
    public RectTransform? pinkDotRectTransform;
    public AnimationCurve purplePhase2Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve purplePhase3Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve pinkPhase2Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve pinkPhase3Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float formerDotPos;
    public float latterDotPos;
    public float centerDotPos;
    private Tween? purpleDotSequence;
    private Tween? pinkDotSequence;

    private const float EnterSeconds = 0.62f;
    /// <summary>
    /// Lasts for one crossing, so a full loop there and back takes 2 × 1.06 = 2.12 seconds.
    /// </summary>
    private const float SwapSeconds = 1.06f;

    protected override void Start()
    {
        if (purpleDotRectTransform != null)
            purpleDotSequence = Animate(purpleDotRectTransform, latterDotPos, formerDotPos, purplePhase2Curve, purplePhase3Curve,
                t => purpleDotSequence = t);
        // Pink takes the positions negated and in exchanged order: with former 10 and latter 30,
        // purple goes to 30 and then 10, pink to -10 and then -30.
        if (pinkDotRectTransform != null)
            pinkDotSequence = Animate(pinkDotRectTransform, -formerDotPos, -latterDotPos, pinkPhase2Curve, pinkPhase3Curve,
                t => pinkDotSequence = t);
    }

    /// <summary>Slides to <paramref name="home"/>, then loops: to <paramref name="away"/> and back.</summary>
    private static Tween Animate(RectTransform dot, float home, float away, AnimationCurve there, AnimationCurve back, Action<Tween> looping) =>
        dot.TweenAnchorPosX(home, EnterSeconds).SetLink(dot.SceneObject).OnComplete(() =>
        {
            // A dot destroyed during the slide must not be given a new loop.
            if (dot.IsDestroyed) return;
            looping(Tween.Sequence()
                .Append(dot.TweenAnchorPosX(away, SwapSeconds).SetEase(there))
                .Append(dot.TweenAnchorPosX(home, SwapSeconds).SetEase(back))
                .SetLoops(-1)
                .SetLink(dot.SceneObject));
        });

    protected override void OnDestroy()
    {
        purpleDotSequence?.Kill();
        pinkDotSequence?.Kill();
    }
}
