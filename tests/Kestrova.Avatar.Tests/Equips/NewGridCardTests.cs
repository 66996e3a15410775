using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>An item that also has a card in a "new" grid: that card is marked worn exactly while the outfit wears the item.</summary>
public class NewGridCardTests(EquipsCloudFixture cloud) : EquipsTest(cloud)
{
    // How the item goes on, and so how it comes off: by its button again, or by the type it conflicts with.
    public static TheoryData<string> Ways => new() { "an item", "a suit", "a conflicting type taken off" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_new_card_of_an_item_is_marked_while_the_item_is_worn(string way)
    {
        Prepare("soul-alice-nova", isTwin: false);
        Open();
        Run(EquipAssetService.GenerateNewEquipItemsByType());
        var type = way switch { "an item" => EquipType.Hat, "a suit" => EquipType.Suit, _ => EquipType.Skirt };
        var item = Grid(type).Buttons.Select(b => b.EquipItem!).First(i => i.IsNewAsset && !i.IsEquipped);
        var newGrid = NewGrid(EquipAssetService.GetEquipCategoryByEquipType(type));
        var card = newGrid.GetButtonByItemCode(item.ItemCode)!;
        Assert.False(card.Outline!.Enabled);

        Press(item);

        Assert.True(card.Outline.Enabled, $"{way}: the new card of {item.ItemCode} is not marked worn");
        Assert.Same(card, newGrid.CurrentEquippedbuttonDic[type]);

        Press(way == "a conflicting type taken off" ? Grid(EquipType.Trousers).Buttons.Select(b => b.EquipItem!).First(i => !i.IsEquipped) : item);

        Assert.False(Equips.selectedEquipsDict.ContainsKey(type));
        Assert.False(card.Outline.Enabled, $"{way}: the new card of {item.ItemCode} is still marked worn");
        Assert.False(newGrid.CurrentEquippedbuttonDic.ContainsKey(type));
    }
}
