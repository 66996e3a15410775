using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Documents.Queries;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// What a signed-in user sees of another user's record: the few fields a visitor of that user's world needs (the
/// name and the avatar's photo). Email, stars, birthday and the rest stay with the owner, and a query may not pick
/// other users' records by those fields either, or its answer would tell them.
/// </summary>
internal static class UserRecordView
{
    public static readonly string[] PublicFields = ["display_name", "avatar_photo_path", "is_avatar_created", "is_avatar_photo_uploaded"];

    /// <summary>Whether <paramref name="path"/> is a user record the caller sees only in part.</summary>
    public static bool IsPartial(Caller caller, string path)
    {
        if (caller.IsAdmin) return false;
        var s = path.Split('/');
        return s.Length == 2 && s[0] == "users" && s[1] != caller.Uid;
    }

    /// <summary>The document as the caller may see it.</summary>
    public static StoredDocument Shown(Caller caller, StoredDocument doc)
    {
        if (!IsPartial(caller, doc.Path)) return doc;
        var fields = doc.Fields.Where(f => PublicFields.Contains(f.Key)).ToDictionary(f => f.Key, f => f.Value);
        return new StoredDocument(doc.Path, fields, doc.CreateMicros, doc.UpdateMicros);
    }

    /// <summary>
    /// Whether a query that answers <paramref name="docs"/> picks and orders them by what the caller may see: a
    /// query over others' user records may only use their public fields and their names.
    /// </summary>
    public static bool MayQuery(Caller caller, Query query, IEnumerable<StoredDocument> docs)
    {
        // An empty answer tells as much as a full one ("nobody has this email"), so a query over the users
        // collection, or over every collection named users (which spans it), is held to the public fields
        // unless it names the caller's own record.
        var overOthers = docs.Any(d => IsPartial(caller, d.Path))
            || (!caller.IsAdmin && query.CollectionPath == "users" && !PinnedTo(query.Where, caller.Uid));
        if (!overOthers) return true;
        var used = FieldsOf(query.Where).Concat(query.Orders.Select(o => o.Field));
        return used.All(f => f.IsName || (f.Segments.Count >= 1 && PublicFields.Contains(f.Segments[0])));
    }

    /// <summary>Whether the filter can only match the record users/<paramref name="uid"/>.</summary>
    private static bool PinnedTo(Filter? filter, string uid) => filter switch
    {
        FieldFilter { Op: FieldOp.Equal, Value: ReferenceValue r } f when f.Field.IsName =>
            r.Name.EndsWith("/documents/users/" + uid, StringComparison.Ordinal),
        CompositeFilter { IsAnd: true } c => c.Filters.Any(f => PinnedTo(f, uid)),
        _ => false,
    };

    private static IEnumerable<FieldPath> FieldsOf(Filter? filter) => filter switch
    {
        FieldFilter f => [f.Field],
        UnaryFilter u => [u.Field],
        CompositeFilter c => c.Filters.SelectMany(FieldsOf),
        _ => [],
    };
}
