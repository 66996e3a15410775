/*
 * Checks which control receives a press, click, drag or right click when controls overlap, scroll,
 * are disabled or are copied. Input is queued through PointerInput and takes effect when the
 * engine steps; Click and Drag, inherited helpers, cover the common cases. Buttons from MakeButton
 * write their name to a list when clicked, so a test compares that list with the expected order.
 * Positions given to controls are canvas units from the centre with y up, while pointer positions
 * are screen pixels with y down. Two units make one pixel, and the centre is (270, 480).
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

/// <summary>
/// Pointer queue, event system and log are static, so these tests must not run beside others that
/// use the engine.
/// </summary>
[Collection("Engine")]
public class PointerDispatchTests : UITest
{
    /// <summary>
    /// The listener captures the log and the name, so one list shared by several buttons records
    /// both who was clicked and in what order.
    /// </summary>
    private static Button MakeButton(string name, SceneObject parent, Vector2 position, Vector2 size, List<string> log)
    {
        var image = MakeImage(name, parent, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    [Fact]
    public void The_later_sibling_and_the_higher_canvas_are_on_top()
    {
        var log = new List<string>();
        var low = MakeCanvas("Low", sortingOrder: 0);
        var high = MakeCanvas("High", sortingOrder: 5);
        // In pixels First spans x 170 to 370 and Second 220 to 420, so x 270 hits both and x 180
        // only First.
        var first = MakeButton("First", low.SceneObject, Vector2.Zero, new Vector2(400, 400), log);
        MakeButton("Second", low.SceneObject, new Vector2(100, 0), new Vector2(400, 400), log);
        MakeButton("Top", high.SceneObject, new Vector2(0, 500), new Vector2(200, 200), log);
        // Made after Top at the same place, so only the canvas's sorting order can put Top above
        // it.
        MakeButton("Under", low.SceneObject, new Vector2(0, 500), new Vector2(200, 200), log);

        Click(new Vector2(270, 480));                 // both First and Second: Second was added later
        Click(new Vector2(270 - 90, 480));            // only First
        Click(new Vector2(270, 480 - 250));           // Top on the higher canvas covers Under
        Assert.Equal(["Second", "First", "Top"], log);
        Assert.Equal(first.SceneObject, EventSystem.Raycast(new Vector2(270 - 90, 480)));
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_press_through_and_an_inactive_object_is_not_there()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        MakeButton("Below", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400), log);
        var overlay = MakeButton("Overlay", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400), log);
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();

        Click(new Vector2(270, 480));
        group.BlocksRaycasts = false;
        Click(new Vector2(270, 480));
        // Blocking is restored first, so the last click passes through only because the object is
        // inactive.
        group.BlocksRaycasts = true;
        overlay.SceneObject.SetActive(false);
        Click(new Vector2(270, 480));
        Assert.Equal(["Overlay", "Below", "Below"], log);
    }

    [Fact]
    public void A_control_scrolled_out_of_its_viewport_cannot_be_pressed()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var scroll = UIFactory.ScrollView("List", canvas.SceneObject, new Vector2(400, 200));
        MakeButton("Behind", canvas.SceneObject, new Vector2(0, -300), new Vector2(400, 200), log);
        // Puts the list above "Behind"; otherwise that button would win the press whether or not
        // the viewport cut Row3 off.
        scroll.Transform.SetAsLastSibling();
        var content = scroll.Content!;
        // Without forced expansion each row keeps its preferred height of 100, so exactly two fit
        // the 200-high viewport.
        content.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        for (int i = 0; i < 4; i++)
        {
            var row = MakeButton($"Row{i}", content.SceneObject, Vector2.Zero, Vector2.One, log);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        }
        // The viewport shows rows 0 and 1; row 3 lies below it, over the "Behind" button.
        var row3 = SceneObject.Find("Row3")!.Transform as RectTransform;
        // Row3's centre is 250 units below the canvas centre, inside Behind's span of 200 to 400
        // below.
        Click(CenterOf(row3!));
        Click(CenterOf((RectTransform)SceneObject.Find("Row1")!.Transform));
        Assert.Equal(["Behind", "Row1"], log);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_control_without_a_drag()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var a = MakeButton("A", canvas.SceneObject, new Vector2(-250, 0), new Vector2(400, 400), log);
        MakeButton("B", canvas.SceneObject, new Vector2(250, 0), new Vector2(400, 400), log);
        // A covers x 45 to 245 and y 380 to 580, so both 60-pixel drags end still on A and the
        // distance alone cancels the click. The wobble is 5 pixels long. The last drag ends at
        // (395, 480), the centre of B, and clicks neither button.
        var at = CenterOf(a.RectTransform);

        Drag(at, at + new Vector2(4, 3), steps: 2);                   // a wobble within the threshold still clicks
        Drag(at, at + new Vector2(0, 60), steps: 4);                  // moved too far: no click
        Drag(at, at + new Vector2(60, 0), steps: 2);                  // and not by coming back either
        Drag(at, at + new Vector2(250, 0), steps: 1);                 // released on B
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void Pressed_tint_lasts_while_held_and_a_disabled_button_does_not_click()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var button = MakeButton("A", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400), log);
        PointerInput.Down(new Vector2(270, 480));
        // The press is only queued by Down; the button's state changes when the engine steps.
        EngineRuntime.Step();
        Assert.True(button.IsPressed);
        PointerInput.Up(new Vector2(270, 480));
        EngineRuntime.Step();
        Assert.False(button.IsPressed);

        button.Interactable = false;
        Click(new Vector2(270, 480));
        // Enabled again, so the next click is refused by the group alone. The single "A" in the
        // log comes from the press and release above.
        button.Interactable = true;
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(new Vector2(270, 480));
        Assert.Equal(["A"], log);
    }

    /// <summary>
    /// Records the order of drag calls, where the press began and where the pointer was at the end.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public Vector2 Started, End;
        public void OnBeginDrag(PointerEventData e) { Calls.Add("begin"); Started = e.PressPosition; }
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) { Calls.Add("end"); End = e.Position; }
    }

    [Fact]
    public void A_drag_started_on_a_button_goes_to_the_nearest_drag_handler_above_it()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var panel = MakeImage("Panel", canvas.SceneObject, Vector2.Zero, new Vector2(800, 800));
        var recorder = panel.SceneObject.AddComponent<DragRecorder>();
        var button = MakeButton("Btn", panel.SceneObject, Vector2.Zero, new Vector2(200, 200), log);

        // The press lands on the button, which covers the panel's centre, and the recorder sits on
        // its parent. Moving 100 pixels makes this a drag, so the button loses its press and logs
        // no click.
        Drag(new Vector2(270, 480), new Vector2(270, 380), steps: 5);

        Assert.Empty(log);
        Assert.Equal("begin", recorder.Calls[0]);
        Assert.Equal("end", recorder.Calls[^1]);
        Assert.Contains("drag", recorder.Calls);
        Assert.Equal(new Vector2(270, 480), recorder.Started);
        Assert.Equal(new Vector2(270, 380), recorder.End);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Two_fingers_press_two_controls_independently()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        MakeButton("Left", canvas.SceneObject, new Vector2(-250, 0), new Vector2(300, 300), log);
        MakeButton("Right", canvas.SceneObject, new Vector2(250, 0), new Vector2(300, 300), log);
        PointerInput.Down(new Vector2(145, 480), pointerId: 1);
        PointerInput.Down(new Vector2(395, 480), pointerId: 2);
        PointerInput.Up(new Vector2(395, 480), pointerId: 2);
        PointerInput.Up(new Vector2(145, 480), pointerId: 1);
        // All four events are handled in this one step, in the order queued. Right is released
        // first and so is logged first, which works only if each pointer id keeps its own pressed
        // control.
        EngineRuntime.Step();
        Assert.Equal(["Right", "Left"], log);
    }

    [Fact]
    public void Copies_of_a_control_start_without_the_template_listeners()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var template = MakeButton("Template", canvas.SceneObject, Vector2.Zero, new Vector2(200, 200), log);
        var copy = SceneObject.Instantiate(template, canvas.SceneObject);
        // Moved 400 units up so that the two 200-unit buttons do not overlap; in the same place,
        // one would take both clicks.
        copy.RectTransform.AnchoredPosition = new Vector2(0, 400);
        // Listeners added at run time are not carried over, so a copy never triggers the
        // template's action.
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.OnClick.AddListener(() => log.Add("Copy"));

        Click(CenterOf(copy.RectTransform));
        Click(CenterOf(template.RectTransform));
        Assert.Equal(["Copy", "Template"], log);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var button = MakeButton("A", canvas.SceneObject, Vector2.Zero, new Vector2(200, 200), log);
        // Drops the listener from MakeButton, leaving the throwing one to run first and "second"
        // as the only possible entry.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken panel"));
        button.OnClick.AddListener(() => log.Add("second"));
        Click(new Vector2(270, 480));
        Assert.Equal(["second"], log);
        // The exception ends up in the log as an error instead of reaching the code that stepped
        // the engine.
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken panel"));
    }

    [Fact]
    public void Bad_pointer_input_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PointerInput.Down(new Vector2(float.NaN, 0)));
        // The bad position is refused by the call itself, before anything is queued for the next
        // step.
        Assert.Equal(0, PointerInput.PendingCount);
    }

    private sealed class SecondaryLog : Component, IPointerSecondaryClickHandler
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Name belongs to the object holding this handler, so it shows who handled the click, not
        /// which object was hit.
        /// </summary>
        public void OnPointerSecondaryClick(PointerEventData e) => Seen.Add(Name);
    }

    [Fact]
    public void A_right_click_reaches_the_handler_under_it_or_above_it_and_presses_no_button()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var card = MakeButton("Card", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400), log);
        var handler = card.SceneObject.AddComponent<SecondaryLog>();
        var icon = MakeImage("Icon", card.SceneObject, Vector2.Zero, new Vector2(100, 100));

        PointerInput.SecondaryClick(new Vector2(270, 480));
        EngineRuntime.Step();
        // Card spans x 170 to 370, so this point misses it and must add no second entry.
        PointerInput.SecondaryClick(new Vector2(20, 20));
        EngineRuntime.Step();

        Assert.Equal(["Card"], handler.Seen);
        Assert.Empty(log);
        // Confirms that the icon, which has no handler, was the object hit, so the first click
        // must have climbed to its parent Card.
        Assert.Same(icon.SceneObject, EventSystem.Raycast(new Vector2(270, 480)));
    }
}
