/*
 * Pins the names, order and numbers of the shared enumerations, so that renaming, inserting or
 * reordering a member fails here before it can disagree with existing data. A deliberate change to
 * a member has to be made in these lists too.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Constants;

/// <summary>The numbers and names are shared with stored data and the asset store's labels.</summary>
public class EquipEnumerationsTests
{
    [Fact]
    public void Equip_types_keep_their_names_and_numbers()
    {
        string[] names =
        [
            "Skin", "Face", "Hair", "Eyes", "Eyebrow", "Nose", "Mouth", "Ears", "Moustache", "Hat", "Glasses",
            "Necklace", "Wrist", "Tshirt", "Coat", "Trousers", "Skirt", "Shoes", "Suit", "UnSupport",
        ];
        Assert.Equal(names, Enum.GetNames<EquipType>());
        // Twenty names take 0 to 19 without gaps, from Skin at 0 to UnSupport at 19. A member
        // inserted in the middle would shift each number after it.
        Assert.Equal(Enumerable.Range(0, 20), Enum.GetValues<EquipType>().Select(t => (int)t));
    }

    [Fact]
    public void Small_enumerations_keep_their_names_and_numbers()
    {
        Assert.Equal(["Facial", "Clothes"], Enum.GetNames<EquipCategory>());
        Assert.Equal(["Routine", "Serie", "UnSupport"], Enum.GetNames<EquipSuperScriptType>());
        Assert.Equal(["CL_HR_0", "CL_HR_6", "CL_SK", "CL_EB", "CL_EY", "CL_MT", "CL_MS"], Enum.GetNames<ColorSettingsCode>());
        Assert.Equal(["FullBody", "Head"], Enum.GetNames<PhotoType>());
        Assert.Equal(1, (int)AvatarOwnerType.user);
    }

    [Theory]
    [InlineData(AvatarOwnerType.soul, "soul")]
    [InlineData(AvatarOwnerType.user, "user")]
    public void Owner_type_text_is_the_stored_equipped_by_type(AvatarOwnerType owner, string stored)
    {
        // ToString gives the member's name, so its lower-case spelling is itself the stored text.
        Assert.Equal(stored, owner.ToString());
    }
}
