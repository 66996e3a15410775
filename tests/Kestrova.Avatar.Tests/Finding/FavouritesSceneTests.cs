/*
 * Drives the favourites through the visible scene: opening the tab, toggling the heart in the
 * details panel and handling a write the cloud refuses. Each test signs in as Alice through
 * OpenAlice, acts with taps, presses and keys, then reads both the store and the objects on
 * screen. The cloud outlives Restart, so what is found after it must have been stored there and
 * not just held in memory. The link's commit counter also runs on across restarts, which is why
 * the second write is awaited as a count of 2.
 */
using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Avatar.Tests.Purchase;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Finding;

/// <summary>The details panel and the favourites in the real scene on a local cloud of the test's own: add, remove, restart, a refused change.</summary>
public sealed class FavouritesSceneTests(DemoPackFixture pack) : FindingCloudTest(pack)
{
    /// <summary>
    /// Looked up on each access and not kept, so a test that has called Restart does not go on with
    /// an instance held from before it.
    /// </summary>
    private static FavouritesStore Store => FavouritesStore.GetInstance()!;
    private static ItemDetailPanel Details => ItemDetailPanel.GetInstance()!;

    /// <summary>
    /// Valid only while the favourites tab is the open content; another kind of content may lack
    /// the ItemCardGrid component.
    /// </summary>
    private static ItemCardGrid ShownFavourites() => Objects.curContent!.GetComponent<ItemCardGrid>()!;

    /// <summary>
    /// The scene being ready does not mean the favourites have arrived, so this waits for the store
    /// too; counts and hearts read earlier could be wrong.
    /// </summary>
    private void OpenAlice()
    {
        Open("user-alice", AliceContext);
        Assert.True(StepUntil(() => Store.IsLoaded, 60000), "the favourites were not read");
    }

    private static void LongPress(SceneObject card)
    {
        var at = ((RectTransform)card.Transform).ScreenRect.Center;
        PointerInput.Down(at);
        // Half a second of frames held in place, at the headless 60 frames a second.
        EngineRuntime.RunFrames(32);
        PointerInput.Up(at);
        EngineRuntime.RunFrames(2);
    }

    /// <summary>The restart of the program: the module starts again from its entry scene on the same cloud.</summary>
    private void Restart()
    {
        Enter();
        OpenAlice();
    }

    [Fact]
    public void Alice_finds_her_five_favourites_under_the_tab_of_either_category_with_a_heart_on_each_card()
    {
        OpenAlice();
        Assert.Equal(5, Store.EquipIds.Count);
        // The favourites tab must be the first child of the tab strip's scroll content.
        Assert.Equal(FavouritesTabs.TabName, FindShown("FacialTabs").GetComponent<ScrollRect>()!.Content!.SceneObject.Children[0].Name);

        Tap(FavouritesTabs.TabName);
        Assert.True(StepUntil(() => Shown(Objects.curContent!.SceneObject).Count == 5, 60000), "the favourites grid did not list five items");
        var grid = ShownFavourites();
        Assert.Equal(FavouritesTabs.GridName, grid.Name);
        Assert.All(Shown(grid.SceneObject), c => Assert.True(c.SceneObject.Find(ItemGridArranger.FavouriteMarkName)!.ActiveSelf));
        // The sequences are compared in order, so the cards must stand in the store's order as
        // well as show the same ids.
        Assert.Equal(Store.EquipIds, Shown(grid.SceneObject).Select(c => c.EquipItem!.Record!.Id));

        Tap("TogClothes");
        Tap(FavouritesTabs.TabName);
        var clothes = ShownFavourites();
        // Each category has a favourites grid of its own, but both list the same five items
        // whatever their category.
        Assert.NotSame(grid, clothes);
        Assert.True(clothes.SceneObject.ActiveInHierarchy);
        Assert.Equal(5, Shown(clothes.SceneObject).Count);

        // A favourite's card in its own grid carries the heart too; the others do not.
        var hat = Shown(clothes.SceneObject).Select(c => c.EquipItem!).First(i => i.EquipType == EquipType.Hat);
        var hats = OpenTab(EquipType.Hat);
        // Checks both ways: the card with the favourite's code shows the mark and the others hide
        // it. This relies on the demo data holding just one hat among the shown favourites.
        Assert.All(Shown(hats.SceneObject), c => Assert.Equal(c.EquipItem!.ItemCode == hat.ItemCode,
            c.SceneObject.Find(ItemGridArranger.FavouriteMarkName)!.ActiveSelf));
    }

