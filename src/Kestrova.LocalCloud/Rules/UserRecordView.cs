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
        if (!docs.Any(d => IsPartial(caller, d.Path))) return true;
        var used = FieldsOf(query.Where).Concat(query.Orders.Select(o => o.Field));
        return used.All(f => f.IsName || (f.Segments.Count >= 1 && PublicFields.Contains(f.Segments[0])));
    }

    private static IEnumerable<FieldPath> FieldsOf(Filter? filter) => filter switch
    {
        FieldFilter f => [f.Field],
        UnaryFilter u => [u.Field],
        CompositeFilter c => c.Filters.SelectMany(FieldsOf),
        _ => [],
    };
}
