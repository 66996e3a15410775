/*
 * Drives scroll views with simulated fingers and checks where the content ends up. MakeList builds
 * a vertical list, Drag moves a pointer over several frames, and the tests compare the content's
 * anchored position, normalised position and velocity. Scrolling towards the end of a vertical
 * list raises the content's y from 0 to content height minus viewport height. Drag takes screen
 * pixels while the content is measured in canvas units, so distances pass through Px.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class ScrollRectTests : UITest
{
    /// <summary>A 400×400 viewport over a column of <paramref name="rows"/> rows of 100 units.</summary>
    private static ScrollRect MakeList(int rows, ScrollMovementType movement)
    {
        var canvas = MakeCanvas();
        var scroll = UIFactory.ScrollView("List", canvas.SceneObject, new Vector2(400, 400));
        scroll.MovementType = movement;
        var group = scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their preferred 100 units, so the content is rows × 100 tall. Ten rows in the
        // 400-unit viewport leave 600 to scroll.
        group.ChildForceExpandHeight = false;
        for (int i = 0; i < rows; i++)
        {
            var row = MakeImage($"Row{i}", scroll.Content.SceneObject, Vector2.Zero, Vector2.One);
            // The button makes each row compete with the list for the pointer, as the click count
            // in the drag test needs.
            row.SceneObject.AddComponent<Button>();
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        }
        return scroll;
    }

    /// <summary>Screen pixels for canvas units: the canvas is at half scale.</summary>
    private static float Px(float units) => units / 2;

    [Fact]
    public void Normalised_position_is_one_at_the_top_and_zero_at_the_bottom()
    {
        var scroll = MakeList(10, ScrollMovementType.Clamped);
        Assert.Equal(1000, scroll.Content!.Rect.Height);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Position p puts the content at (1 - p) × 600, so 0 gives 600 and 0.5 gives 300.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600, scroll.Content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void A_drag_on_a_row_scrolls_the_list_and_does_not_click_the_row()
    {
        var scroll = MakeList(10, ScrollMovementType.Clamped);
        // With inertia the list could move on in the frame that handles the release, and the
        // distance would no longer be exact.
        scroll.Inertia = false;
        int clicks = 0;
        SceneObject.Find("Row1")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        // Row1 is centred 150 units below the viewport's top. The drag of 200 ends above the
        // viewport and must keep scrolling out there.
        var start = CenterOf((RectTransform)SceneObject.Find("Row1")!.Transform);

        Drag(start, start - new Vector2(0, Px(200)), steps: 8);

        // The list follows the finger from where the drag began: the first step (25 units) crossed the threshold.
        Assert.Equal(0, clicks);
        Assert.Equal(175, scroll.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(1 - 175f / 600, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(reported);
    }

    [Fact]
    public void Clamped_content_stops_at_its_ends()
    {
        var scroll = MakeList(10, ScrollMovementType.Clamped);
        var start = CenterOf(scroll.RectTransform);
        // The list is already at its top, so pulling down must not move it.
        Drag(start, start + new Vector2(0, Px(300)), steps: 6);
        EngineRuntime.RunFrames(30);
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 2);

        Drag(start, start - new Vector2(0, Px(380)), steps: 6);
        // One drag is not enough: the first of its six steps only starts it, so it moves 5/6 of
        // 380, about 317 units. Two make about 633, past the end at 600.
        Drag(start, start - new Vector2(0, Px(380)), steps: 6);
        EngineRuntime.RunFrames(120);
        Assert.Equal(600, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_the_top_springs_back()
    {
        var scroll = MakeList(10, ScrollMovementType.Elastic);
        var start = CenterOf(scroll.RectTransform);
        // The finger stays down so that the stretched position can be read before the spring acts.
        Drag(start, start + new Vector2(0, Px(200)), steps: 6, release: false);
        float pulled = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -199, -20);            // rubber band: less than the finger moved
        PointerInput.Up(start + new Vector2(0, Px(200)));
        EngineRuntime.RunFrames(90);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
        // The velocity must reach exactly zero, not just become small.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_fling_coasts_after_release_and_comes_to_rest()
    {
        // Sixty rows leave 5600 units to scroll, so the fling has room to coast.
        var scroll = MakeList(60, ScrollMovementType.Clamped);
        var start = CenterOf(scroll.RectTransform);
        Drag(start, start - new Vector2(0, Px(300)), steps: 5);
        float atRelease = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);

        EngineRuntime.RunFrames(10);
        float coasting = scroll.Content.AnchoredPosition.Y;
        Assert.True(coasting > atRelease + 20, $"kept moving: {atRelease} -> {coasting}");

        // RunUntil gives false when the frames run out, so a list that never settles fails here.
        Assert.True(EngineRuntime.RunUntil(() => scroll.Velocity == Vector2.Zero, maxFrames: 1200));
        float rest = scroll.Content.AnchoredPosition.Y;
        EngineRuntime.RunFrames(5);
        // Compared without tolerance: once the velocity is zero, the content may not creep.
        Assert.Equal(rest, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Pressing_stops_the_coasting()
    {
        var scroll = MakeList(60, ScrollMovementType.Clamped);
        var start = CenterOf(scroll.RectTransform);
        Drag(start, start - new Vector2(0, Px(300)), steps: 5);
        // Pressed and neither moved nor released, so the finger holds the list through all the
        // frames that follow.
        PointerInput.Down(start);
        EngineRuntime.Step();
        float held = scroll.Content!.AnchoredPosition.Y;
        EngineRuntime.RunFrames(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(held, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Horizontal_view_moves_only_sideways()
    {
        var canvas = MakeCanvas();
        var scroll = UIFactory.ScrollView("Cards", canvas.SceneObject, new Vector2(400, 200), vertical: false);
        scroll.Inertia = false;
        var row = scroll.Content!.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        for (int i = 0; i < 5; i++)
            MakeImage($"Card{i}", scroll.Content.SceneObject, Vector2.Zero, Vector2.One)
                .SceneObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        // Sideways, 0 is the start at the left, whereas a vertical list starts at 1.
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        var start = CenterOf(scroll.RectTransform);
        // The finger also moves 100 units down, which must leave y at exactly 0.
        Drag(start, start + new Vector2(-Px(300), Px(100)), steps: 6);

        // Six steps of 50 units sideways; the first one started the drag.
        Assert.Equal(-250, scroll.Content.AnchoredPosition.X, 1);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
        // Five cards of 200 units in a 400-unit view leave 600 to scroll.
        Assert.Equal(250f / 600, scroll.HorizontalNormalizedPosition, 3);
    }
}
