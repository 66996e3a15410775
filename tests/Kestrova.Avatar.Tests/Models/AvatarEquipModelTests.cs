/*
 * Checks the two conversions of AvatarEquipModel: ToMap, which turns an entry into a keyed map,
 * and ToStarCount, which narrows a 64-bit price to an int.
 */
namespace Kestrova.Avatar.Tests.Models;

public class AvatarEquipModelTests
{
    [Fact]
    public void Map_of_an_unowned_uncoloured_item_lists_every_key_in_order()
    {
        var entry = new AvatarEquipModel("equips/eq-1", "", 30, isNotChange: false, isBuy: true, isFree: false,
            isChangeColor: false, colorTop: "HR001", colorMid: null, colorBottom: null, AvatarEquipModel.SingleType);

        var map = entry.ToMap();

        // The comparison goes element by element, so a moved, missing or extra key fails it.
        Assert.Equal(
            ["equip_path", "equip_collection_id", "star_count", "is_not_change", "is_buy", "is_free",
                "is_change_color", "color_top", "color_mid", "color_bottom", "type"],
            map.Keys);
        Assert.Equal("equips/eq-1", map["equip_path"]);
        Assert.Equal("", map["equip_collection_id"]);
        Assert.IsType<int>(map["star_count"]);
        Assert.Equal(30, map["star_count"]);
        Assert.Equal(true, map["is_buy"]);
        Assert.Equal(false, map["is_change_color"]);
        Assert.Equal("HR001", map["color_top"]);
        // A null colour must keep its key with a null value; checking the key first tells that
        // from a key left out.
        Assert.True(map.ContainsKey("color_mid"));
        Assert.Null(map["color_mid"]);
        Assert.Equal("single", map["type"]);
    }

    [Fact]
    public void Each_map_is_a_new_one()
    {
        var entry = new AvatarEquipModel("equips/eq-1", "", 0, false, false, true, false, null, null, null, "single");

        var first = entry.ToMap();
        // If ToMap handed out a shared dictionary, this write would show up in the next call.
        first["type"] = "changed";

        Assert.Equal("single", entry.ToMap()["type"]);
    }

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(30L, 30)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5L, -5)]
    public void Prices_that_fit_become_star_counts(long price, int expected)
    {
        Assert.Equal(expected, AvatarEquipModel.ToStarCount(price));
    }

    /// <summary>
    /// An unchecked cast would turn 2147483648 into -2147483648 and long.MaxValue into -1, so the
    /// conversion has to throw OverflowException.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue + 1L)]
    [InlineData(int.MinValue - 1L)]
    [InlineData(long.MaxValue)]
    public void Prices_beyond_32_bits_fail_instead_of_wrapping(long price)
    {
        Assert.Throws<OverflowException>(() => AvatarEquipModel.ToStarCount(price));
    }
}
