/*
 * Checks the copy that EquipAssetItemModel makes of a catalogue EquipItemModel when an item is
 * worn. Item state carries over, badges and the new mark are dropped, and the record and picture
 * are shared by reference. The selected colour is separate, so recolouring the copy does not reach
 * the catalogue.
 */
using KestrovaXU3D.Assets.Scripts.Constants;
using static Kestrova.Avatar.Tests.Models.EquipItemModelTests;

namespace Kestrova.Avatar.Tests.Models;

public class EquipAssetItemModelTests
{
    /// <summary>
    /// Every badge and flag the copy should drop is switched on here, so a false or null in the
    /// copy cannot simply be inherited from the source.
    /// </summary>
    private static EquipItemModel BadgedCatalogueEntry()
    {
        var entry = new EquipItemModel(EquipType.Hair, HairRecord(), "copy-7", true, true,
            new EquipSelectedColorRecord("HR001", "HR002", "HR003"), MakeSprite("icon"),
            MakeSprite("serie"), MakeSprite("routine"), isNewAsset: true);
        // Set afterwards because the constructor takes no such argument and leaves the flag false.
        entry.IsColorChanged = true;
        return entry;
    }

    [Fact]
    public void Worn_copy_of_a_catalogue_entry_shows_no_badges()
    {
        var worn = new EquipAssetItemModel(BadgedCatalogueEntry());

        Assert.False(worn.DisplayLeftSuperscript);
        Assert.False(worn.DisplayRightSuperscript);
        Assert.Null(worn.LeftSuperscriptSprite);
        Assert.Null(worn.RightSuperscriptSprite);
        Assert.False(worn.IsNewAsset);
    }

    [Fact]
    public void Copy_keeps_the_item_state_and_the_shared_record()
    {
        var entry = BadgedCatalogueEntry();
        var asset = new EquipAssetSO { name = "HRp230201035", equipType = EquipType.Hair };

        var worn = new EquipAssetItemModel(entry, asset);

        Assert.Equal(
            (entry.ItemCode, entry.ActualPrice, entry.EquipCollectionId, entry.EquipType, entry.IsColorChanged,
                entry.IsDefault, entry.IsDiscount, entry.IsEquipped, entry.IsFree, entry.IsOwned, entry.SkinType),
            (worn.ItemCode, worn.ActualPrice, worn.EquipCollectionId, worn.EquipType, worn.IsColorChanged,
                worn.IsDefault, worn.IsDiscount, worn.IsEquipped, worn.IsFree, worn.IsOwned, worn.SkinType));
        // Same, not Equal: both models hold one record object, so a change made to it through
        // either is seen by the other.
        Assert.Same(entry.Record, worn.Record);
        Assert.Same(entry.VisualSprite, worn.VisualSprite);
        Assert.Equal(entry.SelectedColor, worn.SelectedColor);
        Assert.Same(asset, worn.EquipAsset);
    }

    [Fact]
    public void Recolouring_the_worn_copy_leaves_the_catalogue_entry_alone()
    {
        var entry = BadgedCatalogueEntry();
        var worn = new EquipAssetItemModel(entry);

        var recoloured = worn.SelectedColor;
        recoloured.ColorTop = "HR009";
        // Assigning the edited colour back is what recolours the worn copy; the assertions then
        // expect HR009 there and still HR001 in the entry.
        worn.SelectedColor = recoloured;

        Assert.Equal("HR001", entry.SelectedColor.ColorTop);
        Assert.Equal("HR009", worn.SelectedColor.ColorTop);
    }

    [Fact]
    public void Copy_from_nothing_is_refused()
    {
        // Assert.Throws accepts only this exact exception type, so a NullReferenceException from
        // reading the missing source would fail the test.
        Assert.Throws<ArgumentNullException>(() => new EquipAssetItemModel(null!));
    }
}
