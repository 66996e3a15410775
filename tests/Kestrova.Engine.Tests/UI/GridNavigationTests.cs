/*
 * Checks keyboard focus: arrows inside a GridNavigation, Tab between controls, the drawn focus
 * ring, and the keys that press buttons. GridNavigation.Step holds the index arithmetic and is
 * tested alone; the other tests build canvases, press keys and see which control has focus. Focus
 * is tied to what can be seen: scroll views move to show the focused control, and an overlay in
 * front stops keys from reaching what it covers. Layout must have run for a frame before positions
 * are read.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

/// <summary>The arrows through a grid of cards in a scroll view, the Tab path around it, and the ring that shows the focus.</summary>
public class GridNavigationTests : UITest
{
    /// <summary>
    /// Left and right treat the cells as one run, so 3 goes to 4. Down from 6 would be 10, past the
    /// end, and lands on the last cell, 9; up from the first row stays put.
    /// </summary>
    [Theory]
    // 10 cells in rows of 4: 0-3, 4-7, 8-9.
    [InlineData(0, Key.Left, 0)]
    [InlineData(3, Key.Right, 4)]
    [InlineData(4, Key.Left, 3)]
    [InlineData(9, Key.Right, 9)]
    [InlineData(1, Key.Up, 1)]
    [InlineData(5, Key.Up, 1)]
    [InlineData(1, Key.Down, 5)]
    [InlineData(6, Key.Down, 9)]
    [InlineData(9, Key.Down, 9)]
    [InlineData(8, Key.Up, 4)]
    public void Arrows_step_through_rows_run_on_at_a_rows_end_and_stop_at_the_grids_ends(int at, Key arrow, int expected) =>
        Assert.Equal(expected, GridNavigation.Step(at, 10, 4, arrow));

    /// <summary>A 400×300-unit view (200×150 px) over a grid of 100×100-unit cards, three to a row, twelve in all.</summary>
    private static (ScrollRect Scroll, List<Button> Cards, Button Before) GridInView()
    {
        var canvas = MakeCanvas();
        var before = UIFactory.Button("Before", canvas.SceneObject, "", Color.White, size: new Vector2(200, 100));
        before.RectTransform().AnchoredPosition = new Vector2(0, 600);
        var scroll = UIFactory.ScrollView("View", canvas.SceneObject, new Vector2(400, 300));
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = scroll.Content!.SceneObject;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three cards and two gaps take 360 of the 400 units across. Four rows take 4 · 100 + 3 ·
        // 30 = 490, more than the 300 in view, so the last row starts out of sight.
        grid.ConstraintCount = 3;
        // The content must grow to the height of its rows, or the view would have nothing to
        // scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        content.AddComponent<GridNavigation>();
        var cards = Enumerable.Range(0, 12)
            .Select(i => UIFactory.Button($"Card{i}", content, "", Color.White, size: new Vector2(100, 100)))
            .ToList();
        // One frame lets the layout place the cards before a test measures them.
        EngineRuntime.Step();
        return (scroll, cards, before);
    }

    private static bool InView(ScrollRect scroll, Button card)
    {
        var view = (scroll.Viewport ?? (RectTransform)scroll.SceneObject.Transform).ScreenRect;
        var r = card.RectTransform().ScreenRect;
        // Wholly inside on all four sides, with half a pixel allowed for rounding.
        return r.X >= view.X - 0.5f && r.Y >= view.Y - 0.5f && r.X + r.Width <= view.X + view.Width + 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f;
    }

    [Fact]
    public void An_arrow_brings_the_focus_into_the_grid_and_the_view_scrolls_after_it()
    {
        var (scroll, cards, _) = GridInView();
        Assert.False(InView(scroll, cards[9]));

        // The key is injected by hand instead of with Press so that Took can be read in the frame
        // that handled it.
        Input.InjectKey(Key.Down, true);
        EngineRuntime.Step();
        Assert.True(KeyboardNavigation.Took(Key.Down));
        Input.InjectKey(Key.Down, false);
        EngineRuntime.Step();
        // The first arrow only brings focus to the first card; it does not move on from it.
        Assert.True(cards[0].HasFocus);
        // From card 0 the focus goes to 1, then down a row of three at a time: 4, 7, 10.
        Press(Key.Right);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);

        Assert.True(cards[10].HasFocus);
        Assert.True(InView(scroll, cards[10]));
        Assert.False(InView(scroll, cards[0]));
        int pressed = 0;
        cards[10].OnClick.AddListener(() => pressed++);
        Press(Key.Enter);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Tab_stops_once_in_a_grid_on_the_card_it_left()
    {
        var (_, cards, before) = GridInView();
        // The first press enters the grid at card 0 and the second moves to card 1.
        Press(Key.Right);
        Press(Key.Right);
        Assert.True(cards[1].HasFocus);

        var order = KeyboardNavigation.FocusOrder();
        // The whole grid is one Tab stop, standing for the card last focused there. Tab from it
        // wraps round to "Before", and another Tab returns to card 1, not card 0.
        Assert.Equal(["Before", "Card1"], order.Select(s => s.SceneObject.Name));
        Press(Key.Tab);
        Assert.True(before.HasFocus);
        Press(Key.Tab);
        Assert.True(cards[1].HasFocus);
    }

    [Fact]
    public void Arrows_leave_a_grid_alone_while_an_overlay_covers_it()
    {
        var (_, cards, _) = GridInView();
        // The veil's canvas has a higher order and covers the full reference size, so no card is
        // reachable.
        var veil = MakeCanvas("Veil", 5);
        MakeImage("Dim", veil.SceneObject, Vector2.Zero, new Vector2(1080, 1920));
        EngineRuntime.Step();

        Input.InjectKey(Key.Down, true);
        EngineRuntime.Step();

        // An arrow the grid cannot use is not marked as taken, and so stays free for other code.
        Assert.False(KeyboardNavigation.Took(Key.Down));
        Assert.DoesNotContain(cards, c => c.HasFocus);
    }

    [Fact]
    public void Tab_reaches_the_tabs_past_the_edge_of_a_strip_that_reveals_them_and_scrolls_them_in()
    {
        var canvas = MakeCanvas();
        var strip = UIFactory.ScrollView("Strip", canvas.SceneObject, new Vector2(600, 120), vertical: false);
        strip.MovementType = ScrollMovementType.Clamped;
        // With this set, controls scrolled out of the strip still count as Tab stops.
        strip.RevealsFocus = true;
        var row = strip.Content!.SceneObject;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        // The group must not resize the tabs: six of 180 with gaps of 20 make 1180 units, against
        // 600 in view.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var tabs = Enumerable.Range(0, 6).Select(i => UIFactory.Button($"Tab{i}", row, "", Color.White, size: new Vector2(180, 100))).ToList();
        EngineRuntime.Step();
        var view = ((RectTransform)strip.Viewport!.SceneObject.Transform).ScreenRect;
        Assert.True(tabs[5].RectTransform().ScreenRect.X > view.X + view.Width);

        // The first Tab focuses Tab0, so six presses end on Tab5.
        for (int i = 0; i < 6; i++) Press(Key.Tab);

        Assert.True(tabs[5].HasFocus);
        var r = tabs[5].RectTransform().ScreenRect;
        Assert.InRange(r.X + r.Width, view.X, view.X + view.Width + 0.5f);
    }

    [Fact]
    public void The_focused_control_wears_a_ring_over_its_neighbourhood_and_an_overlay_drawn_later_covers_it()
    {
        var renderer = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        var button = UIFactory.Button("Go", canvas.SceneObject, "", Color.White, size: new Vector2(200, 100), cornerRadius: 0);
        EngineRuntime.Step();
        var r = button.RectTransform().ScreenRect;
        // Midway along the top edge: the halo hugs the control, the dark edge lies 2 to 5 pixels out.
        int x = (int)(r.X + r.Width / 2), edgeY = (int)MathF.Round(r.Y) - 4, haloY = (int)MathF.Round(r.Y) - 1;
        // Before anything has focus this pixel is plain black background, so the edge colour found
        // later must come from the ring.
        Assert.Equal([0, 0, 0, 255], renderer.ReadPixels(new RectInt(x, edgeY, 1, 1)));

        Press(Key.Tab);
        EngineRuntime.Step();
        var edge = FocusRing.Edge;
        // The ring's colour is in 0 to 1 and the pixels are bytes; adding 0.5 before the cast
        // rounds to the nearest.
        Assert.Equal([(byte)(edge.R * 255 + 0.5f), (byte)(edge.G * 255 + 0.5f), (byte)(edge.B * 255 + 0.5f), 255],
            renderer.ReadPixels(new RectInt(x, edgeY, 1, 1)));
        Assert.Equal([255, 255, 255, 255], renderer.ReadPixels(new RectInt(x, haloY, 1, 1)));

        // A later sibling is drawn after the button and its ring, so the ring is no overlay above
        // the whole canvas.
        MakeImage("Sheet", canvas.SceneObject, Vector2.Zero, new Vector2(600, 400), Color.Red);
        EngineRuntime.Step();
        Assert.Equal([255, 0, 0, 255], renderer.ReadPixels(new RectInt(x, edgeY, 1, 1)));
    }

    [Fact]
    public void Keys_a_shown_object_reserves_press_nothing_and_a_covered_focus_is_not_pressed()
    {
        var canvas = MakeCanvas();
        var button = UIFactory.Button("Go", canvas.SceneObject, "", Color.White, size: new Vector2(200, 100));
        int pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        var holder = new SceneObject("Greeter");
        // The reservation sits on an object unrelated to the button, and holds only while that
        // object is active.
        holder.AddComponent<ReservedKeys>().Keys = [Key.Space];
        EngineRuntime.Step();
        Press(Key.Tab);

        Press(Key.Space);
        Assert.Equal(0, pressed);
        // Enter is not reserved and still presses the button, so only the listed key is held back.
        Press(Key.Enter);
        Assert.Equal(1, pressed);
        holder.SetActive(false);
        Press(Key.Space);
        Assert.Equal(2, pressed);

        MakeImage("Veil", MakeCanvas("Over", 5).SceneObject, Vector2.Zero, new Vector2(1080, 1920));
        EngineRuntime.Step();
        // A control covered by a higher canvas no longer counts as focused: Enter presses nothing
        // and FocusedControl is null.
        Press(Key.Enter);
        Assert.Equal(2, pressed);
        Assert.Null(KeyboardNavigation.FocusedControl);
    }

    [Fact]
    public void Escape_presses_the_button_of_the_overlay_on_top_only_where_a_finger_could()
    {
        var page = MakeCanvas("Page");
        var quit = UIFactory.Button("Quit", page.SceneObject, "", Color.White, size: new Vector2(200, 100));
        int quits = 0;
        quit.OnClick.AddListener(() => quits++);
        // The button is supplied by a callback, so which one Escape presses is asked for through
        // it.
        EscapeAction.PressOnEscape(quit.SceneObject, () => quit);
        EngineRuntime.Step();

        Press(Key.Escape);
        Assert.Equal(1, quits);

        // The overlay in front has no Escape action of its own. The key must not fall through to
        // the covered Quit button, and works again once the overlay is hidden.
        var busy = MakeImage("Busy", MakeCanvas("Busy", 5).SceneObject, Vector2.Zero, new Vector2(1080, 1920));
        EngineRuntime.Step();
        Press(Key.Escape);
        Assert.Equal(1, quits);
        busy.SceneObject.SetActive(false);
        Press(Key.Escape);
        Assert.Equal(2, quits);
    }
}
