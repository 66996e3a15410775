/*
 * Tests undo, redo, compare and the random outfit through the same buttons and keys a person
 * presses. Worn turns the outfit into one text, and each test compares that text before and after
 * a step in the history. Undoing everything has to bring back the outfit the scene opened with and
 * clear the unsaved flag.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>The undo, redo and compare buttons and keys of the working interface, used as a person would.</summary>
public class CustomSceneHistoryTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Fact]
    public void Items_pressed_in_the_grid_come_off_with_undo_and_back_with_the_keys()
    {
        OpenReady();
        var opened = Worn();
        Assert.False(Find("BtnUndo").GetComponent<Button>()!.Interactable);
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        // ToList fixes the two cards now. Left lazy, the query would run again after the taps and
        // pick others, because IsEquipped has changed by then.
        var cards = grid.Buttons.Where(b => b.EquipItem is { IsEquipped: false }).Take(2).ToList();
        foreach (var card in cards)
        {
            Tap(card.SceneObject);
            Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == card.EquipItem!.ItemCode));
        }
        var edited = Worn();
        Assert.True(Find("BtnUndo").GetComponent<Button>()!.Interactable);

        Tap("BtnUndo");
        // Two items were put on, so two undos are needed: one by the button and one by Ctrl+Z.
        Keys(Key.Z, Key.Control);
        Assert.Equal(opened, Worn());
        Assert.False(Equips.IsNotSaved);
        Assert.True(cards.All(c => !c.Outline!.Enabled));
        Assert.False(Find("BtnUndo").GetComponent<Button>()!.Interactable);

        // Ctrl+Y and Ctrl+Shift+Z both redo, one step each.
        Keys(Key.Y, Key.Control);
        Keys(Key.Z, Key.Control, Key.Shift);
        Assert.Equal(edited, Worn());
        Assert.True(cards[1].Outline!.Enabled);

        Keys(Key.C);
        // Compare works while held, so the pointer goes down and up separately: the opened outfit
        // shows in between and the edited one returns on release.
        var at = ((RectTransform)Find("BtnCompare").Transform).ScreenRect.Center;
        PointerInput.Down(at);
        EngineRuntime.RunFrames(2);
        Assert.Equal(opened, Worn());
        PointerInput.Up(at);
        EngineRuntime.RunFrames(2);
        Assert.Equal(edited, Worn());
    }

    [Fact]
    public void The_dice_dress_the_avatar_in_one_undoable_step()
    {
        OpenReady();
        var opened = Worn();
        var history = OutfitHistory.GetInstance()!;
        // A fixed seed makes the draw repeatable. It must be set before the tap that uses it.
        Find("ViewPanel").GetComponent<OutfitEditButtons>()!.Dice = new Random(3);
        Tap(OutfitRandomizer.BtnRandomName);
        Assert.True(StepUntil(() => history.UndoCount == 1, 60000), "the dice made no step");
        EngineRuntime.RunFrames(3);
        Assert.NotEqual(opened, Worn());
        Assert.True(Equips.IsNotSaved);
        // Counted again after a few frames: items arriving late must not add steps of their own.
        Assert.Equal(1, history.UndoCount);
        while (history.Undo()) EngineRuntime.Step();
        EngineRuntime.RunFrames(2);
        Assert.Equal(opened, Worn());
    }

    /// <summary>
    /// Slots are sorted first, so equal outfits give equal text whatever order they were put on in.
    /// Colour is included, so a recoloured item counts as a change.
    /// </summary>
    private static string Worn() =>
        string.Join(",", Equips.selectedEquipsDict.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}:{kv.Value.ItemCode}:{kv.Value.SelectedColor}"));
}
