/*
 * Drives the customisation scene with key presses and checks what they change in the worn items,
 * the open panels and the quit event. Each test begins with OpenReady; those that need a card go
 * on to OpenHair, and FocusFirstCard then moves the keyboard focus onto a suitable one. Results
 * are read from live state: Equips.selectedEquipsDict for the outfit, EventSystem.Selected for the
 * focus and ActiveSelf for the panels. Effects that take time are awaited with StepUntil, while
 * the others are asserted straight after the key.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>The working interface from the keyboard: the arrows through the grid, Enter and Space, Tab and Escape.</summary>
public class CustomSceneKeyboardTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Fact]
    public void Arrows_and_Enter_wear_the_focused_card_as_a_tap_does_while_Space_only_greets()
    {
        OpenReady();
        var grid = OpenHair();
        // A card that is not worn yet is needed, otherwise Enter would leave the selection as it
        // was and prove nothing.
        var card = FocusFirstCard(grid, c => c.EquipItem is { IsEquipped: false });
        var before = Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode;

        // Space comes before Enter, so an unchanged selection shows that it did not act on the
        // card. The focus has to stay put for Enter to work next.
        Keys(Key.Space);
        EngineRuntime.RunFrames(3);
        Assert.Equal(before, Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode);
        Assert.Contains(PlayerController.GreetingAnimation, Track0(Find("Avatar").GetComponent<SkeletonAnimation>()!.AnimationState!));
        Assert.True(card.GetComponent<Button>()!.HasFocus);

        Keys(Key.Enter);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == card.EquipItem!.ItemCode),
            "Enter did not put the focused card on");
        Assert.True(Equips.IsNotSaved);
        Assert.True(StepUntil(() => card.Outline!.Enabled));
    }

    [Fact]
    public void Tab_reaches_every_type_tab_of_the_strip_and_Enter_opens_the_one_it_is_on()
    {
        OpenReady();
        var tabs = Find("FacialTabs").GetComponent<ScrollRect>()!.Content!.SceneObject.Children.Where(c => c.ActiveSelf).ToList();
        var visited = new HashSet<string>();
        // Stops on reaching the last tab, or after 40 presses, so a focus that never gets there
        // fails the check below instead of looping for ever.
        for (int i = 0; i < 40 && !visited.Contains(tabs[^1].Name); i++)
        {
            Keys(Key.Tab);
            if (EventSystem.Selected is { } at) visited.Add(at.Name);
        }
        Assert.All(tabs, t => Assert.Contains(t.Name, visited));
        var last = tabs[^1];
        // The loop ended on the press that reached the last tab, so the focus must still be there.
        Assert.True(last.GetComponent<Toggle>()!.HasFocus);
        Assert.True(KeyboardNavigation.IsReachable(last.GetComponent<Toggle>()!), "the last tab was not scrolled into view");

        Keys(Key.Enter);
        EngineRuntime.RunFrames(2);
        // The content is named like its tab without the first three letters: TogHair opens Hair.
        Assert.Equal(last.Name[3..], Objects.curContent!.Name);
    }

    [Fact]
    public void Escape_closes_the_overlays_from_the_top_down_and_then_asks_to_quit()
    {
        OpenReady();
        var quits = 0;
        using var listen = EventBus.Register<QuitEvent>(_ => quits++);
        var grid = OpenHair();
        // The card must be unowned as well as unworn, so that the buy panel has something to sell.
        var card = grid.Buttons.First(b => b.EquipItem is { IsEquipped: false, IsOwned: false });
        Tap(card.SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == card.EquipItem!.ItemCode));

        Tap("BtnColorPalette");
        Assert.True(Find("BtnConfirmColor").ActiveSelf);
        // Each Escape closes just the topmost layer: the palette goes, but the hair content
        // beneath it stays.
        Keys(Key.Escape);
        Assert.False(Find("BtnConfirmColor").ActiveSelf);
        Assert.Equal("Hair", Objects.curContent!.Name);

        Tap("BtnUpdate");
        Assert.True(StepUntil(() => Canvas.BuyPanel!.SceneObject.ActiveSelf));
        EngineRuntime.RunFrames(90);
        Tap(Canvas.BuyPanel!.SceneObject.FindDescendant(BuyPanel.ConfirmButtonName)!);
        Assert.True(StepUntil(() => Canvas.ConfirmPurchasePromptPanel!.SceneObject.ActiveSelf));
        Keys(Key.Escape);
        // The mask has to go together with the purchase prompt, while the buy panel under them
        // stays open.
        Assert.True(StepUntil(() => !Canvas.ConfirmPurchasePromptPanel!.SceneObject.ActiveSelf && !Canvas.MaskPanel!.SceneObject.ActiveSelf));
        Assert.True(Canvas.BuyPanel.SceneObject.ActiveSelf);

        Keys(Key.Escape);
        Assert.True(StepUntil(() => !Canvas.BuyPanel.SceneObject.ActiveSelf), "Escape did not close the buy panel");

        // No overlay is left, but the unsaved hair is still worn, so Escape asks first instead of
        // quitting.
        Keys(Key.Escape);
        Assert.True(Canvas.NotSavePromptPanel!.SceneObject.ActiveSelf);
        // A second Escape dismisses the question: no quit event is sent and the hair stays on.
        Keys(Key.Escape);
        Assert.False(Canvas.NotSavePromptPanel.SceneObject.ActiveSelf);
        Assert.Equal(0, quits);
        Assert.Equal(card.EquipItem!.ItemCode, Equips.selectedEquipsDict[EquipType.Hair].ItemCode);

        Keys(Key.Escape);
        Assert.True(Canvas.NotSavePromptPanel.SceneObject.ActiveSelf);
        // BtnCancel is the button that leaves: it sends the one QuitEvent, whereas Escape merely
        // closed the prompt.
        Tap(Canvas.NotSavePromptPanel.SceneObject.FindDescendant("BtnCancel")!);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Escape_with_nothing_changed_quits_at_once()
    {
        OpenReady();
        var quits = 0;
        using var listen = EventBus.Register<QuitEvent>(_ => quits++);
        Keys(Key.Escape);
        // The event is sent within the key press itself; the message to the host may take further
        // frames.
        Assert.Equal(1, quits);
        Assert.True(StepUntil(() => ToHost.Contains("QuitClicked")), "the scene was not left");
    }

    /// <summary>
    /// Needs a ready scene. The tap switches curContent at once, but the grid's cards are usable
    /// only after IsButtonInitialized.
    /// </summary>
    private EquipAssetSOLoader OpenHair()
    {
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        return grid;
    }

    /// <summary>Brings the focus into the grid with an arrow and steps right to the first card that matches.</summary>
    private static EquipButton FocusFirstCard(EquipAssetSOLoader grid, Func<EquipButton, bool> wanted)
    {
        Keys(Key.Down);
        // Each card gets one look, with one step right between looks. An empty grid, or one
        // without a match, ends in the exception below.
        for (int i = 0; i < grid.Buttons.Count(); i++)
        {
            var focused = EventSystem.Selected?.GetComponent<EquipButton>();
            Assert.NotNull(focused);
            if (wanted(focused)) return focused;
            Keys(Key.Right);
        }
        throw new InvalidOperationException("no card in the grid matches");
    }

    /// <summary>
    /// Lists the current entry of track 0 and those queued behind it, so a greeting is found
    /// whether it is playing or still waiting. An empty track gives an empty list.
    /// </summary>
    private static List<string> Track0(AnimationState state)
    {
        var names = new List<string>();
        for (var e = state.GetCurrent(0); e != null; e = e.Next) names.Add(e.Animation.Name);
        return names;
    }
}
