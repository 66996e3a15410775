using System.Globalization;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// The saved looks, "looks/{id}", and their pictures, "looks/{id}.png": only their owner reads, lists, creates,
/// renames and deletes them. A look is written whole, in its one shape: it names the caller as its maker and one
/// of the caller's avatars (their own id for a twin, or a soul they made), a trimmed name of 1 to 40 characters,
/// at most 40 items that each name a catalogue entry with three colour texts, its own picture path and its two
/// times. A picture is the owner's once its look is written; before that, while no look of its id exists, any
/// signed-in user may upload it (the id is made by the client that saves the look and known to it alone).
/// </summary>
internal static class LookRules
{
    public const string Collection = "looks";
    public const string PicturePrefix = "looks/";
    public const string PictureExtension = ".png";
    public const int MaxNameLength = 40;
    public const int MaxItems = 40;
    public const int MaxColourLength = 16;

    private static readonly string[] Fields = ["created_by", "avatar_id", "name", "equips", "photo_path", "created_at", "updated_at"];
    private static readonly string[] ItemFields = ["equip_ref", "color_top", "color_mid", "color_bottom"];

    public static bool CanRead(ReadCheck r) => r.Doc is not null && IsMaker(r.Doc.ReferenceName("created_by"), r.Uid, r.Reader.Names);

    public static bool CanWrite(WriteCheck w)
    {
        if (w.Before is not null && !IsMaker(w.Before.ReferenceName("created_by"), w.Uid, w.Reader.Names)) return false;
        // A delete names a look of the caller's: one of a missing id would tell whether another user's exists.
        if (w.After is null) return w.Before is not null;
        return IsWellFormed(w.After, w.Ids["id"], w);
    }

    /// <summary>Whether the name is a look's picture, "looks/{id}.png", with the look's id.</summary>
    public static string? PictureLookId(string name)
    {
        if (!name.StartsWith(PicturePrefix, StringComparison.Ordinal) || !name.EndsWith(PictureExtension, StringComparison.Ordinal)) return null;
        var id = name[PicturePrefix.Length..^PictureExtension.Length];
        return id.Length > 0 && !id.Contains('/') && id is not "." and not ".." ? id : null;
    }

    public static bool CanReadPicture(ObjectCheck o) =>
        PictureLookId(o.Name) is { } id && o.Reader.Get(Collection + "/" + id) is { } look
            && IsMaker(look.ReferenceName("created_by"), o.Caller.Uid, o.Reader.Names);

    public static bool CanWritePicture(ObjectCheck o) =>
        PictureLookId(o.Name) is { } id
        && (o.Reader.Get(Collection + "/" + id) is not { } look || IsMaker(look.ReferenceName("created_by"), o.Caller.Uid, o.Reader.Names));

    private static bool IsWellFormed(IReadOnlyDictionary<string, Value> after, string id, WriteCheck w)
    {
        if (after.Count != Fields.Length || !Fields.All(after.ContainsKey)) return false;
        return after["created_by"] is ReferenceValue maker && IsMaker(maker.Name, w.Uid, w.Reader.Names)
            && after["avatar_id"] is StringValue avatar && StorageRules.OwnsAvatar(w.Caller, avatar.V, w.Reader)
            && after["name"] is StringValue name && IsName(name.V)
            && after["equips"] is ArrayValue items && items.Values.Count <= MaxItems && items.Values.All(i => IsItem(i, w.Reader.Names))
            && after["photo_path"] is StringValue photo && photo.V == PicturePrefix + id + PictureExtension
            && after["created_at"] is TimestampValue && after["updated_at"] is TimestampValue;
    }

    /// <summary>Trimmed, and 1 to 40 characters as a person counts them (an emoji or an accented letter is one).</summary>
    public static bool IsName(string name) =>
        name == name.Trim() && new StringInfo(name).LengthInTextElements is >= 1 and <= MaxNameLength;

    private static bool IsItem(Value value, DocumentNames names)
    {
        if (value is not MapValue { Fields: var f } || f.Count != ItemFields.Length || !ItemFields.All(f.ContainsKey)) return false;
        if (f["equip_ref"] is not ReferenceValue reference || !IsCatalogueEntry(reference.Name, names)) return false;
        return ItemFields.Skip(1).All(k => f[k] is StringValue { V.Length: <= MaxColourLength });
    }

    private static bool IsCatalogueEntry(string name, DocumentNames names)
    {
        var prefix = names.FullName("equips/");
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var id = name[prefix.Length..];
        return id.Length > 0 && !id.Contains('/');
    }

    private static bool IsMaker(string? reference, string uid, DocumentNames names) => reference == names.FullName("users/" + uid);
}