    [Fact]
    public void A_long_press_shows_the_details_whose_heart_keeps_a_favourite_across_a_restart_and_a_right_click_takes_it_away()
    {
        OpenAlice();
        var grid = OpenTab(EquipType.Hair);
        var card = Shown(grid.SceneObject).First(c => !Store.IsFavourite(c.EquipItem));
        var item = card.EquipItem!;
        // Null when no hair is worn; the comparison after the press holds in that case too.
        var worn = Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode;

        LongPress(card.SceneObject);
        Assert.True(Details.IsOpen);
        // A long press must open the details without also counting as a tap, which would have
        // changed the worn hair.
        Assert.Equal(worn, Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode);
        Assert.Equal(item.Record!.DisplayName, FindShown("ItemName").GetComponent<TextLabel>()!.Text);
        Assert.Equal(item.Record.Description, FindShown("ItemDescription").GetComponent<TextLabel>()!.Text);
        Assert.Equal(item.IsOwned ? "✓ Owned" : "Not owned yet", FindShown("ItemOwned").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Can be recoloured", FindShown("ItemRecolour").GetComponent<TextLabel>()!.Text);
        var heart = FindShown("TogFavourite").GetComponent<Toggle>()!;
        Assert.False(heart.IsOn);

        Tap(heart.SceneObject);
        Assert.True(heart.IsOn);
        Assert.True(Store.IsFavourite(item));
        Assert.True(StepUntil(() => Cloud.Link.Reached(CloudLeg.Commit) == 1, 60000), "the favourite was not written");
        // The link counts a commit before it hands the reply back to the client, so a few more
        // frames let the reply be dealt with before the panel closes.
        EngineRuntime.RunFrames(3);
        Keys(Key.Escape);
        Assert.False(Details.IsOpen);

        Restart();
        Assert.Equal(6, Store.EquipIds.Count);
        // A new favourite goes to the end of the list: index 5 of 6 here.
        Assert.Equal(item.Record.Id, Store.EquipIds[^1]);
        // The grid and card from before the restart belong to the scene that was replaced, so both
        // are fetched again by item code.
        grid = OpenTab(EquipType.Hair);
        card = grid.GetButtonByItemCode(item.ItemCode)!;
        Assert.True(card.SceneObject.Find(ItemGridArranger.FavouriteMarkName)!.ActiveSelf);

        PointerInput.SecondaryClick(((RectTransform)card.Transform).ScreenRect.Center);
        EngineRuntime.RunFrames(2);
        Assert.True(Details.IsOpen);
        Assert.True(FindShown("TogFavourite").GetComponent<Toggle>()!.IsOn);
        Tap("TogFavourite");
        Assert.True(StepUntil(() => Cloud.Link.Reached(CloudLeg.Commit) == 2, 60000), "the removal was not written");
        EngineRuntime.RunFrames(3);

        Restart();
        Assert.Equal(5, Store.EquipIds.Count);
        Assert.DoesNotContain(item.Record.Id, Store.EquipIds);
    }

    [Fact]
    public void A_change_the_cloud_refuses_is_taken_back_on_screen_with_a_toast()
    {
        OpenAlice();
        var grid = OpenTab(EquipType.Hat);
        var card = Shown(grid.SceneObject).First(c => !Store.IsFavourite(c.EquipItem));
        Tap(card.SceneObject);
        Keys(Key.I);
        Assert.True(Details.IsOpen);
        Assert.Same(card.EquipItem, Details.Item);

        // One commit is answered with 500 and never reaches the server; the fault is then used up,
        // so later commits would pass.
        Cloud.Link.Fail(CloudLeg.Commit, LegFault.InternalError, 1);
        Tap("TogFavourite");
        Assert.True(StepUntil(() => Toast.CurrentText == FavouritesStore.SaveFailedToast, 60000), "no toast told of the refusal");
        EngineRuntime.Step();
        Assert.False(FindShown("TogFavourite").GetComponent<Toggle>()!.IsOn);
        Assert.False(Store.IsFavourite(card.EquipItem));
        Assert.False(card.SceneObject.Find(ItemGridArranger.FavouriteMarkName)!.ActiveSelf);

        // Reading the favourites from the cloud again shows that the refused change was not
        // stored.
        Restart();
        Assert.Equal(5, Store.EquipIds.Count);
    }
}
