using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

public class SelectionTests : EquipsTest
{
    public SelectionTests(EquipsCloudFixture cloud) : base(cloud)
    {
    }

    private void OpenNova()
    {
        Prepare("soul-alice-nova", isTwin: false);
        Open();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Putting_on_a_skirt_takes_the_selected_trousers_off(bool trousersTabOpened)
    {
        OpenNova();
        var trousers = Equips.selectedEquipsDict[EquipType.Trousers];
        var trousersGrid = Grid(EquipType.Trousers, enabled: trousersTabOpened);
        var trousersButton = trousersGrid.GetButtonByItemCode(trousers.ItemCode);
        Assert.Equal(trousersTabOpened, trousersButton?.Outline?.Enabled == true);
        var skirt = Grid(EquipType.Skirt).Buttons.First().EquipItem!;

        Press(skirt);

        Assert.Equal(skirt.ItemCode, Equips.selectedEquipsDict[EquipType.Skirt].ItemCode);
        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Trousers));
        Assert.True(Draws(skirt.ItemCode, EquipType.Skirt));
        Assert.False(Draws(trousers.ItemCode, EquipType.Trousers));
        if (trousersTabOpened)
        {
            Assert.False(trousersButton!.Outline!.Enabled);
            Assert.False(trousersButton.EquipItem!.IsEquipped);
            Assert.Empty(trousersGrid.CurrentEquippedbuttonDic);
        }
    }

    [Fact]
    public void A_skirt_takes_off_a_whole_suit_of_shirt_and_trousers()
    {
        OpenNova();
        var suitAsset = Pack.Bundles.Assets.Values.First(a => a.equipType == EquipType.Suit
            && a.SuitEquipAssets.Any(p => p.equipType == EquipType.Trousers) && a.SuitEquipAssets.Any(p => p.equipType == EquipType.Tshirt));
        var suit = Grid(EquipType.Suit).GetButtonByItemCode(suitAsset.name)!.EquipItem!;
        Press(suit);
        var shirtPiece = suitAsset.SuitEquipAssets.First(p => p.equipType == EquipType.Tshirt);
        Assert.True(Draws(shirtPiece.name, EquipType.Tshirt));

        Press(Grid(EquipType.Skirt).Buttons.First().EquipItem!);

        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Suit));
        Assert.All(suitAsset.SuitEquipAssets, p => Assert.False(Draws(p.name, p.equipType)));
        Assert.Equal(Pack.Empty.Texture.Name, Stage.Shows(Pack.Hook(EquipType.Tshirt).slotsToEquip[0]));
    }

    [Fact]
    public void A_second_suit_takes_the_first_off_whole_for_every_pair_of_the_demo_suits()
    {
        // An alpha user: the catalogue shows her every suit, unreleased ones too.
        Prepare("soul-carol-twin", isTwin: true, uid: "user-carol");
        Open();
        var grid = Grid(EquipType.Suit);
        var suits = Pack.Bundles.Assets.Values.Where(a => a.equipType == EquipType.Suit).OrderBy(a => a.name).ToList();
        Assert.True(suits.Count >= 2);
        var item = suits.ToDictionary(s => s, s => grid.GetButtonByItemCode(s.name)!.EquipItem!);

        foreach (var first in suits)
            foreach (var second in suits.Where(s => s != first))
            {
                Press(item[first]);
                Press(item[second]);
                var pair = $"{first.name} then {second.name}";

                Assert.Equal(second.name, Equips.selectedEquipsDict[EquipType.Suit].ItemCode);
                Assert.True(item[second].IsEquipped && !item[first].IsEquipped, pair);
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
                Assert.False(!Bare(EquipType.Skirt) && !Bare(EquipType.Trousers), $"{pair}: a skirt and trousers are both drawn");

                Press(item[second]);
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

        Assert.Contains($"Equip {shirt.ItemCode} in type Tshirt can not unequip.", LogSink.Messages());
        Assert.Equal(shirt.ItemCode, Equips.selectedEquipsDict[EquipType.Tshirt].ItemCode);
        Assert.True(button.EquipItem!.IsEquipped);
        Assert.True(button.Outline!.Enabled);
        Assert.True(Draws(shirt.ItemCode, EquipType.Tshirt));
    }

    [Fact]
    public void A_removable_type_without_a_default_is_left_bare()
    {
        OpenNova();
        Assert.DoesNotContain(Equips.DefaultEquipAssets, a => a!.equipType == EquipType.Glasses);
        var glasses = Equips.selectedEquipsDict[EquipType.Glasses];
        var button = Grid(EquipType.Glasses).GetButtonByItemCode(glasses.ItemCode)!;

        Press(button.EquipItem!);

        Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Glasses));
        Assert.False(button.Outline!.Enabled);
        Assert.All(Pack.Hook(EquipType.Glasses).slotsToEquip, slot => Assert.Equal(Pack.Empty.Texture.Name, Stage.Shows(slot)));
    }

    [Fact]
    public void Opening_with_a_skirt_and_trousers_draws_the_trousers_only()
    {
        Prepare("soul-alice-nova", isTwin: false);
        var skirt = Store.AllEquips.First(r => r.Type == EquipType.Skirt);
        Store.AllEquippedEquipsCols.Add(new EquipsCollectionRecord { Id = "worn-skirt", EquipId = skirt.Id, EquippedById = "soul-alice-nova" });

        Open();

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

        Assert.Empty(Equips.selectedEquipsDict);
        Assert.All(Opening.equipAssetSOs, b => Assert.Contains("Initial Equiped " + b!.name, LogSink.Messages()));
        var mandatoryDefaults = Equips.DefaultEquipAssets.Where(a => !Equips.EquipTypesCanUnequip.Contains(a!.equipType)).ToList();
        Assert.NotEmpty(mandatoryDefaults);
        Assert.All(mandatoryDefaults, d => Assert.True(Draws(d!.name, d.equipType), $"{d.name} is not drawn"));
    }

    [Fact]
    public void The_opening_outfit_is_drawn_as_saved_and_every_item_goes_on_and_off_through_its_button()
    {
        PrepareAlice();
        Open();
        foreach (var (type, item) in Equips.selectedEquipsDict)
            if (type != EquipType.Suit && item.EquipAsset!.sprites.Any(s => s != null))
                Assert.True(Draws(item.ItemCode, type), $"the saved {type} {item.ItemCode} is not drawn");

        foreach (var type in Equips.FacialEquipType.Concat(Equips.ClothesEquipType).Where(t => t != EquipType.Skin))
        {
            foreach (var button in Grid(type).Buttons.ToList())
            {
                var item = button.EquipItem!;
                if (!item.IsEquipped) Press(item);
                Assert.Equal(item.ItemCode, Equips.selectedEquipsDict[type].ItemCode);
                Assert.True(button.Outline!.Enabled, $"{item.ItemCode} is not outlined");
                if (type != EquipType.Suit) Assert.True(Draws(item.ItemCode, type) || item.Record!.Type != type, $"{item.ItemCode} is not drawn");

                Press(item);
                Assert.Equal(Equips.EquipTypesCanUnequip.Contains(type), !Equips.selectedEquipsDict.ContainsKey(type));
            }
        }
    }

    private bool Bare(EquipType type) =>
        Pack.Hook(type).slotsToEquip.All(slot => Stage.Shows(slot) is null || Stage.Shows(slot) == Pack.Empty.Texture.Name);
}
