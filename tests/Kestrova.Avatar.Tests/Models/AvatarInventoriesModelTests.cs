/*
 * Checks how AvatarInventoriesModel picks AvatarPhotoPath from the user's and the soul's records.
 * The choice depends on whose entry it is, whom it is displayed as, and whether that one's photo
 * is uploaded. The constructor computes the path, and HandleAvatarPhotoPath computes it again
 * after a change. When no photo qualifies the path is the empty string, not null.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Models;

public class AvatarInventoriesModelTests
{
    private const string UserPhoto = "souls/body_photo/user.png";
    private const string SoulPhoto = "souls/body_photo/soul.png";

    /// <summary>
    /// There is no fallback from one photo to the other: in the second row the user is displayed
    /// without an upload, and the path stays empty although the soul's photo is uploaded. In the
    /// fourth row both are uploaded, and the display type soul selects the soul's.
    /// </summary>
    [Theory]
    // user shown as the user
    [InlineData(AvatarOwnerType.user, AvatarOwnerType.user, true, true, true, false, UserPhoto)]
    [InlineData(AvatarOwnerType.user, AvatarOwnerType.user, true, false, true, true, "")]
    [InlineData(AvatarOwnerType.user, AvatarOwnerType.user, false, false, true, true, "")]
    // user shown through the twin soul: the user's own upload does not count
    [InlineData(AvatarOwnerType.user, AvatarOwnerType.soul, true, true, true, true, SoulPhoto)]
    [InlineData(AvatarOwnerType.user, AvatarOwnerType.soul, true, true, true, false, "")]
    [InlineData(AvatarOwnerType.user, AvatarOwnerType.soul, true, true, false, false, "")]
    // a soul's entry always shows the soul, whatever it is displayed as
    [InlineData(AvatarOwnerType.soul, AvatarOwnerType.soul, false, false, true, true, SoulPhoto)]
    [InlineData(AvatarOwnerType.soul, AvatarOwnerType.user, true, true, true, true, SoulPhoto)]
    [InlineData(AvatarOwnerType.soul, AvatarOwnerType.soul, true, true, true, false, "")]
    [InlineData(AvatarOwnerType.soul, AvatarOwnerType.soul, true, true, false, false, "")]
    // owner numbers outside the enumeration leave the path empty
    [InlineData((AvatarOwnerType)7, AvatarOwnerType.user, true, true, true, true, "")]
    public void Photo_path_comes_from_whoever_is_displayed_once_uploaded(
        AvatarOwnerType avatarType, AvatarOwnerType displayType,
        bool hasUser, bool userUploaded, bool hasSoul, bool soulUploaded, string expectedPath)
    {
        // A missing owner is passed as a null record, which the model must accept without
        // throwing.
        var user = hasUser ? new UsersRecord { AvatarPhotoPath = UserPhoto, IsAvatarPhotoUploaded = userUploaded } : null;
        var soul = hasSoul ? new SoulsRecord { AvatarPhotoPath = SoulPhoto, IsAvatarPhotoUploaded = soulUploaded } : null;

        var model = new AvatarInventoriesModel(user, soul, avatarType, hasSoul, displayType, []);

        Assert.Equal(expectedPath, model.AvatarPhotoPath);
    }

    [Fact]
    public void An_uploaded_record_without_a_path_gives_the_empty_path()
    {
        var user = new UsersRecord { IsAvatarPhotoUploaded = true };

        // Null for the collection is accepted too and becomes an empty one, as the last assertion
        // shows.
        var model = new AvatarInventoriesModel(user, null, AvatarOwnerType.user, false, AvatarOwnerType.user, null);

        Assert.Equal("", model.AvatarPhotoPath);
        Assert.Empty(model.EquipsCollection);
    }

    [Fact]
    public void Recomputing_after_the_display_changes_follows_the_new_choice()
    {
        var user = new UsersRecord { AvatarPhotoPath = UserPhoto, IsAvatarPhotoUploaded = true };
        var soul = new SoulsRecord { AvatarPhotoPath = SoulPhoto, IsAvatarPhotoUploaded = true };
        var model = new AvatarInventoriesModel(user, soul, AvatarOwnerType.user, true, AvatarOwnerType.user, []);

        // The new display type must be set before the recomputation, which reads it; the path then
        // moves from the user's photo to the soul's.
        model.DisplayAvatarType = AvatarOwnerType.soul;
        model.HandleAvatarPhotoPath();

        Assert.Equal(SoulPhoto, model.AvatarPhotoPath);
    }
}
