using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>The colour choices through the selection rules: a stand-by piece put back forgets its type's choice; what goes on is tinted with every
/// choice.</summary>
public class SelectionColourTests(EquipsCloudFixture cloud) : EquipsTest(cloud)
{
    private static readonly EquipSelectedColorRecord Chosen = new("123456", "123456", "123456");

    private static ColorsManager Colours => ColorsManager.GetInstance();

    private void OpenNova()
    {
        Prepare("soul-alice-nova", isTwin: false);
        Open();
    }

    [Theory]
    [InlineData("the button of a removable type with a stand-by piece")]
    [InlineData("the buy-list row of a type that may not stay bare")]
    public void Taking_an_item_off_for_its_stand_by_piece_forgets_the_types_colour_and_no_other(string how)
    {
        OpenNova();
        var type = how.StartsWith("the button", StringComparison.Ordinal) ? EquipType.Hair : EquipType.Eyes;
        var worn = Equips.selectedEquipsDict[type];
        if (type == EquipType.Hair)
            Equips.DefaultEquipAssets.Add(Pack.Bundles.Assets.Values.First(a => a.equipType == EquipType.Hair && a.name != worn.ItemCode));
        var standBy = Equips.DefaultEquipAssets.First(a => a!.equipType == type)!;
        var other = type == EquipType.Hair ? EquipType.Eyes : EquipType.Hair;
        Colours.ColorSelected(Chosen, type);
        Colours.ColorSelected(Chosen, other);

        if (type == EquipType.Hair) Press(Grid(type).GetButtonByItemCode(worn.ItemCode)!.EquipItem!);
        else Run(EquipAssetService.ChangeSelectedFromBuyList(worn, false));

        Assert.True(Draws(standBy.name, type), $"the stand-by {standBy.name} is not drawn");
        Assert.False(Colours.selectedColorsDict.ContainsKey(type), $"the {type} colour outlived the {type} taken off");
        Assert.Equal(Chosen, Colours.selectedColorsDict[other]);
    }

    // What goes on; the hair's choice is to be drawn again whatever it is.
    public static TheoryData<string> PutOn => new() { "another hair", "a hat", "a suit" };

    [Theory]
    [MemberData(nameof(PutOn))]
    public void Putting_on_a_piece_or_a_suit_tints_the_avatar_with_every_chosen_colour(string what)
    {
        OpenNova();
        var type = what switch { "another hair" => EquipType.Hair, "a hat" => EquipType.Hat, _ => EquipType.Suit };
        // A grid that opens records its worn item's saved colours, so it opens before the choice.
        var grid = Grid(type);
        Colours.ColorSelected(Chosen, EquipType.Hair);
        EngineRuntime.RunFrames(2);
        var hairSlots = Pack.Hook(EquipType.Hair).slotsToColor;
        var tint = ColorsManager.ParseColorCode(Chosen.ColorBottom);
        Assert.All(hairSlots, slot => Assert.Equal(tint, Stage.Slot(slot).Color));
        // Something drew over the tint since it was chosen.
        foreach (var slot in hairSlots) Stage.Slot(slot).Color = Color.White;
        var worn = Equips.selectedEquipsDict[EquipType.Hair].ItemCode;

        Press(grid.Buttons.Select(b => b.EquipItem!).First(i => !i.IsEquipped && i.ItemCode != worn));
        EngineRuntime.RunFrames(2);

        Assert.All(hairSlots, slot => Assert.Equal(tint, Stage.Slot(slot).Color));
        Assert.Equal(Chosen, Equips.selectedEquipsDict[EquipType.Hair].SelectedColor);
    }
}
