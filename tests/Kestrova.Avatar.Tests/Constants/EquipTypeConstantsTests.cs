/*
 * Checks the table that maps two-letter item prefixes to equip types: its order, its coverage, its
 * exact matching and its protection against writes. A new equip type needs a prefix in the table
 * and an entry in the expected order here.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Constants;

public class EquipTypeConstantsTests
{
    [Fact]
    public void Prefix_table_lists_every_slot_but_skin_in_its_fixed_order()
    {
        string[] expectedOrder =
            ["CT", "ER", "EB", "EY", "FS", "GS", "HR", "HT", "MT", "MS", "NL", "NS", "SE", "SR", "TR", "TS", "WR", "SU"];

        // The sequences are compared in order, so moving an entry fails even if its mapping stays
        // right.
        Assert.Equal(expectedOrder, EquipTypeConstants.EquipTypeByPrefix.Keys);
        var slots = Enum.GetValues<EquipType>().Where(t => t is not EquipType.Skin and not EquipType.UnSupport);
        // Sorting both sides leaves only coverage to compare: 18 types against 18 values, so a
        // missing or doubled type fails.
        Assert.Equal(slots.Order(), EquipTypeConstants.EquipTypeByPrefix.Values.Order());
    }

    [Theory]
    [InlineData("HR", EquipType.Hair)]
    [InlineData("SU", EquipType.Suit)]
    [InlineData("TS", EquipType.Tshirt)]
    [InlineData("MS", EquipType.Moustache)]
    [InlineData("MT", EquipType.Mouth)]
    public void Prefix_finds_its_type(string prefix, EquipType expected)
    {
        Assert.Equal(expected, EquipTypeConstants.EquipTypeByPrefix[prefix]);
    }

    /// <summary>
    /// Keys match whole and by case, so an item code such as HRp230201035 must be cut to its prefix
    /// before the lookup.
    /// </summary>
    [Theory]
    [InlineData("SK")]
    [InlineData("hr")]
    [InlineData("HRp230201035")]
    [InlineData("")]
    public void Texts_that_are_not_a_listed_prefix_find_nothing(string text)
    {
        Assert.False(EquipTypeConstants.EquipTypeByPrefix.ContainsKey(text));
    }

    [Fact]
    public void Prefix_table_cannot_be_changed_by_its_users()
    {
        var asDictionary = Assert.IsAssignableFrom<IDictionary<string, EquipType>>(EquipTypeConstants.EquipTypeByPrefix);
        Assert.Throws<NotSupportedException>(() => asDictionary["SK"] = EquipType.Skin);
    }
}
