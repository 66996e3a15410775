using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// Who may write which object (the table in ACCESS.md); any signed-in user reads everything. A user
/// writes only the photo paths of their own avatars, "souls/body_photo/{id}.png" and
/// "souls/head_photo/{id}{18-digit time}.png", where id is the user's uid or a soul the user made.
/// </summary>
internal static class StorageRules
{
    public const string BodyPhotoPrefix = "souls/body_photo/";
    public const string HeadPhotoPrefix = "souls/head_photo/";
    private const string Extension = ".png";
    private const int TimeDigits = 18;

    public static bool CanWrite(Caller caller, string name, DocumentReader reader) =>
        caller.IsAdmin || PhotoAvatarIds(name).Any(id => OwnsAvatar(caller, id, reader));

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    /// <summary>
    /// Whether an object of this content may be stored under the name: the photo paths hold only PNG or
    /// JPEG images, declared as such and starting with that format's signature, since visitors' programs
    /// show them as pictures. Other paths are the operator's and hold anything.
    /// </summary>
    public static bool AllowsContent(string name, string contentType, ReadOnlySpan<byte> head)
    {
        if (!name.StartsWith(BodyPhotoPrefix, StringComparison.Ordinal) && !name.StartsWith(HeadPhotoPrefix, StringComparison.Ordinal)) return true;
        var type = contentType.Split(';')[0].Trim();
        if (type.Equals("image/png", StringComparison.OrdinalIgnoreCase)) return head.StartsWith(PngSignature);
        return type.Equals("image/jpeg", StringComparison.OrdinalIgnoreCase) && head.StartsWith(JpegSignature);
    }

    /// <summary>The avatar ids a photo path may belong to (a head photo's id is followed by its time stamp).</summary>
    public static IEnumerable<string> PhotoAvatarIds(string name)
    {
        if (!name.EndsWith(Extension, StringComparison.Ordinal)) yield break;
        if (name.StartsWith(BodyPhotoPrefix, StringComparison.Ordinal))
        {
            var id = name[BodyPhotoPrefix.Length..^Extension.Length];
            if (IsId(id)) yield return id;
        }
        else if (name.StartsWith(HeadPhotoPrefix, StringComparison.Ordinal))
        {
            var stem = name[HeadPhotoPrefix.Length..^Extension.Length];
            if (stem.Length > TimeDigits && stem[^TimeDigits..].All(char.IsAsciiDigit) && IsId(stem[..^TimeDigits])) yield return stem[..^TimeDigits];
        }
    }

    /// <summary>Whether the id names the caller or a soul the caller made.</summary>
    public static bool OwnsAvatar(Caller caller, string id, DocumentReader reader)
    {
        if (id == caller.Uid) return true;
        var soul = reader.Get("souls/" + id);
        return soul is not null && DocumentRules.IsMaker(caller, soul, reader.Names);
    }

    private static bool IsId(string id) => id.Length > 0 && !id.Contains('/') && id != "." && id != "..";
}
