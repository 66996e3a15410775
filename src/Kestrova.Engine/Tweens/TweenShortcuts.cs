/*
 * Extension methods that each animate one property of a UI or scene component. They wrap the
 * property in a getter and a setter, hand both to Tween.To with the end value, and link the result
 * to the component. The getter is read when the tween starts, unless From gave a value, so a
 * delayed tween begins from what the property is then. The link is also what KillTweens matches
 * on.
 */
using System.Numerics;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tweens;

/// <summary>
/// Ready-made tweens of the usual properties. Each is tied to the component it animates, so destroying
/// the object stops it.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Writes both axes, so beside a running X or Y tween of the same rectangle, whichever advances
    /// later in the frame wins.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration).SetLink(rt);

    /// <summary>
    /// Each step rereads the whole position and replaces X alone: at (10, 20), writing 0 gives (0,
    /// 20). A Y tween can therefore run at the same time with its own duration and ease.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, to, duration).SetLink(rt);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        Tween.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, to, duration).SetLink(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration).SetLink(rt);

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetLink(t);

    /// <summary>
    /// Shares its link target with TweenMove, so KillTweens on the transform stops both.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetLink(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetLink(t);

    /// <summary>
    /// A target of 2 becomes (2, 2, 2), yet each axis still starts from its own current scale. The
    /// other overload sets the link.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) =>
        t.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>Turns to <paramref name="toDegrees"/> about Z (counter-clockwise positive).</summary>
    public static Tweener<float> TweenRotate(this Transform t, float toDegrees, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, toDegrees, duration).SetLink(t);

    public static Tweener<float> TweenFade(this Graphic g, float to, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, to, duration).SetLink(g);

    /// <summary>
    /// Alpha is part of the colour, and Canvas skips a graphic whose Color.A is 0, so the alpha of
    /// the end colour matters too.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, to, duration).SetLink(g);

    /// <summary>
    /// The group clamps alpha to 0..1, so an overshooting ease that yields 1.1 is stored as 1.
    /// Fading to 0 stops the subtree being drawn, but AllowsInteraction and AllowsRaycasts ignore
    /// alpha; set Interactable or BlocksRaycasts as well to shut off input.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, to, duration).SetLink(g);

    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetLink(image);

    public static Tweener<Vector2> TweenNormalizedPos(this ScrollRect s, Vector2 to, float duration) =>
        Tween.To(() => s.NormalizedPosition, v => s.NormalizedPosition = v, to, duration).SetLink(s);

    public static Tweener<float> TweenHorizontalNormalizedPos(this ScrollRect s, float to, float duration) =>
        Tween.To(() => s.HorizontalNormalizedPosition, v => s.HorizontalNormalizedPosition = v, to, duration).SetLink(s);

    public static Tweener<float> TweenVerticalNormalizedPos(this ScrollRect s, float to, float duration) =>
        Tween.To(() => s.VerticalNormalizedPosition, v => s.VerticalNormalizedPosition = v, to, duration).SetLink(s);

    public static Tweener<float> TweenOrthoSize(this Camera camera, float to, float duration) =>
        Tween.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, to, duration).SetLink(camera);

    /// <summary>
    /// Linked to the renderer, not its scene object; KillTweens on the object still finds it,
    /// because TweenManager compares the component's SceneObject.
    /// </summary>
    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color to, float duration) =>
        Tween.To(() => r.Color, v => r.Color = v, to, duration).SetLink(r);

    /// <summary>Kills the tweens that animate this component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => TweenManager.Kill(c, complete);

    /// <summary>Kills the tweens that animate any component of this object.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => TweenManager.Kill(o, complete);
}
