/*
 * Checks how catalogue records, owned copies and badges become the item models behind the
 * equipment buttons. Each test starts from Alice's prepared data, changes Store where it needs a
 * special case, and then reads the models through ItemsOf or regenerates the new-arrivals list.
 * GenerateNewEquipItemsByType writes its result to Store.NewSuperscriptEquipItems, so the tests of
 * that list look there and not at a return value. Badge windows are judged against
 * Store.ServerTimestampNow, which a test can move.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

public class CatalogueTests : EquipsTest
{
    public CatalogueTests(EquipsCloudFixture cloud) : base(cloud) => PrepareAlice();

    [Fact]
    public void Two_unworn_copies_and_a_worn_third_give_one_owned_equipped_button_with_the_worn_entry()
    {
        // Picks a hat that is not worn yet, so that worn-3 is the only worn copy of it.
        var record = Store.AllEquips.First(r => r.Type == EquipType.Hat && Store.AllEquippedEquipsCols.All(c => c.EquipId != r.Id));
        var colors = new EquipSelectedColorRecord("AA0000", "00AA00", "0000AA");
        Store.AllUnusedEquipsCols.Add(new EquipsCollectionRecord { Id = "copy-1", EquipId = record.Id, EquippedById = "" });
        Store.AllUnusedEquipsCols.Add(new EquipsCollectionRecord { Id = "copy-2", EquipId = record.Id, EquippedById = "" });
        Store.AllEquippedEquipsCols.Add(new EquipsCollectionRecord { Id = "worn-3", EquipId = record.Id, EquippedById = "user-alice",
            EquipSelectedColor = colors });

        var buttons = ItemsOf(EquipType.Hat).Where(i => i.ItemCode == record.ItemCode).ToList();

        var button = Assert.Single(buttons);
        Assert.True(button.IsOwned);
        Assert.True(button.IsEquipped);
        // The worn entry decides the id and the colours, although two unworn copies of the same
        // item exist.
        Assert.Equal("worn-3", button.EquipCollectionId);
        Assert.Equal(colors, button.SelectedColor);
    }

    [Fact]
    public void Every_item_and_colour_the_random_default_table_can_name_is_in_the_demo_pack()
    {
        var palettes = Store.EquipsColorsSetting!.Extra![EquipsColorsSettingRecord.DocumentName];
        var seenItems = new HashSet<string>();
        var seenColours = new HashSet<string>();
        // The table is random, so it is drawn 200 times to gather every choice it can make.
        for (int i = 0; i < 200; i++)
            foreach (var row in AssetDeliveryService.GetInstance().GenerateRandomDefaultEquips().Values)
            {
                // A row may lack an item or a colour, and the empty part is skipped. The type goes
                // in front of the code so that it can be checked below.
                if (!string.IsNullOrEmpty(row.ItemCode)) seenItems.Add(row.EquipType + " " + row.ItemCode);
                if (!string.IsNullOrEmpty(row.ColorCode)) seenColours.Add(row.EquipType + " " + row.ColorCode);
            }
        // The exact counts show that the draws reached the whole table. Adding or removing a
        // default item or colour means changing these numbers too.
        Assert.Equal(12, seenItems.Count);
        Assert.Equal(17, seenColours.Count);

        foreach (var entry in seenItems)
        {
            var (type, code) = Split(entry);
            var record = Assert.Single(Store.AllEquips, r => r.ItemCode == code);
            Assert.Equal(type, record.Type);
            Assert.True(record.IsProduction, $"{code} is not released");
            Assert.Equal(type, Pack.Bundles.Asset(code).equipType);
            Assert.Contains(ItemsOf(type), item => item.ItemCode == code);
        }
        foreach (var entry in seenColours)
        {
            var (type, code) = Split(entry);
            // Exactly one palette may contain the colour. Its code then leads to the pack's own
            // palette, which must belong to the type the colour was drawn for.
            var palette = Assert.Single(palettes, p => p.ColorSettings!.Any(c => c.ColorCode == code));
            Assert.Equal(type.ToString(), Pack.Config.ColorPalettes.Single(c => c.Code == palette.ColorSettingCode).EquipType);
        }

        // Cuts at the first space only. An enum name contains none, so everything after it is the
        // code.
        static (EquipType Type, string Code) Split(string entry) =>
            (Enum.Parse<EquipType>(entry[..entry.IndexOf(' ', StringComparison.Ordinal)]), entry[(entry.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
    }

    [Fact]
    public void Two_records_with_one_item_code_give_one_button_from_the_first()
    {
        var original = Store.AllEquips.First(r => r.Type == EquipType.Glasses);
        var earlier = new EquipsRecord
        {
            Id = "equip-twin-of-" + original.Id, ItemCode = original.ItemCode, Type = EquipType.Glasses,
            DisplayName = "The earlier record", CurrentPrice = original.CurrentPrice + 7, Rarity = 1,
        };
        // Inserted directly before the original, because the first record in catalogue order is
        // the one that counts.
        Store.AllEquips.Insert(Store.AllEquips.IndexOf(original), earlier);

        var button = Assert.Single(ItemsOf(EquipType.Glasses), i => i.ItemCode == original.ItemCode);

        Assert.Same(earlier, button.Record);
        Assert.Equal(original.CurrentPrice + 7, button.ActualPrice);
    }

    [Fact]
    public void A_type_lists_its_items_with_icons_in_catalogue_order_one_per_code()
    {
        var items = ItemsOf(EquipType.Hair);

        // Left unsorted, so the comparison also checks the order, with a repeated code kept at its
        // first place.
        var expected = Store.AllEquips.Where(r => r.Type == EquipType.Hair).Select(r => r.ItemCode).Distinct().ToList();
        Assert.Equal(expected, items.Select(i => i.ItemCode));
        // The icon carries the item code as its name, and an item without an icon fails here
        // because its name reads as null.
        Assert.All(items, i => Assert.Equal(i.ItemCode, i.VisualSprite?.Name));
    }

    /// <summary>
    /// The values are offsets in ticks from the server's time. Both ends belong to the window: 0
    /// and 0 shows the badge at a single instant, -1 and 0 still shows it at the end, while a start
    /// one tick ahead or an end one tick ago hides it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 5, false)]
    [InlineData(-5, -1, false)]
    public void A_badge_window_is_open_at_both_of_its_ends(long startTicksFromNow, long endTicksFromNow, bool shown)
    {
        var badge = Store.EquipSuperscriptsSetting.First(b => !string.IsNullOrEmpty(b.ItemCode));
        var now = Store.ServerTimestampNow.ToUniversalTime();

        var sprite = Await(EquipAssetService.GetDisplaySuperscriptSprite(badge.ItemCode,
            now.AddTicks(startTicksFromNow), now.AddTicks(endTicksFromNow)));

        Assert.Equal(shown, sprite != null);
        // The picture is stored only when the badge is shown, so a closed window leaves no entry.
        Assert.Equal(shown, Store.SuperscriptSprites.ContainsKey(badge.ItemCode!));
    }

    [Fact]
    public void Without_a_badge_named_new_in_any_case_nothing_is_new_and_the_new_list_is_left_alone()
    {
        // Renames every badge that the lookup for new could find, whatever its letter case.
        foreach (var badge in Store.EquipSuperscriptsSetting.Where(b => string.Equals(b.Name, "new", StringComparison.OrdinalIgnoreCase)))
            badge.Name = "fresh";
        var earlier = new List<EquipItemModel> { new() { ItemCode = "kept" } };
        Store.NewSuperscriptEquipItems = earlier;

        Run(EquipAssetService.GenerateNewEquipItemsByType());

        // The same list object must remain: without a new badge the method leaves the list
        // untouched instead of emptying it.
        Assert.Same(earlier, Store.NewSuperscriptEquipItems);
        Assert.DoesNotContain(ItemsOf(EquipType.Tshirt), i => i.IsNewAsset);
    }

    [Fact]
    public void A_new_badge_that_no_item_carries_in_an_open_window_empties_the_new_list()
    {
        Store.NewSuperscriptEquipItems = [new EquipItemModel { ItemCode = "stale" }];
        // Moves the server's time past the windows of the seeded items. The badge itself still
        // exists, so this time the stale list is emptied, not left alone.
        Store.ServerTimestampNow = new DateTime(2199, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Run(EquipAssetService.GenerateNewEquipItemsByType());

        Assert.Empty(Store.NewSuperscriptEquipItems);
    }

    [Fact]
    public void The_new_list_holds_every_new_item_with_an_icon_and_leaves_out_one_without()
    {
        var newBadge = Store.NewEquipSuperscriptRecord!;
        var model = Store.AllEquips.First(r => r.Type == EquipType.Shoes);
        // This item has the new badge and a window reaching from fifty years before the model's
        // creation to the latest possible date, so only its missing icon can keep it out.
        Store.AllEquips.Add(new EquipsRecord
        {
            Id = "equip-without-icon", ItemCode = "SEx000000000", Type = EquipType.Shoes, Rarity = 1,
            RoutineSuperscriptId = newBadge.ItemCode, RoutineStartedAt = model.CreatedAt.AddYears(-50), RoutineEndedAt = DateTime.MaxValue,
        });

        Run(EquipAssetService.GenerateNewEquipItemsByType());

        var items = Store.NewSuperscriptEquipItems;
        // Needed because the check on all items below would pass on an empty list.
        Assert.NotEmpty(items);
        Assert.DoesNotContain(items, i => i.ItemCode == "SEx000000000");
        Assert.All(items, i =>
        {
            Assert.True(i.IsNewAsset);
            Assert.NotNull(i.VisualSprite);
            Assert.Equal(i.Record!.Type, i.EquipType);
        });
    }
}
