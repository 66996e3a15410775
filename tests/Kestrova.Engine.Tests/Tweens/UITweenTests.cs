/*
 * Checks tweens that drive UI components, and that layout and scrolling follow the values they
 * write. Each test builds a canvas with the UITest helpers, starts tweens through the components'
 * own Tween methods, runs frames and reads positions back. The carousel test goes furthest:
 * simulated pointer input raises the drag events, whose listeners start or kill the tween that
 * snaps to a card.
 */
using System.Numerics;
using Kestrova.Engine.Tests.UI;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.Tweens;

[Collection("Engine")]
public class UITweenTests : UITest
{
    [Fact]
    public void Growing_a_bar_pushes_the_rows_below_it_down()
    {
        var canvas = MakeCanvas();
        var column = MakeRect("Column", canvas.SceneObject, Vector2.Zero, new Vector2(600, 1600));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The group must leave the heights alone, or it would overwrite the height that the tween
        // writes to the bar.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var bar = MakeRect("Bar", column.SceneObject, Vector2.Zero, new Vector2(600, 100));
        var below = MakeRect("Below", column.SceneObject, Vector2.Zero, new Vector2(600, 100));
        float top = below.ScreenRect.Y;

        bar.TweenSizeDelta(new Vector2(600, 300), 0.5f).SetEase(Ease.Linear);
        EngineRuntime.RunFrames(15);
        Assert.Equal(top + 50, below.ScreenRect.Y, 2);     // half way: 100 units more, 50 px
        EngineRuntime.RunFrames(30);
        Assert.Equal(top + 100, below.ScreenRect.Y, 2);
        Assert.Equal(600, bar.SizeDelta.X);
    }

    [Fact]
    public void Anchored_position_and_group_fade_tweens_reach_their_ends()
    {
        var canvas = MakeCanvas();
        var dot = MakeImage("Dot", canvas.SceneObject, Vector2.Zero, new Vector2(40, 40));
        var group = dot.SceneObject.AddComponent<CanvasGroup>();
        dot.RectTransform.TweenAnchorPosX(-120, 0.62f);
        group.TweenFade(0, 0.3f).SetEase(Ease.InQuad);
        dot.TweenColor(Color.Red, 0.3f);
        // 40 frames are about 0.67 s, just past the longest tween at 0.62 s.
        EngineRuntime.RunFrames(40);
        Assert.Equal(new Vector2(-120, 0), dot.RectTransform.AnchoredPosition);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(Color.Red, dot.Color);
    }

    [Fact]
    public void A_carousel_snaps_to_the_next_card_when_a_swipe_ends()
    {
        var canvas = MakeCanvas();
        var scroll = UIFactory.ScrollView("Carousel", canvas.SceneObject, new Vector2(600, 400), vertical: false);
        // Without inertia only the snap tween moves the content after release.
        scroll.Inertia = false;
        var row = scroll.Content!.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        // Five cards of 600 in a view 600 wide leave 2400 units to scroll, so one card is a
        // quarter of the normalized range.
        for (int i = 0; i < 5; i++)
            MakeImage($"Card{i}", scroll.Content.SceneObject, Vector2.Zero, Vector2.One)
                .SceneObject.AddComponent<LayoutElement>().PreferredWidth = 600;
        var trigger = scroll.SceneObject.AddComponent<EventTrigger>();
        int index = 0, startX = 0;
        Tween? snap = null;
        // A new drag kills a snap still under way, so the tween does not pull against the finger.
        trigger.BeginDrag.AddListener(e => { startX = (int)e.Position.X; snap?.Kill(); });
        trigger.EndDrag.AddListener(e =>
        {
            int d = startX - (int)e.Position.X;
            // Any leftward move goes on one card, any rightward move goes back one and no move
            // stays, within cards 0 to 4.
            index = Math.Clamp(d >= 1 ? index + 1 : d < 0 ? index - 1 : index, 0, 4);
            snap = scroll.TweenHorizontalNormalizedPos(index / 4f, 0.5f);
        });

        var center = CenterOf(scroll.RectTransform);
        // 60 px are 120 units here, about 0.05 of the 2400, so the snap still has most of a card
        // to go.
        Drag(center, center - new Vector2(60, 0), steps: 4);
        Assert.InRange(scroll.HorizontalNormalizedPosition, 0.01f, 0.2f);
        EngineRuntime.RunFrames(40);
        Assert.Equal(1, index);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(-600, scroll.Content.AnchoredPosition.X, 1);
    }
}
