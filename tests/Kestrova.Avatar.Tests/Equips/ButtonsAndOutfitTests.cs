/*
 * Checks what equipment buttons display and how the selected outfit is built, totalled and
 * reported. The constructor prepares Alice's data for each test, since xUnit creates a new
 * instance per test, so tests may freely change Store and Equips. Some tests feed hand-made items
 * from Item straight into a grid, and others open the screen or fill the outfit directly to
 * isolate one rule. Grid gives the grid of one type, while NewGrid gives the new-arrivals grid of
 * a whole category.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

public class ButtonsAndOutfitTests : EquipsTest
{
    public ButtonsAndOutfitTests(EquipsCloudFixture cloud) : base(cloud) => PrepareAlice();

    /// <summary>
    /// Builds a button's model without going through the catalogue, so owned and equipped can be
    /// set in combinations the seed data need not contain. The optional sprite is the top-right
    /// badge.
    /// </summary>
    private EquipItemModel Item(EquipsRecord record, bool owned, bool equipped, Kestrova.Engine.Rendering.Sprite? right = null) =>
        new(record.Type, record, "", equipped, owned, new EquipSelectedColorRecord("", "", ""), null, null, right, false);

    /// <summary>
    /// The first four values are the state and the last three the expected display. Price, original
    /// price and free mark appear only on an item neither owned nor equipped: the second row,
    /// discounted only, shows both prices, while the last, equipped and free, shows none of the
    /// three.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true, false, false)]
    [InlineData(false, false, true, false, true, true, false)]
    [InlineData(true, false, false, true, false, false, false)]
    [InlineData(false, true, false, false, false, false, false)]
    [InlineData(false, false, false, true, false, false, true)]
    [InlineData(false, true, false, true, false, false, false)]
    public void A_button_shows_its_price_check_mark_discount_or_free_mark(bool owned, bool equipped, bool discounted, bool free, bool priceShown,
        bool originalShown, bool freeShown)
    {
        // A real coat is looked up for each discount and price combination, with rarity 0 marking
        // a free item. The catalogue must hold a coat for each combination used above, or First
        // throws.
        var record = Store.AllEquips.First(r => r.Type == EquipType.Coat && r.IsDiscount == discounted && (r.Rarity == 0) == free);
        var grid = Grid(EquipType.Coat, enabled: false);
        grid.SceneObject.SetActive(true);

        grid.InstantiateEquipButtons([Item(record, owned, equipped)]);

        var button = grid.GetButtonByItemCode(record.ItemCode)!;
        Assert.Equal(record.ItemCode + "EquipBtn", button.SceneObject.Name);
        // The check mark follows ownership alone, so an item that is equipped but not owned has
        // none.
        Assert.Equal(owned, button.CheckMark!.ActiveSelf);
        Assert.Equal(priceShown, button.Price!.ActiveSelf);
        // A hidden price must also have its text emptied, not just its object switched off.
        Assert.Equal(priceShown ? record.CurrentPrice.ToString() : "", button.CurrentPriceText!.Text);
        Assert.Equal(originalShown, button.OriginalPriceText!.SceneObject.ActiveSelf);
        Assert.Equal(originalShown ? record.OriginalPrice.ToString() : "", button.OriginalPriceText.Text);
        Assert.Equal(freeShown, button.FreeTag!.ActiveSelf);
    }

    [Fact]
    public void A_new_tab_shows_only_its_categorys_types_and_no_top_right_badge()
    {
        var badge = Kestrova.Engine.Rendering.Sprite.FromTexture(Pack.Empty.Texture, "badge");
        var hat = Store.AllEquips.First(r => r.Type == EquipType.Hat);
        var hair = Store.AllEquips.First(r => r.Type == EquipType.Hair);
        var newClothes = NewGrid(EquipCategory.Clothes, enabled: false);
        newClothes.SceneObject.SetActive(true);

        newClothes.InstantiateEquipButtons([Item(hat, false, false, badge), Item(hair, false, false, badge)]);

        // Hair is not a clothes type, so only the hat gets a button out of the two items passed
        // in.
        var button = Assert.Single(newClothes.Buttons);
        Assert.Equal(hat.ItemCode, button.EquipItem!.ItemCode);
        // The hat was given a badge, so an inactive tag shows that the tab suppresses it.
        Assert.False(button.TopRightTag!.SceneObject.ActiveSelf);
        Assert.Same(newClothes, Equips.NewClothesAssetSOLoader);
        Assert.Same(newClothes, Equips.GetNewEquipAssetLoaderByType(EquipCategory.Clothes));
        // No facial grid has been created in this test, so that category has no loader yet.
        Assert.Null(Equips.GetNewEquipAssetLoaderByType(EquipCategory.Facial));
    }

    [Theory]
    [InlineData(EquipCategory.Facial)]
    [InlineData(EquipCategory.Clothes)]
    public void A_new_grid_card_shows_the_price_or_owned_mark_its_types_grid_shows(EquipCategory category)
    {
        Open();
        // Fills the list of new arrivals that the new grids show, so it has to run before NewGrid
        // is called.
        Run(EquipAssetService.GenerateNewEquipItemsByType());
        var types = category == EquipCategory.Facial ? Equips.FacialEquipType : Equips.ClothesEquipType;
        // The demo's new arrivals are priced items as well as free starters.
        Assert.Contains(Store.NewSuperscriptEquipItems, i => types.Contains(i.EquipType) && !i.IsOwned && !i.IsFree && !i.IsEquipped);

        var cards = NewGrid(category).Buttons;
        Assert.NotEmpty(cards);
        var grids = new Dictionary<EquipType, EquipAssetSOLoader>();
        foreach (var card in cards)
        {
            var item = card.EquipItem!;
            // Each type's grid is opened once, at the first card that needs it, and reused for
            // later cards of that type.
            if (!grids.TryGetValue(item.EquipType, out var grid)) grids[item.EquipType] = grid = Grid(item.EquipType);
            var regular = grid.GetButtonByItemCode(item.ItemCode)!;
            var shown = (card.Price!.ActiveSelf, card.CurrentPriceText!.Text, card.OriginalPriceText!.Text, card.CheckMark!.ActiveSelf);
            Assert.Equal((regular.Price!.ActiveSelf, regular.CurrentPriceText!.Text, regular.OriginalPriceText!.Text, regular.CheckMark!.ActiveSelf), shown);
            // Matching the regular button is not enough, as both could be blank. An unowned,
            // unworn, priced item must really show its price.
            if (!item.IsOwned && !item.IsFree && !item.IsEquipped)
                Assert.Equal((true, item.ActualPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)), (shown.Item1, shown.Item2));
        }
    }

    /// <summary>
    /// Names must match exactly, including letter case. The text 2 is refused as well, although
    /// enum parsing by itself would accept a number.
    /// </summary>
    [Theory]
    [InlineData("Hair", EquipType.Hair)]
    [InlineData("Suit", EquipType.Suit)]
    [InlineData("", EquipType.Skin)]
    [InlineData("hair", EquipType.Skin)]
    [InlineData("Hiar", EquipType.Skin)]
    [InlineData("2", EquipType.Skin)]
    [InlineData(null, EquipType.Skin)]
    public void Changing_the_open_tab_reads_a_member_name_and_falls_back_to_skin(string? name, EquipType expected)
    {
        // Starts on a type that no case expects, so a call that changed nothing would fail even in
        // the cases that fall back to skin.
        Equips.curEquipType = EquipType.Shoes;

        Equips.ChangeCurEquipType(name);

        Assert.Equal(expected, Equips.curEquipType);
    }

    [Fact]
    public void The_items_put_on_at_opening_keep_one_per_item_code_and_the_later_entry_of_a_type_wins()
    {
        var hat = Store.AllEquips.First(r => r.Type == EquipType.Hat);
        var otherHat = Store.AllEquips.First(r => r.Type == EquipType.Hat && r.ItemCode != hat.ItemCode);
        // Removes the hats worn in the seed data, so the three entries added below are the only
        // ones of that type.
        Store.AllEquippedEquipsCols.RemoveAll(c => Store.AllEquips.Any(r => r.Id == c.EquipId && r.Type == EquipType.Hat));
        Store.AllEquippedEquipsCols.Add(new EquipsCollectionRecord { Id = "hat-a", EquipId = hat.Id });
        Store.AllEquippedEquipsCols.Add(new EquipsCollectionRecord { Id = "hat-b", EquipId = hat.Id });
        Store.AllEquippedEquipsCols.Add(new EquipsCollectionRecord { Id = "hat-c", EquipId = otherHat.Id });

        Run(Equips.InitialSelectedEquipAssetItems());

        Assert.Single(Equips.preEquippedEquips, p => p.ItemCode == hat.ItemCode);
        // Two entries share one item code, and the later, hat-b, replaces hat-a in the list.
        Assert.Equal("hat-b", Equips.preEquippedEquips.Single(p => p.ItemCode == hat.ItemCode).EquipCollectionId);
        // The outfit has one place per type, so hat-c, the last hat of any code, takes it,
        // although hat-b is still in the list.
        Assert.Equal("hat-c", Equips.selectedEquipsDict[EquipType.Hat].EquipCollectionId);
        Assert.Equal(Equips.preEquippedEquips.Select(p => p.ItemCode).Distinct().Count(), Equips.preEquippedEquips.Count);
    }

    [Fact]
    public void The_total_counts_worn_unowned_priced_items_and_the_buy_list_adds_free_ones()
    {
        // The outfit Alice already wears would otherwise add to the total.
        Equips.selectedEquipsDict.Clear();
        // Puts an item into the outfit under its type and also returns it, so that it can be
        // expected in the buy list.
        EquipAssetItemModel Selected(EquipType type, long price, bool free, bool owned, bool equipped) =>
            Equips.selectedEquipsDict[type] = new EquipAssetItemModel
            {
                EquipType = type, ItemCode = type + "-item", ActualPrice = price, IsFree = free, IsOwned = owned, IsEquipped = equipped,
            };
        var priced = Selected(EquipType.Hat, 120, free: false, owned: false, equipped: true);
        var freeItem = Selected(EquipType.Coat, 30, free: true, owned: false, equipped: true);
        Selected(EquipType.Shoes, 55, free: false, owned: true, equipped: true);
        Selected(EquipType.Glasses, 70, free: false, owned: false, equipped: false);
        var morePriced = Selected(EquipType.Wrist, 45, free: false, owned: false, equipped: true);
        var saves = 0;
        // Counts only events that report unsaved changes. The using ends the registration with the
        // test.
        using var binding = Kestrova.Engine.EventBus.Register<SaveStatusChangedEvent>(e => saves += e.IsNotSaved ? 1 : 0);

        // 120 for the hat plus 45 for the wrist item. The coat is free, the shoes are owned and
        // the glasses are not worn, so their prices stay out.
        Assert.Equal(165d, Equips.TotalBuyEquipsStars);
        Assert.Equal(165d, Equips.totalBuyEquipsStars);
        // The free coat is listed although it costs nothing, and the items come in the order in
        // which they were put on.
        Assert.Equal([priced, freeItem, morePriced], Equips.GetEquipsTobuy());
        Equips.IsNotSaved = true;
        // Setting the same value again must publish again, hence two events.
        Equips.IsNotSaved = true;
        Assert.Equal(2, saves);
    }
}
