using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One avatar offered in a world's dressing room.</summary>
public class AvatarInventoriesModel
{
    public AvatarInventoriesModel(
        UsersRecord? userRecord,
        SoulsRecord? ugcReocrd,
        AvatarOwnerType avatarType,
        bool hasTwin,
        AvatarOwnerType displayAvatarType,
        List<EquipsCollectionRecord>? equipsCollection)
    {
        UserRecord = userRecord;
        UGCRecord = ugcReocrd;
        AvatarType = avatarType;
        HasTwin = hasTwin;
        DisplayAvatarType = displayAvatarType;
        EquipsCollection = equipsCollection ?? [];
        HandleAvatarPhotoPath();
    }

    /// <summary>Set only for the user's own entry.</summary>
    public UsersRecord? UserRecord { get; set; }

    /// <summary>The soul shown; for the user's own entry, the user's twin when there is one.</summary>
    public SoulsRecord? UGCRecord { get; set; }

    public AvatarOwnerType AvatarType { get; set; }
    public bool HasTwin { get; set; }

    /// <summary>Whose picture stands for the entry: a user may be shown through the twin's photo.</summary>
    public AvatarOwnerType DisplayAvatarType { get; set; }

    /// <summary>Storage path of the picture; empty when there is none to show.</summary>
    public string AvatarPhotoPath { get; set; } = "";

    public List<EquipsCollectionRecord> EquipsCollection { get; set; }

    /// <summary>
    /// Picks the photo of whoever is displayed. A path alone is not enough: it is only trusted once
    /// the upload is confirmed, otherwise the card would try to download a picture that is not there.
    /// </summary>
    public void HandleAvatarPhotoPath()
    {
        AvatarPhotoPath = "";

        if (AvatarType == AvatarOwnerType.user && DisplayAvatarType == AvatarOwnerType.user)
        {
            if (UserRecord is { IsAvatarPhotoUploaded: true })
                AvatarPhotoPath = UserRecord.AvatarPhotoPath ?? "";
        }
        else if ((AvatarType == AvatarOwnerType.user && DisplayAvatarType == AvatarOwnerType.soul)
                 || AvatarType == AvatarOwnerType.soul)
        {
            if (UGCRecord is { IsAvatarPhotoUploaded: true })
                AvatarPhotoPath = UGCRecord.AvatarPhotoPath ?? "";
        }
    }
}
