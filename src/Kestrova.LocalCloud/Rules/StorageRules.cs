using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>What an object rule is asked: who reads or writes which object name, and a reader for the documents the rule looks up.</summary>
internal sealed record ObjectCheck(Caller Caller, string Name, DocumentReader Reader);

/// <summary>
/// One row of the storage rules table: the objects whose names start with a prefix, who reads them, who
/// writes them (upload, metadata update, delete), and whether they hold only photos.
/// </summary>
internal sealed record ObjectRule(string Prefix, Func<ObjectCheck, bool> Read, Func<ObjectCheck, bool> Write, bool PhotosOnly, bool PngOnly = false);

/// <summary>
/// Who may read and write which object: the table in ACCESS.md, the first row whose prefix the name starts
/// with. A user writes only the photo paths of their own avatars, "souls/body_photo/{id}.png" and
/// "souls/head_photo/{id}{18-digit time}.png", where id is the user's uid or a soul the user made. The
/// admin token may do anything.
/// </summary>
internal static class StorageRules
{
    public const string BodyPhotoPrefix = "souls/body_photo/";
    public const string HeadPhotoPrefix = "souls/head_photo/";
    private const string Extension = ".png";
    private const int TimeDigits = 18;

    private static readonly Func<ObjectCheck, bool> SignedIn = _ => true;
    private static readonly Func<ObjectCheck, bool> Nobody = _ => false;
    private static readonly Func<ObjectCheck, bool> AvatarOwner = o => PhotoAvatarIds(o.Name).Any(id => OwnsAvatar(o.Caller, id, o.Reader));

    private static readonly ObjectRule[] Table =
    [
        new(BodyPhotoPrefix, SignedIn, AvatarOwner, PhotosOnly: true),
        new(HeadPhotoPrefix, SignedIn, AvatarOwner, PhotosOnly: true),
        new(LookRules.PicturePrefix, LookRules.CanReadPicture, LookRules.CanWritePicture, PhotosOnly: true, PngOnly: true),
        // The catalogue, the bundles and the rest are the operator's.
        new("", SignedIn, Nobody, PhotosOnly: false),
    ];

    private static ObjectRule RuleOf(string name) => Table.First(r => name.StartsWith(r.Prefix, StringComparison.Ordinal));

    public static bool CanRead(Caller caller, string name, DocumentReader reader) => caller.IsAdmin || RuleOf(name).Read(new ObjectCheck(caller, name, reader));

    public static bool CanWrite(Caller caller, string name, DocumentReader reader) => caller.IsAdmin || RuleOf(name)
        .Write(new ObjectCheck(caller, name, reader));

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];
    private static readonly string[] PhotoTypes = ["image/png", "image/jpeg"];

    /// <summary>Whether an object of this content type may be stored under the name: a photo path is declared a PNG or a JPEG.</summary>
    public static bool AllowsType(string name, string contentType) =>
        RuleOf(name) is not { PhotosOnly: true } rule || (rule.PngOnly ? MediaType(contentType) == "image/png" : PhotoTypes.Contains(MediaType(contentType)));

    /// <summary>
    /// Whether an object of this content may be stored under the name: the photo paths hold only PNG or
    /// JPEG images, declared as such and starting with that format's signature, since visitors' programs
    /// show them as pictures. Other paths are the operator's and hold anything.
    /// </summary>
    public static bool AllowsContent(string name, string contentType, ReadOnlySpan<byte> head)
    {
        var rule = RuleOf(name);
        if (!rule.PhotosOnly) return true;
        return MediaType(contentType) switch
        {
            "image/png" => head.StartsWith(PngSignature),
            "image/jpeg" => !rule.PngOnly && head.StartsWith(JpegSignature),
            _ => false,
        };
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

    private static string MediaType(string contentType) => contentType.Split(';')[0].Trim().ToLowerInvariant();

    private static bool IsId(string id) => id.Length > 0 && !id.Contains('/') && id != "." && id != "..";
}
