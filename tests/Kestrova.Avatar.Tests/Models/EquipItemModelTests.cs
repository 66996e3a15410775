/*
 * Checks how the EquipItemModel constructor combines a catalogue record with the arguments
 * describing one wearer's copy. Price, code, skin type and the free, default and discount flags
 * come from the record; ownership, wearing, colour and pictures come from the arguments.
 * MakeSprite and HairRecord are internal because the EquipAssetItemModel tests build their entries
 * with them too.
 */
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Models;

public class EquipItemModelTests
{
    /// <summary>
    /// Each call gives a new sprite, so the Assert.Same checks can tell one picture from another
    /// with the same name.
    /// </summary>
    internal static Sprite MakeSprite(string name) => Sprite.FromTexture(new Texture2D(2, 2, name: name));

    /// <summary>
    /// The defaults describe a paid, discounted item: rarity 2 is not free, and the current price
    /// 30 differs from the original 50, so a test can see which price was taken.
    /// </summary>
    internal static EquipsRecord HairRecord(long rarity = 2, long currentPrice = 30) => new()
    {
        ItemCode = "HRp230201035",
        Type = EquipType.Hair,
        Rarity = rarity,
        CurrentPrice = currentPrice,
        OriginalPrice = 50,
        IsDefault = true,
        IsDiscount = true,
        SkinType = "nude_underwear",
    };

    [Fact]
    public void Free_item_still_shows_its_list_price_in_the_catalogue()
    {
        var model = new EquipItemModel(EquipType.Hair, HairRecord(rarity: 0, currentPrice: 30), "", false, false,
            default, null, null, null, false);

        // Rarity 0 alone makes the item free; ActualPrice still reads 30 and is not zeroed, so
        // code that charges must look at IsFree as well.
        Assert.True(model.IsFree);
        Assert.Equal(30, model.ActualPrice);
    }

    [Fact]
    public void Constructor_takes_item_state_from_the_record_and_the_wearing_from_the_arguments()
    {
        var record = HairRecord();
        var colour = new EquipSelectedColorRecord("HR001", "HR002", "HR003");
        var icon = MakeSprite("icon");

        var model = new EquipItemModel(EquipType.Hair, record, "copy-7", true, true, colour, icon, null, null, true);

        Assert.Equal(EquipType.Hair, model.EquipType);
        Assert.Equal("HRp230201035", model.ItemCode);
        Assert.False(model.IsFree);
        Assert.Equal(30, model.ActualPrice);
        Assert.Equal("copy-7", model.EquipCollectionId);
        // IsDefault and IsDiscount come from the record, the other three from the arguments; all
        // five must be true.
        Assert.True(model.IsEquipped && model.IsOwned && model.IsDefault && model.IsDiscount && model.IsNewAsset);
        Assert.False(model.IsColorChanged);
        Assert.Equal("nude_underwear", model.SkinType);
        Assert.Equal(colour, model.SelectedColor);
        Assert.Same(icon, model.VisualSprite);
        Assert.Same(record, model.Record);
    }

    /// <summary>
    /// All four combinations are tried, so that neither flag can depend on the other side's
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Badge_display_flags_follow_the_presence_of_their_pictures(bool hasLeft, bool hasRight)
    {
        var left = hasLeft ? MakeSprite("serie") : null;
        var right = hasRight ? MakeSprite("routine") : null;

        var model = new EquipItemModel(EquipType.Hair, HairRecord(), "", false, false, default, null, left, right, false);

        Assert.Equal(hasLeft, model.DisplayLeftSuperscript);
        // When no picture was given, both sides are null and Assert.Same passes, so this covers
        // the empty case too.
        Assert.Same(left, model.LeftSuperscriptSprite);
        Assert.Equal(hasRight, model.DisplayRightSuperscript);
        Assert.Same(right, model.RightSuperscriptSprite);
    }

    [Fact]
    public void A_plain_model_starts_empty()
    {
        var model = new EquipItemModel();

        Assert.Null(model.ItemCode);
        Assert.Null(model.Record);
        // Reading ColorTop also shows that SelectedColor can be used on a plain model without a
        // null check.
        Assert.Null(model.SelectedColor.ColorTop);
        Assert.False(model.IsFree || model.IsOwned || model.IsEquipped || model.DisplayLeftSuperscript);
        Assert.Equal(0, model.ActualPrice);
    }

    [Fact]
    public void A_missing_record_is_refused()
    {
        // The record supplies the item's state, so the constructor must refuse null at once.
        Assert.Throws<ArgumentNullException>(() =>
            new EquipItemModel(EquipType.Hair, null!, "", false, false, default, null, null, null, false));
    }
}
