using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// "favourites/{id}": a user's favourite items, the one collection a client writes. Only the user whose id
/// names the document reads or writes it, and a write must leave it in its shape (ACCESS.md): `created_by`
/// the user's own record, `equips` at most 500 references to catalogue entries, `updated_at` a time, and
/// nothing else.
/// </summary>
internal static class FavouritesRules
{
    public const string Pattern = "favourites/{id}";
    public const int MaxEquips = 500;

    private static readonly HashSet<string> Fields = ["created_by", "equips", "updated_at"];

    // The user may also learn that there is no such document yet.
    public static bool Read(ReadCheck r) => r.Uid.Length > 0 && r.Ids["id"] == r.Uid;

    public static bool Write(WriteCheck w) =>
        w.Uid.Length > 0 && w.Ids["id"] == w.Uid && (w.After is null || HasShape(w.After, w.Uid, w.Reader.Names));

    private static bool HasShape(IReadOnlyDictionary<string, Value> fields, string uid, DocumentNames names)
    {
        if (fields.Count != Fields.Count || fields.Keys.Any(k => !Fields.Contains(k))) return false;
        if (fields["created_by"] is not ReferenceValue owner || owner.Name != names.FullName("users/" + uid)) return false;
        if (fields["updated_at"] is not TimestampValue) return false;
        if (fields["equips"] is not ArrayValue equips || equips.Values.Count > MaxEquips) return false;
        var catalogue = names.FullName("equips/");
        return equips.Values.All(e => e is ReferenceValue r && r.Name.Length > catalogue.Length
                                      && r.Name.StartsWith(catalogue, StringComparison.Ordinal) && r.Name.IndexOf('/', catalogue.Length) < 0);
    }
}
