/*
 * Checks the default outfit table from GenerateRandomDefaultEquips, whose cells are partly fixed
 * and partly drawn at random, and the GetRandomItem helper. Fixed cells are compared exactly after
 * the random ones are masked out; random cells are sampled over many tables and the codes seen are
 * compared with the full expected set.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Assets;

public class RandomDefaultEquipsTests : EngineTest
{
    private static AssetDeliveryService Service => AssetDeliveryService.GetInstance();

    [Fact]
    public void The_table_has_the_ten_rows_in_order_with_its_fixed_cells()
    {
        var table = Service.GenerateRandomDefaultEquips();

        // Keys are compared as a sequence, so the order in which the table enumerates its rows
        // matters as well as its content.
        Assert.Equal(
            [EquipType.Hair, EquipType.Face, EquipType.Skin, EquipType.Eyebrow, EquipType.Eyes, EquipType.Nose, EquipType.Mouth,
             EquipType.Tshirt, EquipType.Trousers, EquipType.Shoes],
            table.Keys);
        Assert.All(table, row => Assert.Equal(row.Key, row.Value.EquipType));
        // Null marks a masked random cell, while "" is a real expected value. Skin reads ("",
        // null): its item code is always empty and its colour is drawn. Eyes reads (null, null)
        // because both cells are drawn.
        Assert.Equal(
            [("HRp230201035", null), ("FSn230130002", ""), ("", null), ("EBn230130010", null), (null, null), ("NSn230130002", ""),
             ("MTn230130011", "MT019"), ("TSn230130024", ""), ("TRn230201008", ""), ("SEn230202005", "")],
            table.Values.Select(r =>
                (Fixed(r.ItemCode, r.EquipType == EquipType.Eyes),
                Fixed(r.ColorCode, r.EquipType is EquipType.Hair or EquipType.Skin or EquipType.Eyebrow or EquipType.Eyes))));
    }

    [Fact]
    public void Every_random_cell_draws_from_its_four_codes_and_each_code_comes_up()
    {
        var seen = new Dictionary<string, HashSet<string>>();
        // With four equally likely codes, the chance that a given one is missing after 400 draws
        // is 0.75^400, about 1 in 10^50, so the test does not fail by bad luck.
        for (var i = 0; i < 400; i++)
        {
            var table = Service.GenerateRandomDefaultEquips();
            Add(seen, "hair colour", table[EquipType.Hair].ColorCode!);
            Add(seen, "skin colour", table[EquipType.Skin].ColorCode!);
            Add(seen, "eyebrow colour", table[EquipType.Eyebrow].ColorCode!);
            Add(seen, "eyes", table[EquipType.Eyes].ItemCode!);
            Add(seen, "eyes colour", table[EquipType.Eyes].ColorCode!);
        }

        // A HashSet promises no order, so the codes are sorted first. Equality then fails both for
        // a code that never came up and for one outside the four.
        Assert.Equal(["HR001", "HR006", "HR019", "HR025"], seen["hair colour"].Order());
        Assert.Equal(["SK001", "SK006", "SK010", "SK014"], seen["skin colour"].Order());
        Assert.Equal(["EB006", "EB022", "EB045", "EB057"], seen["eyebrow colour"].Order());
        Assert.Equal(["EYn230130002", "EYn230206011", "EYn230206012", "EYn230206014"], seen["eyes"].Order());
        Assert.Equal(["EY008", "EY025", "EY057", "EY069"], seen["eyes colour"].Order());
    }

    [Fact]
    public void Each_call_builds_a_new_table()
    {
        // A shared table would let one caller's changes show up in another's outfit.
        Assert.NotSame(Service.GenerateRandomDefaultEquips(), Service.GenerateRandomDefaultEquips());
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "only" }, "only")]
    public void A_random_item_of_an_empty_list_is_empty_and_of_one_item_is_that_item(string[] items, string expected)
    {
        // The same items go in as an array and as a List, so both kinds of argument must give the
        // same answer.
        Assert.Equal(expected, Service.GetRandomItem(items));
        Assert.Equal(expected, Service.GetRandomItem(items.ToList()));
    }

    [Fact]
    public void A_random_item_of_no_list_is_empty()
    {
        Assert.Equal("", Service.GetRandomItem(null!));
    }

    // Random cells read as null so the fixed ones can be compared as a table.
    private static string? Fixed(string? value, bool random) => random ? null : value;

    private static void Add(Dictionary<string, HashSet<string>> seen, string cell, string value)
    {
        // The chained assignment stores the new set in the dictionary and in the local at once, so
        // the add below works for a first value too.
        if (!seen.TryGetValue(cell, out var set)) seen[cell] = set = new HashSet<string>();
        set.Add(value);
    }
}
