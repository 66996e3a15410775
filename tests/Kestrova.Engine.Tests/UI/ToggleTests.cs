/*
 * Checks that toggles in a group keep to its rule on how many may be on, and that listeners hear
 * of each change in order. MakeGroup builds three toggles, Tog0 to Tog2, whose listeners write to
 * the shared changes list. It runs no frame, so a test has to step the engine before the group
 * applies its starting choice. Tests that care only about later changes clear the list after that
 * step.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class ToggleTests : UITest
{
    /// <summary>
    /// Entries read "name=state" in the order the listeners ran. xUnit makes a new instance for
    /// each test, so the list starts empty.
    /// </summary>
    private readonly List<string> changes = new();

    private Toggle[] MakeGroup(bool allowSwitchOff, out ToggleGroup group)
    {
        var canvas = MakeCanvas();
        var row = MakeRect("Row", canvas.SceneObject, Vector2.Zero, new Vector2(900, 100));
        // Lays the toggles side by side, so that a click on one centre does not hit another.
        row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group = row.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var t = UIFactory.Toggle($"Tog{i}", row.SceneObject, $"T{i}", Color.White, Color.Blue, group: group);
            // Declared inside the loop, so each listener keeps its own toggle's name.
            string name = t.Name;
            t.OnValueChanged.AddListener(on => changes.Add($"{name}={on}"));
            toggles[i] = t;
        }
        return toggles;
    }

    [Fact]
    public void A_group_that_forbids_switching_off_turns_the_first_on_at_start()
    {
        var toggles = MakeGroup(allowSwitchOff: false, out _);
        EngineRuntime.Step();
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
        // The starting choice is announced like any other change.
        Assert.Equal(["Tog0=True"], changes);
    }

    [Fact]
    public void Clicking_another_toggle_moves_the_choice_and_clicking_the_chosen_one_keeps_it()
    {
        var toggles = MakeGroup(allowSwitchOff: false, out _);
        EngineRuntime.Step();
        changes.Clear();

        Click(CenterOf(toggles[2].RectTransform));
        // The second click hits the toggle that is already on. It neither turns it off nor adds an
        // entry.
        Click(CenterOf(toggles[2].RectTransform));

        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The old choice reports off before the new one reports on.
        Assert.Equal(["Tog0=False", "Tog2=True"], changes);
    }

    [Fact]
    public void With_switching_off_allowed_the_last_one_can_be_turned_off()
    {
        var toggles = MakeGroup(allowSwitchOff: true, out var group);
        EngineRuntime.Step();
        // When all may be off, the start turns nothing on.
        Assert.False(group.AnyTogglesOn());
        Click(CenterOf(toggles[1].RectTransform));
        Click(CenterOf(toggles[1].RectTransform));
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["Tog1=True", "Tog1=False"], changes);
    }

    [Fact]
    public void Setting_without_notify_changes_state_silently_and_still_keeps_one_on()
    {
        var toggles = MakeGroup(allowSwitchOff: false, out _);
        EngineRuntime.Step();
        changes.Clear();
        // Tog0 goes off as well, and that change must be just as silent.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // Assigning the value it already has raises no event.
        toggles[1].IsOn = true;
        Assert.Empty(changes);
    }

    [Fact]
    public void Checkmark_shows_only_while_on()
    {
        var renderer = UseSoftwareRenderer();
        var toggles = MakeGroup(allowSwitchOff: true, out _);
        var corner = toggles[0].RectTransform.ScreenRect;
        // Six pixels in from the left edge, at mid height, lies inside the box where the mark
        // appears: white while off, blue while on.
        var probe = new RectInt((int)corner.X + 6, (int)corner.Center.Y, 1, 1);
        EngineRuntime.Step();
        Assert.Equal([255, 255, 255, 255], renderer.ReadPixels(probe));
        toggles[0].IsOn = true;
        EngineRuntime.Step();
        Assert.Equal([0, 0, 255, 255], renderer.ReadPixels(probe));
    }

    [Fact]
    public void A_copied_toggle_is_not_in_the_template_listeners()
    {
        var toggles = MakeGroup(allowSwitchOff: true, out var group);
        var copy = SceneObject.Instantiate(toggles[0].SceneObject, toggles[0].SceneObject.Parent, "TogCopy").GetComponent<Toggle>()!;
        Assert.Equal(0, copy.OnValueChanged.ListenerCount);
        Assert.Equal("TogCopy", copy.Name);
        // The group lies outside the copied object, so the copy refers to the same one and does
        // not get its own.
        Assert.Same(group, copy.Group);
        copy.IsOn = true;
        // Turning on the template must turn off the copy, which proves that the group knows both.
        // The copy's own changes stay out of the list because it has no listeners.
        toggles[0].IsOn = true;
        Assert.False(copy.IsOn);
        Assert.Equal(["Tog0=True"], changes);
    }
}
