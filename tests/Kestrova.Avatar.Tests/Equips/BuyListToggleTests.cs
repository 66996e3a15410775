using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>A buy-list row switched on, off and on again: each time the outfit, the avatar and the items' flags follow the toggle.</summary>
public class BuyListToggleTests(EquipsCloudFixture cloud) : EquipsTest(cloud)
{
    [Theory]
    [InlineData(EquipType.Tshirt)] // may not stay bare: its stand-by piece comes back
    [InlineData(EquipType.Skirt)] // in conflict with the trousers worn
    [InlineData(EquipType.Glasses)] // left bare
    public void A_row_toggled_on_off_and_on_again_wears_and_takes_off_its_item_each_time(EquipType type)
    {
        Prepare("soul-alice-nova", isTwin: false);
        Open();
        var fallback = Equips.DefaultEquipAssets.FirstOrDefault(a => a!.equipType == type);
        var mandatory = !Equips.EquipTypesCanUnequip.Contains(type);
        Assert.Equal(mandatory, fallback != null);
        var button = Grid(type).Buttons.First(b => !b.EquipItem!.IsEquipped && b.EquipItem.ItemCode != fallback?.name);
        var row = Await(EquipAssetService.GetEquipAsset(button.EquipItem!));
        var trousers = Grid(EquipType.Trousers).Buttons.Select(b => b.EquipItem!).First(i => i.IsEquipped);

        foreach (var round in new[] { "first", "again" })
        {
            Run(EquipAssetService.ChangeSelectedFromBuyList(row, true));

            Assert.True(row.IsEquipped && button.EquipItem!.IsEquipped, $"{round}: the flags did not follow the toggle on");
            Assert.Equal(row.ItemCode, Equips.selectedEquipsDict[type].ItemCode);
            Assert.True(Draws(row.ItemCode, type), $"{round}: {row.ItemCode} is not drawn");
            if (type == EquipType.Skirt)
            {
                Assert.False(Equips.selectedEquipsDict.ContainsKey(EquipType.Trousers), $"{round}: the trousers stayed in the outfit");
                Assert.False(Draws(trousers.ItemCode, EquipType.Trousers), $"{round}: the trousers are still drawn");
                Assert.False(trousers.IsEquipped);
            }

            Run(EquipAssetService.ChangeSelectedFromBuyList(row, false));

            Assert.False(row.IsEquipped || button.EquipItem!.IsEquipped, $"{round}: the flags did not follow the toggle off");
            Assert.False(Equips.selectedEquipsDict.ContainsKey(type));
            Assert.False(Draws(row.ItemCode, type), $"{round}: {row.ItemCode} is still drawn");
            if (mandatory) Assert.True(Draws(fallback!.name, type), $"{round}: the stand-by {fallback.name} is not drawn");
            else Assert.True(IsBare(type), $"{round}: {type} is not bare");

            // The trousers go back on between the rounds, so that the skirt's row has them to take off again.
            if (type == EquipType.Skirt && round == "first") Press(trousers);
        }
    }
}
