/*
 * Drives the rules that change an avatar's outfit, by button, by buy-list row and on opening, and
 * checks that the outfit dictionary and the drawn slots both end up right. A test prepares a saved
 * avatar, adjusts the loaded data if it must, and only then opens it; after that it takes items
 * from a Grid and acts with Press or Run. Results are read from Equips.selectedEquipsDict and,
 * through Draws and Bare, from the stage. The two are checked separately because they may differ:
 * a suit's piece can cover a shirt that stays in the dictionary, and a default can be drawn
 * without being in it.
 */
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

public class SelectionTests : EquipsTest
{
    public SelectionTests(EquipsCloudFixture cloud) : base(cloud)
    {
    }

    /// <summary>
    /// The tests that open Nova rely on her saved outfit holding trousers, a shirt, shoes, a coat
    /// and glasses and look these types up directly, so removing one from the demo data fails them
    /// before the rule under test runs.
    /// </summary>
    private void OpenNova()
    {
        Prepare("soul-alice-nova", isTwin: false);
        Open();
    }

    /// <summary>
    /// Runs with the trousers tab opened and not, because the rule has to clear the outfit and the
    /// stage in both cases, while button and outline state exists to be checked only when the tab
    /// was opened.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Putting_on_a_skirt_takes_the_selected_trousers_off(bool trousersTabOpened)
    {
        OpenNova();
        // Kept before the press, which removes this entry from the dictionary; the item code is
        // still needed afterwards to ask whether the trousers are drawn.
        var trousers = Equips.selectedEquipsDict[EquipType.Trousers];
        var trousersGrid = Grid(EquipType.Trousers, enabled: trousersTabOpened);
        var trousersButton = trousersGrid.GetButtonByItemCode(trousers.ItemCode);
        // Comparing the null-conditional chain with true makes a missing button or outline count
        // as "not outlined", which is what the unopened tab must give.
        Assert.Equal(trousersTabOpened, trousersButton?.Outline?.Enabled == true);
        var skirt = Grid(EquipType.Skirt).Buttons.First().EquipItem!;

        Press(skirt);

        Assert.Equal(skirt.ItemCode, Equips.selectedEquipsDict[EquipType.Skirt].ItemCode);
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Trousers));
        Assert.True(Draws(skirt.ItemCode, EquipType.Skirt));
        Assert.False(Draws(trousers.ItemCode, EquipType.Trousers));
        if (trousersTabOpened)
        {
            // The outline, the item's flag and the grid's own record of equipped buttons are
            // separate state, so each is checked; a leftover in one would show the trousers as
            // worn after they left the outfit.
            Assert.False(trousersButton!.Outline!.Enabled);
            Assert.False(trousersButton.EquipItem!.IsEquipped);
            Assert.Empty(trousersGrid.CurrentEquippedbuttonDic);
        }
    }

    public static TheoryData<string> SuitEndings => new() { "a skirt goes on", "its button again" };

    [Theory]
    [MemberData(nameof(SuitEndings))]
    public void A_suit_of_shirt_and_trousers_that_comes_off_gives_the_held_shirt_its_slots_back(string ending)
    {
        OpenNova();
        var shirt = Equips.selectedEquipsDict[EquipType.Tshirt].ItemCode;
        // The suit is chosen by its pieces, not by name: it needs trousers, so that a skirt
        // conflicts with it, and a shirt, so that it covers the held one. First throws if the pack
        // has no such suit.
        var suitAsset = Pack.Bundles.Assets.Values.First(a => a.equipType == EquipType.Suit
            && a.SuitEquipAssets.Any(p => p.equipType == EquipType.Trousers) && a.SuitEquipAssets.Any(p => p.equipType == EquipType.Tshirt));
        var suit = Grid(EquipType.Suit).GetButtonByItemCode(suitAsset.name)!.EquipItem!;
        Press(suit);
        var shirtPiece = suitAsset.SuitEquipAssets.First(p => p.equipType == EquipType.Tshirt);
        Assert.True(Draws(shirtPiece.name, EquipType.Tshirt));
        // With the suit on, the stage draws the suit's shirt piece while the dictionary still
        // names Nova's own shirt. That held entry is what lets the shirt return later.
        Assert.Equal(shirt, Equips.selectedEquipsDict[EquipType.Tshirt].ItemCode);

        // Both endings remove the suit: the skirt because it conflicts with the suit's trousers
        // piece, the second press because a worn item's button takes it off.
        Press(ending == "a skirt goes on" ? Grid(EquipType.Skirt).Buttons.First().EquipItem! : suit);

        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Suit));
        Assert.All(suitAsset.SuitEquipAssets, p => Assert.False(Draws(p.name, p.equipType)));
        // The shirt stayed in the outfit under the suit (it may not be left bare), so it is drawn again.
        Assert.Equal(shirt, Equips.selectedEquipsDict[EquipType.Tshirt].ItemCode);
        Assert.True(Draws(shirt, EquipType.Tshirt), $"the held shirt {shirt} is not drawn: {Stage.Shows(Pack.Hook(EquipType.Tshirt).slotsToEquip[0])}");
        // Nova opened with trousers, but unlike the shirt they left the dictionary when the suit
        // went on, so nothing brings them back.
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Trousers));
        // Only the skirt ending requires empty trousers slots; for the button ending the test
        // makes no claim about what they show.
        if (ending == "a skirt goes on") Assert.True(Bare(EquipType.Trousers));
    }

    [Fact]
    public void A_suit_that_comes_off_through_a_skirt_leaves_the_shirt_slot_bare_when_the_outfit_holds_no_shirt()
    {
        OpenNova();
        // An outfit saved without a shirt: the stand-by shirt is drawn, but nothing of the type is held.
        Equips.selectedEquipsDict.Remove(EquipType.Tshirt);
        var suitAsset = Pack.Bundles.Assets.Values.First(a => a.equipType == EquipType.Suit
            && a.SuitEquipAssets.Any(p => p.equipType == EquipType.Trousers) && a.SuitEquipAssets.Any(p => p.equipType == EquipType.Tshirt));
        Press(Grid(EquipType.Suit).GetButtonByItemCode(suitAsset.name)!.EquipItem!);

        Press(Grid(EquipType.Skirt).Buttons.First().EquipItem!);

        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Suit));
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Tshirt));
        // Taking the suit off redraws what the dictionary holds and nothing else, so with no shirt
        // entry the slot ends empty instead of showing the stand-by shirt again.
        Assert.True(Bare(EquipType.Tshirt));
    }

    [Fact]
    public void A_second_suit_takes_the_first_off_whole_for_every_pair_of_the_demo_suits()
    {
        // An alpha user: the catalogue shows her every suit, unreleased ones too.
        Prepare("soul-carol-twin", isTwin: true, uid: "user-carol");
        Open();
        var grid = Grid(EquipType.Suit);
        // Sorting by name fixes the order of the pairs, so a failure that depends on what earlier
        // pairs left behind comes back at the same pair.
        var suits = Pack.Bundles.Assets.Values.Where(a => a.equipType == EquipType.Suit).OrderBy(a => a.name).ToList();
        // With fewer than two suits the loops below would have no pair to run and the test would
        // pass without checking anything.
        Assert.True(suits.Count >= 2);
        // The items are looked up once and pressed again across the pairs, so their IsEquipped
        // flags carry over from one pair to the next.
        var item = suits.ToDictionary(s => s, s => grid.GetButtonByItemCode(s.name)!.EquipItem!);

        // Each pair runs in both orders, since the piece types left to clean up depend on which
        // suit goes first: three suits give six runs.
        foreach (var first in suits)
            foreach (var second in suits.Where(s => s != first))
            {
                Press(item[first]);
                Press(item[second]);
                var pair = $"{first.name} then {second.name}";

                Assert.Equal(second.name, Equips.selectedEquipsDict[EquipType.Suit].ItemCode);
                Assert.True(item[second].IsEquipped && !item[first].IsEquipped, pair);
                // Covers the types of either suit, with three valid outcomes in order: the second
                // suit's piece, else the item the dictionary holds, else nothing. If only the
                // first suit has a skirt and no skirt is selected, the skirt slots must be bare; a
                // leftover piece of the first suit fails here.
                foreach (var type in first.SuitEquipAssets.Concat(second.SuitEquipAssets).Select(p => p.equipType).Distinct())
                {
                    var piece = second.SuitEquipAssets.FirstOrDefault(p => p.equipType == type);
                    if (piece != null)
                        Assert.True(Draws(piece.name, type), $"{pair}: the second suit's {type} is not drawn");
                    else if (Equips.selectedEquipsDict.TryGetValue(type, out var worn))
                        Assert.True(Draws(worn.ItemCode, type), $"{pair}: the selected {type} is not drawn");
                    else
                        Assert.True(Bare(type), $"{pair}: {type} shows {Stage.Shows(Pack.Hook(type).slotsToEquip[0])} while nothing of it is selected");
                }
                // Checked once per pair, outside the loop over types, because one of the two
                // garments may come from the outfit and belong to neither suit.
                Assert.False(!Bare(EquipType.Skirt) && !Bare(EquipType.Trousers), $"{pair}: a skirt and trousers are both drawn");

                // Takes the second suit off again so that the next pair starts without it. With
                // two suits A and B, the pair B then A follows A then B; if B were still worn, the
                // press meant to put it on would take it off.
                Press(item[second]);
            }
    }

    /// <summary>
    /// Glasses and necklace neither share a slot with Pip's suit nor conflict with it. Shoes,
    /// trousers and skirt each touch one of its pieces, directly or through the skirt and trousers
    /// conflict, and must end the suit as a whole.
    /// </summary>
    [Theory]
    [InlineData(EquipType.Glasses, true)]
    [InlineData(EquipType.Necklace, true)]
    [InlineData(EquipType.Shoes, false)]
    [InlineData(EquipType.Trousers, false)]
    [InlineData(EquipType.Skirt, false)]
    public void An_item_keeps_a_worn_suit_on_unless_the_suit_has_a_piece_of_its_type_or_of_the_type_in_conflict(EquipType type, bool suitStays)
    {
        Prepare("soul-alice-pip", isTwin: false);
        Open();
        // The asset is kept because the suit's dictionary entry may be gone after the press, while
        // its list of pieces is still needed.
        var suit = Equips.selectedEquipsDict[EquipType.Suit].EquipAsset!;
        // An item already worn would be taken off by the press, so the first one not equipped is
        // used.
        var item = Grid(type).Buttons.Select(b => b.EquipItem!).First(i => !i.IsEquipped);

        Press(item);

        Assert.Equal(item.ItemCode, Equips.selectedEquipsDict[type].ItemCode);
        Assert.True(Draws(item.ItemCode, type));
        Assert.Equal(suitStays, Equips.selectedEquipsDict.ContainsKey(EquipType.Suit));
        // The new item's own type is left out because its slot now shows that item in both
        // outcomes. The other pieces must share one fate: all still drawn, or all gone with the
        // suit.
        foreach (var piece in suit.SuitEquipAssets.Where(p => p.equipType != type))
            Assert.Equal(suitStays, Draws(piece.name, piece.equipType));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Putting_on_a_suit_takes_off_what_its_slots_hold_and_the_type_in_conflict(bool trousersTabOpened)
    {
        OpenNova();
        // Called for its effect alone: it sets up the trousers grid, opened or not, before the
        // suit goes on.
        Grid(EquipType.Trousers, enabled: trousersTabOpened);
        // Copies the codes out, since the press changes the live dictionary and the checks below
        // need the outfit as it was.
        var worn = Equips.selectedEquipsDict.ToDictionary(e => e.Key, e => e.Value.ItemCode);
        // Order sorts the piece types by enum value and SequenceEqual compares position by
        // position, so the literal list must stay in ascending enum order. A suit with an extra or
        // missing piece does not match.
        var suitAsset = Pack.Bundles.Assets.Values.First(a => a.equipType == EquipType.Suit
            && a.SuitEquipAssets.Select(p => p.equipType).Order().SequenceEqual([EquipType.Tshirt, EquipType.Skirt, EquipType.Shoes]));
        // Both must be worn beforehand or the checks for their removal would prove nothing: shoes
        // share a slot with the suit, while trousers only conflict with its skirt.
        Assert.Contains(EquipType.Trousers, worn.Keys);
        Assert.Contains(EquipType.Shoes, worn.Keys);

        Press(Grid(EquipType.Suit).GetButtonByItemCode(suitAsset.name)!.EquipItem!);

        Assert.All(suitAsset.SuitEquipAssets, p => Assert.True(Draws(p.name, p.equipType), $"the suit's {p.equipType} is not drawn"));
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Shoes));
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Trousers));
        Assert.True(Bare(EquipType.Trousers));
        // A type that may not be left empty keeps its item in the outfit under the suit's piece.
        Assert.Equal(worn[EquipType.Tshirt], Equips.selectedEquipsDict[EquipType.Tshirt].ItemCode);
        // The coat is the control: the suit has no coat piece and nothing in conflict with one, so
        // it must stay both held and drawn.
        Assert.Equal(worn[EquipType.Coat], Equips.selectedEquipsDict[EquipType.Coat].ItemCode);
        Assert.True(Draws(worn[EquipType.Coat], EquipType.Coat));
    }

    [Theory]
    [InlineData(EquipType.Tshirt, true)]
    [InlineData(EquipType.Glasses, false)]
    public void A_buy_list_row_switched_off_brings_back_the_default_only_where_the_type_may_not_stay_bare(EquipType type, bool defaultDrawn)
    {
        OpenNova();
        var row = Equips.selectedEquipsDict[type];
        var fallback = Equips.DefaultEquipAssets.FirstOrDefault(a => a!.equipType == type);
        // Checks the inline flag against the data. A default with the same name as the worn row
        // would make "the row is gone" and "the default is drawn" contradict each other, so the
        // names have to differ.
        Assert.Equal(defaultDrawn, fallback != null && fallback.name != row.ItemCode);

        // This route differs from the item's button, which refuses to take a shirt off: here the
        // shirt leaves the dictionary and its default is drawn without taking its place there.
        Run(EquipAssetService.ChangeSelectedFromBuyList(row, false));

        Assert.False(Equips.selectedEquipsDict.ContainsKey(type));
        Assert.False(row.IsEquipped);
        Assert.False(Draws(row.ItemCode, type));
        if (defaultDrawn) Assert.True(Draws(fallback!.name, type));
        else Assert.True(Bare(type));
    }

    /// <summary>
    /// The same two types end the suit when put on through a grid button; through the buy list they
    /// must not.
    /// </summary>
    [Theory]
    [InlineData(EquipType.Shoes)]
    [InlineData(EquipType.Skirt)]
    public void A_buy_list_row_switched_on_leaves_a_worn_suit_alone_and_replaces_only_its_slot(EquipType type)
    {
        Prepare("soul-alice-pip", isTwin: false);
        Open();
        var suit = Equips.selectedEquipsDict[EquipType.Suit];
        var row = Await(EquipAssetService.GetEquipAsset(ItemsOf(type).First()));

        Run(EquipAssetService.ChangeSelectedFromBuyList(row, true));

        // Same, not Equal: the entry has to be the very object from before, not a suit taken off
        // and put on again.
        Assert.Same(suit, Equips.selectedEquipsDict[EquipType.Suit]);
        Assert.Equal(row.ItemCode, Equips.selectedEquipsDict[type].ItemCode);
        Assert.True(Draws(row.ItemCode, type));
        // Only the row's own type may lose its suit piece. With the skirt this also shows that the
        // conflict rule does not run on this route.
        foreach (var piece in suit.EquipAsset!.SuitEquipAssets.Where(p => p.equipType != type))
            Assert.True(Draws(piece.name, piece.equipType), $"the suit's {piece.equipType} went with the {type}");
    }

    [Fact]
    public void Opening_tints_every_worn_item_with_its_saved_colours()
    {
        PrepareAlice();
        Open();
        EngineRuntime.RunFrames(2);

        // Only items whose record allows custom colours and which have a saved bottom colour are
        // compared, as the expected tint is parsed from that colour.
        var tinted = Equips.selectedEquipsDict
            .Where(e => e.Value.Record!.CanCustomColor && !string.IsNullOrEmpty(e.Value.SelectedColor.ColorBottom)).ToList();
        // An empty list would let the loop below pass without comparing a single colour.
        Assert.NotEmpty(tinted);
        foreach (var (type, item) in tinted)
        {
            var expected = ColorsManager.ParseColorCode(item.SelectedColor.ColorBottom);
            // Checks the remembered choice as well as the slots: a tint drawn but not recorded
            // would be missing from whatever reads the choices later.
            Assert.Equal(item.SelectedColor, ColorsManager.GetInstance().selectedColorsDict[type]);
            Assert.All(Pack.Hook(type).slotsToColor, slot => Assert.Equal(expected, Stage.Slot(slot).Color));
        }
    }

    [Fact]
    public void Taking_off_a_mandatory_type_through_its_button_is_refused_and_logged()
    {
        OpenNova();
        var grid = Grid(EquipType.Tshirt);
        var shirt = Equips.selectedEquipsDict[EquipType.Tshirt];
        var button = grid.GetButtonByItemCode(shirt.ItemCode)!;

        Press(button.EquipItem!);

        // The log text is matched in full, so a change to its wording has to be made here too.
        Assert.Contains($"Equip {shirt.ItemCode} in type Tshirt can not unequip.", LogSink.Messages());
        // A refusal must leave no half-done state, so the dictionary, the item's flag, the outline
        // and the drawing are each checked.
        Assert.Equal(shirt.ItemCode, Equips.selectedEquipsDict[EquipType.Tshirt].ItemCode);
        Assert.True(button.EquipItem!.IsEquipped);
        Assert.True(button.Outline!.Enabled);
        Assert.True(Draws(shirt.ItemCode, EquipType.Tshirt));
    }

    [Fact]
    public void A_removable_type_without_a_default_is_left_bare()
    {
        OpenNova();
        // A default for glasses would be something to put back in the slots, so its absence is a
        // precondition of the bare result.
        Assert.DoesNotContain(Equips.DefaultEquipAssets, a => a!.equipType == EquipType.Glasses);
        var glasses = Equips.selectedEquipsDict[EquipType.Glasses];
        var button = Grid(EquipType.Glasses).GetButtonByItemCode(glasses.ItemCode)!;

        Press(button.EquipItem!);

        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Glasses));
        Assert.False(button.Outline!.Enabled);
        // Bare slots are not without a picture: each one shows the pack's empty texture.
        Assert.All(Pack.Hook(EquipType.Glasses).slotsToEquip, slot => Assert.Equal(Pack.Empty.Texture.Name, Stage.Shows(slot)));
    }

    [Fact]
    public void Opening_with_a_skirt_and_trousers_draws_the_trousers_only()
    {
        Prepare("soul-alice-nova", isTwin: false);
        var skirt = Store.AllEquips.First(r => r.Type == EquipType.Skirt);
        // Added between Prepare and Open because opening draws the outfit from this list. The
        // saved trousers are already there, so opening meets both halves of the conflict.
        Store.AllEquippedEquipsCols.Add(new EquipsCollectionRecord { Id = "worn-skirt", EquipId = skirt.Id, EquippedById = "soul-alice-nova" });

        Open();

        // The message joins its text and the code with no space between them, and the expected
        // string has to do the same.
        Assert.Contains("Conflict Skirt & Trousers, Don't Equip" + skirt.ItemCode, LogSink.Messages());
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Skirt));
        Assert.False(Draws(skirt.ItemCode, EquipType.Skirt));
        Assert.True(Draws(Equips.selectedEquipsDict[EquipType.Trousers].ItemCode, EquipType.Trousers));
    }

    [Fact]
    public void Opening_with_an_empty_outfit_draws_the_base_and_every_default_of_a_type_that_may_not_stay_bare()
    {
        Prepare("soul-alice-juniper", isTwin: false);
        Assert.Empty(Store.AllEquippedEquipsCols);

        Open();

        // Defaults are drawn without being selected, so the dictionary stays empty although the
        // avatar is dressed.
        Assert.Empty(Equips.selectedEquipsDict);
        Assert.All(Opening.equipAssetSOs, b => Assert.Contains("Initial Equiped " + b!.name, LogSink.Messages()));
        // Defaults of types that may be taken off are left out, since the test claims nothing
        // about them.
        var mandatoryDefaults = Equips.DefaultEquipAssets.Where(a => !Equips.EquipTypesCanUnequip.Contains(a!.equipType)).ToList();
        Assert.NotEmpty(mandatoryDefaults);
        Assert.All(mandatoryDefaults, d => Assert.True(Draws(d!.name, d.equipType), $"{d.name} is not drawn"));
    }

    [Fact]
    public void The_opening_outfit_is_drawn_as_saved_and_every_item_goes_on_and_off_through_its_button()
    {
        PrepareAlice();
        Open();
        // A suit is skipped because it is drawn through its pieces, each under its own type, and
        // an item without sprites because it has nothing to draw.
        foreach (var (type, item) in Equips.selectedEquipsDict)
            if (type != EquipType.Suit && item.EquipAsset!.sprites.Any(s => s != null))
                Assert.True(Draws(item.ItemCode, type), $"the saved {type} {item.ItemCode} is not drawn");

        foreach (var type in Equips.FacialEquipType.Concat(Equips.ClothesEquipType).Where(t => t != EquipType.Skin))
        {
            // Iterates over a copy, so that a press which changes the grid's buttons cannot
            // disturb the loop.
            foreach (var button in Grid(type).Buttons.ToList())
            {
                var item = button.EquipItem!;
                // Pressing an item that is already worn would take it off, so it is left alone and
                // only the second press below acts on it.
                if (!item.IsEquipped) Press(item);
                Assert.Equal(item.ItemCode, Equips.selectedEquipsDict[type].ItemCode);
                Assert.True(button.Outline!.Enabled, $"{item.ItemCode} is not outlined");
                // An item listed in a grid of another type than its record's is not required to be
                // drawn under the grid's type.
                if (type != EquipType.Suit) Assert.True(Draws(item.ItemCode, type) || item.Record!.Type != type, $"{item.ItemCode} is not drawn");

                Press(item);
                // The second press empties a removable type and is refused for a mandatory one.
                // For glasses both sides are true, for a shirt both are false.
                Assert.Equal(Equips.EquipTypesCanUnequip.Contains(type), !Equips.selectedEquipsDict.ContainsKey(type));
            }
        }
    }

    // What a rule refuses to run on: every later step would dereference it, some after the outfit changed.
    public static TheoryData<string, string> NullArguments => new()
    {
        { "an item to put on", "equipItem" },
        { "a suit to put on", "suitItem" },
        { "a buy-list row", "equipAsset" },
        { "an item's flags", "equipModel" },
        { "an asset object to draw", "equipAsset" },
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void A_missing_item_suit_or_asset_object_is_refused_before_the_outfit_changes(string what, string parameter)
    {
        // Pip wears a suit, which a suit put on takes off first.
        Prepare("soul-alice-pip", isTwin: false);
        Open();
        var outfit = Equips.selectedEquipsDict.ToDictionary(e => e.Key, e => e.Value.ItemCode);
        var suit = Equips.selectedEquipsDict[EquipType.Suit].EquipAsset!;
        // The calls are wrapped so that they run inside Assert.Throws. The cast on the first null
        // selects the overload that takes an EquipItemModel, and the default arm is the asset
        // object to draw.
        Action call = what switch
        {
            "an item to put on" => () => Run(EquipAssetService.ChangeSelectedEquip((EquipItemModel)null!, true)),
            "a suit to put on" => () => Run(EquipAssetService.ChangeSelectedSuit(null!, true)),
            "a buy-list row" => () => Run(EquipAssetService.ChangeSelectedFromBuyList(null!, true)),
            "an item's flags" => () => Run(EquipAssetService.HandleEquippedEquipData(null!, true)),
            _ => () => EquipAssetService.HandleEquipAsset(null!, true, SkinTypeConstants.Nude),
        };

        // Assert.Throws accepts this exact type only, so Run has to let the exception through
        // without wrapping it in another.
        var refused = Assert.Throws<ArgumentNullException>(call);

        Assert.Equal(parameter, refused.ParamName);
        Assert.Equal(outfit, Equips.selectedEquipsDict.ToDictionary(e => e.Key, e => e.Value.ItemCode));
        // The dictionary alone would not reveal a suit wiped from the stage before the refusal, so
        // its pieces are checked as well.
        Assert.All(suit.SuitEquipAssets, p => Assert.True(Draws(p.name, p.equipType), $"the suit's {p.equipType} came off"));
    }

    private bool Bare(EquipType type) => IsBare(type);
}
