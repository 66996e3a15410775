/*
 * Drives the item sheet's filter toggles by simulated taps in the fully built customisation scene
 * and reads back what is drawn. One test follows a toggle from off to on and off again, checking
 * colours, tick and the room around the caption. The other compares where the hair grid's first
 * card stands before and after filtering. Both begin with OpenReady and measure through
 * ScreenRect, so frames must be stepped after a change before positions are read.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>The filters of the item sheet show their state one way, and a filtered grid starts where a full one does.</summary>
public class FilterPillTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Theory]
    [InlineData("TogFilter")]
    [InlineData("TogAffordable")]
    public void A_filter_is_a_quiet_pill_when_off_and_filled_with_a_tick_when_on(string name)
    {
        OpenReady();
        var toggle = Find(name).GetComponent<Toggle>()!;
        var label = toggle.SceneObject.Find("Label")!.GetComponent<TextLabel>()!;
        var tick = toggle.SceneObject.Find(FilterPill.TickName)!;
        var caption = label.Text;
        Assert.Equal((false, false, SceneStyle.Ink), (toggle.IsOn, tick.ActiveSelf, label.Color));
        Assert.Equal(Color.Clear, toggle.Checkmark!.StateTint);

        Tap(toggle.SceneObject);
        Assert.Equal((true, true, Color.White), (toggle.IsOn, tick.ActiveSelf, label.Color));
        Assert.Equal(Color.White, toggle.Checkmark.StateTint);
        Assert.Equal(SceneStyle.Lavender, toggle.Checkmark.Color);
        Assert.Equal(caption, label.Text);
        // The tick and the caption's letters stand apart, both inside the pill.
        var pill = ((RectTransform)toggle.Transform).ScreenRect;
        var tickBox = ((RectTransform)tick.Transform).ScreenRect;
        var box = label.RectTransform.ScreenRect;
        // PreferredWidth is in the label's own units and ScreenRect in screen units, so the ratio
        // of the two widths converts between them. The text is taken as centred: in a box 100 wide
        // at X 20, with scale 1 and text 60 wide, the letters run from 40 to 100.
        var scale = box.Width / label.RectTransform.Width;
        var textLeft = box.X + (box.Width - label.PreferredWidth * scale) / 2;
        var textRight = textLeft + label.PreferredWidth * scale;
        Assert.True(tickBox.X >= pill.X && tickBox.X + tickBox.Width <= textLeft, $"tick {tickBox}, text from {textLeft}");
        Assert.True(textRight <= pill.X + pill.Width, $"text to {textRight}, pill {pill}");

        Tap(toggle.SceneObject);
        Assert.Equal((false, false, SceneStyle.Ink), (toggle.IsOn, tick.ActiveSelf, label.Color));
    }

    [Fact]
    public void A_grid_filtered_to_a_few_cards_starts_at_the_left_edge_a_full_grid_starts_at()
    {
        OpenReady();
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        var shown = grid.Buttons.Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // The fourth card, index 3, is read as the right end of the full row, so fewer than four
        // could not be measured.
        Assert.True(shown.Count >= 4);
        var fullLeft = Left(shown[0]);
        var fullRight = Right(shown[3]);
        var sheet = ((RectTransform)grid.Transform).ScreenRect;
        // Equal margins, within one unit, show that the full row sits centred in the sheet.
        Assert.Equal(fullLeft - sheet.X, sheet.X + sheet.Width - fullRight, 1f);

        Tap("TogFilter");
        EngineRuntime.RunFrames(3);
        var owned = grid.Buttons.Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // One to three cards leave the row short, the case where centring the cards themselves
        // would move the first one to the right.
        Assert.InRange(owned.Count, 1, 3);
        Assert.Equal(fullLeft, Left(owned[0]), 1f);
    }

    private static float Left(Component c) => ((RectTransform)c.Transform).ScreenRect.X;

    private static float Right(Component c) => ((RectTransform)c.Transform).ScreenRect.X + ((RectTransform)c.Transform).ScreenRect.Width;
}
