namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Whose avatar is concerned. Lower-case on purpose: the member names are the "equipped_by_type"
/// values the queries compare against.
/// </summary>
public enum AvatarOwnerType
{
    soul = 0,
    user = 1,
}
