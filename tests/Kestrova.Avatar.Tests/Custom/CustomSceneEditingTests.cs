/*
 * Drives the opened customisation scene through taps and checks the shared state behind it: the
 * content in view, the outfit, the chosen colours and the panels. Each test calls OpenReady first,
 * because the grids and managers it reads are filled while the scene loads. Grids build their
 * buttons over several frames, so tests wait for IsButtonInitialized before picking a card. Wear
 * is the shared step that taps an item's card and waits until the outfit holds it.
 */
using System.Globalization;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>Tabs, items, colours, the filter, the zoom, the star count and quitting with unsaved changes, as a person uses them.</summary>
public class CustomSceneEditingTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    [Fact]
    public void A_tab_puts_its_grid_in_view_and_pressing_an_item_wears_it_and_enables_saving()
    {
        OpenReady();
        Tap("TogHair");
        Assert.Equal("Hair", Objects.curContent!.Name);
        Assert.Equal(EquipType.Hair, Equips.curEquipType);
        var grid = Objects.curContent.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        // Two more frames pass after the buttons exist, before a card is picked and tapped.
        EngineRuntime.RunFrames(2);

        // Only a card that is not worn will do, as the test waits for the outfit to change to its
        // item.
        var card = grid.Buttons.First(b => b.EquipItem is { IsEquipped: false });
        Assert.EndsWith("EquipBtn", card.Name, StringComparison.Ordinal);
        Tap(card.SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == card.EquipItem!.ItemCode));
        Assert.True(Equips.IsNotSaved);
        // The save button is read one frame after the outfit is marked unsaved, to let the
        // interface catch up with the flag.
        EngineRuntime.Step();
        Assert.True(Find("BtnUpdate").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_new_item_put_on_from_its_type_grid_and_off_again_can_be_put_back_on_from_either_grid()
    {
        OpenReady();
        var newGrid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(newGrid.IsNewTab);
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        var worn = Equips.selectedEquipsDict[EquipType.Hair].ItemCode!;
        // The worn hair must also have a card in the new-items grid; without it the last step
        // would have nothing to tap.
        Assert.NotNull(newGrid.GetButtonByItemCode(worn));
        var other = grid.Buttons.First(b => b.EquipItem!.ItemCode != worn).EquipItem!.ItemCode!;

        // Starting from the worn item, the outfit goes to other, back to worn and to other again.
        // The new item ends up taken off through its type grid, and the other grid must then still
        // be able to put it on.
        foreach (var code in new[] { other, worn, other })
            Wear(grid, code);
        Tap("TogNewFacial");
        Wear(newGrid, worn);
    }

    /// <summary>
    /// Waits for the outfit rather than for the tap, since putting an item on can take several
    /// frames. The hair slot may be empty in between, hence the lookup that allows for a missing
    /// entry.
    /// </summary>
    private void Wear(EquipAssetSOLoader grid, string code)
    {
        Tap(grid.GetButtonByItemCode(code)!.SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == code),
            $"{code} was not put on; the outfit has {Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode}");
    }

    [Fact]
    public void A_tab_switch_to_the_grid_in_view_keeps_the_view_and_still_zooms()
    {
        OpenReady();
        Tap("TogHair");
        var zooms = new List<CustomPartTog.Zoom>();
        // The listener is disposed with the test, so it does not go on collecting events from
        // later ones.
        using var listen = EventBus.Register<CharacterZoomingEvent>(e => zooms.Add(e.Zoom));
        var view = Objects.curContent;

        // The event is sent directly for the tab already open, so the switch has no new content to
        // bring in and only the zoom remains to be seen.
        EventBus.Send(new TabSwitchedEvent(Find("TogHair").GetComponent<CustomPartTog>()!));
        Assert.Same(view, Objects.curContent);
        // The avatar and the stage's glow each zoom for the tab.
        Assert.Equal([CustomPartTog.Zoom.HalfBody, CustomPartTog.Zoom.HalfBody], zooms);
    }

    [Fact]
    public void Switching_category_frames_the_whole_figure_and_the_view_bar_grows()
    {
        OpenReady();
        Tap("TogHair");
        // Zooming runs over several frames; 40 are enough for the scale to reach its target to
        // three decimals.
        EngineRuntime.RunFrames(40);
        var avatar = Find("Avatar").Transform;
        Assert.Equal(CharacterCustomSceneLayout.HalfBodyScale, avatar.LocalScale.X, 3);

        Tap("TogClothes");
        EngineRuntime.RunFrames(40);
        Assert.True(Find("ClothesTabs").ActiveSelf);
        Assert.False(Find("FacialTabs").ActiveSelf);
        Assert.Equal(CharacterCustomSceneLayout.FullBodyScale, avatar.LocalScale.X, 3);
        Assert.Equal(CharacterCustomSceneLayout.ViewFullBodyHeight, ((RectTransform)Find("ViewPanel").Transform).SizeDelta.Y, 1);
        // The new content must sit under the Clothes parent, which shows that the category changed
        // its grid and not only its tab strip.
        Assert.Contains(Objects.curContent!.SceneObject.Parent!.Name, new[] { "Clothes" });
    }

    [Fact]
    public void The_owned_only_filter_on_a_grid_without_owned_items_shows_the_note_and_off_hides_it()
    {
        OpenReady();
        // The first of Alice's grids in which she owns nothing.
        foreach (var type in Equips.FacialEquipType.Concat(Equips.ClothesEquipType))
        {
            // Skin is passed over, as its tab opens a colour palette and not a grid of items.
            if (type == EquipType.Skin) continue;
            // A clothes tab is hidden while the facial strip is showing, so the category is
            // switched once, on reaching the first clothes type.
            if (Equips.ClothesEquipType.Contains(type) && !Find("ClothesTabs").ActiveSelf) Tap("TogClothes");
            var tab = Find("Tog" + type);
            // Tabs still hidden after that are skipped, for example a type the catalogue has
            // nothing for.
            if (!tab.ActiveInHierarchy) continue;
            Objects.ChangeScrollRectContent(tab.GetComponent<CustomPartTog>()!);
            var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
            Assert.True(StepUntil(() => grid.IsButtonInitialized));
            // One owned item would remain visible under the filter and keep the note away, so the
            // search moves on to the next type.
            if (grid.Buttons.Any(b => b.EquipItem!.IsOwned)) continue;

            var note = Find("NothingOwnedText");
            Tap("TogFilter");
            Assert.True(StepUntil(() => note.ActiveSelf), "the note did not show");
            Assert.All(grid.Buttons, b => Assert.False(b.SceneObject.ActiveSelf));
            Tap("TogFilter");
            Assert.True(StepUntil(() => !note.ActiveSelf), "the note stayed");
            return;
        }
        // Reached only if no grid qualified; failing here keeps the test from passing without
        // having checked the filter.
        Assert.Fail("Alice owns something of every type");
    }

    [Fact]
    public void A_skin_colour_with_a_face_on_colours_skin_and_face_alike()
    {
        OpenReady();
        Tap("TogSkin");
        // The face has to be on already, or the check that it takes the skin's colour would have
        // nothing to compare.
        Assert.True(Equips.selectedEquipsDict.ContainsKey(EquipType.Face));
        var palette = Objects.curContent!.GetComponent<ColorButtonsLoader>()!;
        var swatch = palette.SceneObject.Children.Last().GetComponent<ColorButton>()!;
        Tap(swatch.SceneObject);

        var colours = ColorsManager.GetInstance();
        // The swatch holds a settings record, while the outfit stores another form of it, so it is
        // converted before comparing.
        var chosen = colours.ParseEquipsColorRecord2EquipSelectedColorRecord(swatch.equipsColorRecord);
        Assert.Equal(chosen, colours.selectedColorsDict[EquipType.Skin]);
        Assert.Equal(chosen, colours.selectedColorsDict[EquipType.Face]);
        // The colour must reach both the colour manager and the worn item, which keep separate
        // entries for it.
        Assert.Equal(chosen, Equips.selectedEquipsDict[EquipType.Face].SelectedColor);
        Assert.Same(swatch, palette.curColorButton);
    }

    [Fact]
    public void Opening_the_palette_of_a_recolourable_item_swaps_it_in_and_done_puts_the_grid_back()
    {
        OpenReady();
        Tap("TogHair");
        var hair = Objects.curContent;
        Tap("BtnColorPalette");
        Assert.Equal(EquipType.Hair, Objects.curContent!.GetComponent<ColorButtonsLoader>()!.equipTypeToColor);
        Assert.True(Find("ColorPalettesBackGroundImg").ActiveSelf);
        Assert.True(Find("BtnConfirmColor").ActiveSelf);
        Assert.False(Find("BtnColorPalette").ActiveSelf);

        Tap("BtnConfirmColor");
        // The same grid object has to come back, not a rebuilt one.
        Assert.Same(hair, Objects.curContent);
        Assert.False(Find("ColorPalettesBackGroundImg").ActiveSelf);
        Assert.True(Find("BtnColorPalette").ActiveSelf);
    }

    /// <summary>
    /// One to three digits share the width 69, and the fourth adds 23 to make 92. The values 999
    /// and 1000 sit on either side of that step.
    /// </summary>
    [Theory]
    [InlineData(999, 69)]
    [InlineData(1000, 92)]
    [InlineData(7, 69)]
    public void The_star_count_widens_by_a_digit_past_three(int stars, float width)
    {
        OpenReady();
        var player = PlayerModel.GetInstance();
        player.UsersRecord = new UsersRecord { Stars = stars };
        player.UpdateStarNum();
        // The label is read a couple of frames after the update, once its text and size have been
        // applied.
        EngineRuntime.RunFrames(2);
        var label = Find("StarNum").GetComponent<TextLabel>()!;
        Assert.Equal(stars.ToString(CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(width, label.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void Quitting_with_unsaved_changes_asks_first_and_keep_styling_stays()
    {
        OpenReady();
        var quits = 0;
        using var listen = EventBus.Register<QuitEvent>(_ => quits++);
        // The flag is set by hand, so the prompt is tested without having to change the outfit
        // first.
        Equips.IsNotSaved = true;
        Tap("QuitButton");
        Assert.True(Canvas.NotSavePromptPanel!.SceneObject.ActiveSelf);
        Assert.True(Canvas.MaskPanel!.SceneObject.ActiveSelf);
        Assert.Equal(0, quits);

        // On this panel BtnConfirm means staying: the prompt and mask close, and no quit event is
        // sent.
        Tap(Canvas.NotSavePromptPanel.SceneObject.FindDescendant("BtnConfirm")!);
        Assert.False(Canvas.NotSavePromptPanel.SceneObject.ActiveSelf);
        Assert.False(Canvas.MaskPanel.SceneObject.ActiveSelf);
        Assert.Equal(0, quits);
        Assert.Equal(MainControllerMainScene.CharacterCustomSceneName, SceneManager.ActiveSceneName);
        Assert.DoesNotContain("QuitClicked", ToHost);
    }
}
