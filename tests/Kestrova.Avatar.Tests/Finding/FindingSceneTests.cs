/*
 * Exercises search, sorting, the owned filter, the details panel and recolouring through the
 * controls of the customisation scene. Tests start with OpenReady and, for search, OpenSearch;
 * they then tap or type and compare the cards on screen with the store, the worn items or a list
 * computed on the spot. Results of typing and sorting are read without waiting, so those changes
 * must take effect within the frames the helpers run. Putting an item on or off is awaited, as it
 * may take longer. Targets are picked from the demo data by condition, not by fixed code.
 */
using Kestrova.Avatar.Tests.Custom;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Finding;

/// <summary>Search, sort and the filters in the real customisation scene on the demo pack, driven as a person does.</summary>
public class FindingSceneTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    /// <summary>
    /// The results grid is found even while hidden, so its cards can be examined whether or not the
    /// search is open.
    /// </summary>
    private static ItemCardGrid Results => Find("SearchResults").GetComponent<ItemCardGrid>()!;

    private static List<EquipButton> Shown(SceneObject grid) =>
        grid.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.GetComponent<EquipButton>()).OfType<EquipButton>().ToList();

    private void OpenSearch()
    {
        Tap("BtnSearch");
        // The list of every item is made the first time the search opens.
        Assert.True(StepUntil(() => FindingCatalogue.GetInstance() is { IsReady: true } && Results.Cards.Any(), 60000), "the search catalogue was not made");
        Assert.True(Find("SearchBar").ActiveSelf);
        // Opening the search makes the results the current content, replacing the open tab;
        // closing it has to undo this.
        Assert.Same(Results.Transform, Objects.curContent);
    }

    /// <summary>Types the text one key at a time, one frame each, as the window's keyboard does.</summary>
    private static void Type(string text)
    {
        foreach (var c in text)
        {
            Input.InjectCharacter(c);
            EngineRuntime.Step();
        }
    }

    /// <summary>
    /// Works out independently whether a card belongs in the results. The comparison is ordinal, so
    /// the word must be given in the form SearchText.Words yields, lower case here.
    /// </summary>
    private static bool Matches(EquipItemModel item, string word) =>
        new[] { item.Record?.DisplayName, item.Record?.Description, EquipTypeCaptions.Of(item.EquipType) }
            .SelectMany(SearchText.Words).Any(w => w.StartsWith(word, StringComparison.Ordinal));

    [Fact]
    public void Each_key_press_lists_the_matches_of_every_type_in_its_frame_and_Escape_brings_back_the_open_tab()
    {
        OpenReady();
        // Kept to check that Escape returns to this very grid and not to a default one.
        var before = Objects.curContent;
        OpenSearch();
        // With nothing typed there are no cards, yet the "no match" text stays hidden: an empty
        // query is not a failed search.
        Assert.Empty(Shown(Results.SceneObject));
        Assert.False(Find("NoSearchResultsText").ActiveSelf);

        Type("h");
        // Only the number is kept, as the later list must be strictly shorter, not merely
        // different.
        var afterH = Shown(Results.SceneObject).Count;
        Type("at");
        var hats = Shown(Results.SceneObject);
        Assert.NotEmpty(hats);
        Assert.True(hats.Count < afterH, "a longer word should narrow the list in the frame it is typed");
        Assert.All(hats, c => Assert.True(Matches(c.EquipItem!, "hat"), $"{c.EquipItem!.Record?.DisplayName} does not match"));
        // Counts each shown hat once from the store's side and once from the cards' side; a hat
        // with two cards would give 1 against 2.
        Assert.Equal(Store.AllEquips.Count(r => r.Type == EquipType.Hat && hats.Any(h => h.EquipItem!.ItemCode == r.ItemCode)),
            hats.Count(h => h.EquipItem!.EquipType == EquipType.Hat));
        // Without at least one hat the count above could pass as 0 against 0.
        Assert.Contains(hats, c => c.EquipItem!.EquipType == EquipType.Hat);
        Assert.All(hats, c => Assert.Equal(c.EquipItem!.ItemCode + "EquipBtn", c.Name));

        // The typed text adds up, so the query is now "hatzzz" and not "zzz".
        Type("zzz");
        Assert.Empty(Shown(Results.SceneObject));
        Assert.True(Find("NoSearchResultsText").ActiveSelf);
        Assert.Equal("No items match", Find("NoSearchResultsText").GetComponent<TextLabel>()!.Text);

        Keys(Key.Escape);
        Assert.False(Find("SearchBar").ActiveSelf);
        Assert.False(Find("NoSearchResultsText").ActiveSelf);
        Assert.Same(before, Objects.curContent);
        Assert.True(before!.SceneObject.ActiveSelf);
        // Escape must be used up by closing the search; it must not also tell the host that the
        // user wants to quit.
        Assert.Equal(0, QuitCount);
    }

    /// <summary>
    /// Counts the quit messages sent to the host so far.
    /// </summary>
    private int QuitCount => ToHost.Count(m => m == "QuitClicked");

    [Fact]
    public void A_result_card_puts_its_item_on_and_takes_it_off_as_its_own_grid_does_and_an_exact_name_comes_first()
    {
        OpenReady();
        OpenSearch();
        // The hat must not be worn already, or the first tap would take it off; it must also have
        // a card among the results.
        var target = Store.AllEquips.First(r => r.Type == EquipType.Hat && r.IsActive && !r.IsDeleted
                                               && Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hat)?.ItemCode != r.ItemCode
                                               && Results.Card(r.ItemCode) != null);
        // Typed in capitals, so the match also has to ignore case.
        Type(target.DisplayName!.ToUpperInvariant());
        var shown = Shown(Results.SceneObject);
        // Other items may match the same words, but the one whose whole name was typed has to lead
        // the list.
        Assert.Equal(target.ItemCode, shown[0].EquipItem!.ItemCode);

        Tap(shown[0].SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hat)?.ItemCode == target.ItemCode),
            "the result did not put the hat on");
        Assert.True(Equips.IsNotSaved);
        // The outline is read one frame after the worn item changes, not in the same frame.
        EngineRuntime.Step();
        Assert.True(shown[0].Outline!.Enabled);

        Tap(shown[0].SceneObject);
        // Passes whether the slot becomes empty or falls back to another hat, since null also
        // differs from the code.
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hat)?.ItemCode != target.ItemCode),
            "the result did not take the hat off");
        EngineRuntime.Step();
        Assert.False(shown[0].Outline!.Enabled);

        // Clearing also closes the search bar, not just the text.
        Tap("BtnClearSearch");
        Assert.False(Find("SearchBar").ActiveSelf);
    }

    [Fact]
    public void The_owned_only_filter_applies_to_the_results()
    {
        OpenReady();
        // The filter is switched on before the search opens, so this checks that the results take
        // over a setting made outside them.
        Tap("TogFilter");
        OpenSearch();
        Type("a");
        var shown = Shown(Results.SceneObject);
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.True(c.EquipItem!.IsOwned));
        // Proves that the filter did something: at least one unowned item matches the query but
        // was left out of the cards shown above.
        Assert.Contains(Results.Cards, c => c.EquipItem is { IsOwned: false } && Results.IsWanted(c));
    }

    [Fact]
    public void The_sort_button_orders_the_open_grid_by_price_both_ways_and_by_release_and_back_to_featured()
    {
        OpenReady();
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        // The names in their untouched order are the baseline for both the completeness check and
        // the return to featured.
        var featured = Shown(grid.SceneObject).Select(c => c.Name).ToList();
        var label = Find("BtnSort").Find("Text")!.GetComponent<TextLabel>()!;
        Assert.Equal("Featured", label.Text);

        Tap("BtnSort");
        Assert.Equal("Price: low to high", label.Text);
        var prices = Shown(grid.SceneObject).Select(c => ItemSorting.Price(c.EquipItem!)).ToList();
        // Only the prices are compared, so ties may stand in any order as far as this check goes.
        Assert.Equal(prices.Order(), prices);
        // Comparing both name lists sorted shows that the same cards are there: none lost, added
        // or repeated.
        Assert.Equal(featured.Order(), Shown(grid.SceneObject).Select(c => c.Name).Order());

        Tap("BtnSort");
        Assert.Equal("Price: high to low", label.Text);
        prices = Shown(grid.SceneObject).Select(c => ItemSorting.Price(c.EquipItem!)).ToList();
        Assert.Equal(prices.OrderDescending(), prices);

        Tap("BtnSort");
        Assert.Equal("Newest", label.Text);
        var released = Shown(grid.SceneObject).Select(c => c.EquipItem!.Record!.CreatedAt).ToList();
        Assert.Equal(released.OrderDescending(), released);

        Tap("BtnSort");
        Assert.Equal("Featured", label.Text);
        // Here the exact sequence counts, so going back must restore the order of ties as well.
        Assert.Equal(featured, Shown(grid.SceneObject).Select(c => c.Name));

        // The order stays while the scene is open: another tab opens in it too.
        Tap("BtnSort");
        Tap("TogEyes");
        var eyes = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => eyes.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        // The fourth tap came back to featured and the fifth moved to low to high, so the newly
        // opened tab must already be in ascending price order.
        prices = Shown(eyes.SceneObject).Select(c => ItemSorting.Price(c.EquipItem!)).ToList();
        Assert.Equal(prices.Order(), prices);
    }

    [Fact]
    public void The_I_key_shows_the_focused_cards_details_and_Try_on_wears_it_as_a_tap_does()
    {
        OpenReady();
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        // The item must not be worn yet, because the button's caption and effect depend on it:
        // "Try on" now, "take off" after.
        var card = grid.Buttons.First(b => b.EquipItem is { IsEquipped: false });
        // Focus is set directly; a tap would also put the item on.
        KeyboardNavigation.Focus(card.GetComponent<Button>()!);
        EngineRuntime.Step();

        Keys(Key.I);
        var details = ItemDetailPanel.GetInstance()!;
        Assert.True(details.IsOpen);
        Assert.Same(card.EquipItem, details.Item);
        Assert.Equal(card.EquipItem!.Record!.DisplayName, Find("ItemName").GetComponent<TextLabel>()!.Text);
        Assert.Equal(ItemDetailPanel.TryOnCaption, Find("BtnTryOn").Find("Text")!.GetComponent<TextLabel>()!.Text);
        // The original price is shown only if the item is on discount, is not free, and the two
        // prices differ. With the discount flag set but both prices equal, it stays hidden.
        var discounted = card.EquipItem is { IsDiscount: true, IsFree: false } && card.EquipItem.Record.OriginalPrice != card.EquipItem.ActualPrice;
        Assert.Equal(discounted, Find("ItemOriginalPrice").ActiveSelf);

        Tap("BtnTryOn");
        // Trying on closes the panel at once, whereas the item itself may need more frames to be
        // worn.
        Assert.False(details.IsOpen);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == card.EquipItem.ItemCode),
            "Try on did not put the item on");
        Assert.True(Equips.IsNotSaved);

        // The press on "Try on" took the focus; given back to the card, I shows it worn.
        KeyboardNavigation.Focus(card.GetComponent<Button>()!);
        EngineRuntime.Step();
        Keys(Key.I);
        Assert.True(details.IsOpen);
        Assert.Equal(ItemDetailPanel.TakeOffCaption, Find("BtnTryOn").Find("Text")!.GetComponent<TextLabel>()!.Text);
        Tap("BtnCloseDetail");
        Assert.False(details.IsOpen);
    }

    [Fact]
    public void A_hair_found_by_the_search_is_recoloured_through_the_hair_palette()
    {
        OpenReady();
        OpenSearch();
        // Some other hair has to be chosen, as tapping the worn one would take it off and leave
        // nothing to recolour.
        var hair = Store.AllEquips.First(r => r.Type == EquipType.Hair && Results.Card(r.ItemCode) != null
                                             && Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode != r.ItemCode);
        Type(hair.DisplayName!);
        // The card is looked up by code, so its place among the results does not matter.
        Tap(Results.Card(hair.ItemCode)!.SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == hair.ItemCode));
        EngineRuntime.Step();
        Assert.True(Find("BtnColorPalette").ActiveSelf);

        Tap("BtnColorPalette");
        Assert.True(Find("BtnConfirmColor").ActiveSelf);
        Assert.Equal("PaletteHair", Objects.curContent!.Name);
        // The palette may have children that are hidden or are not colours, so the first active
        // one with a ColorButton is taken.
        var swatch = Objects.curContent.SceneObject.Children.First(c => c.ActiveSelf && c.GetComponent<ColorButton>() != null);
        Tap(swatch);
        Assert.True(Equips.selectedEquipsDict[EquipType.Hair].IsColorChanged);
        Tap("BtnConfirmColor");
        // Confirming must lead back to the search results the palette was opened from, not to the
        // hair tab.
        Assert.Same(Results.Transform, Objects.curContent);
    }
}
