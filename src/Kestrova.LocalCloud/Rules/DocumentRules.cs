using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// Who may read and write which document: the table in ACCESS.md, one row per path pattern. A path that no
/// row names is nobody's. The admin token may do anything. Clients write only their own favourites: every
/// other state change goes through the functions, which run with the server's own rights.
/// </summary>
internal static class DocumentRules
{
    /// <summary>Any signed-in user: a collection read by anyone needs no check of each of its documents.</summary>
    public static readonly Func<ReadCheck, bool> Anyone = _ => true;

    public static readonly Func<WriteCheck, bool> Nobody = _ => false;

    private static readonly DocumentRule[] Table =
    [
        new("equips/{id}", Anyone, Nobody),
        new("system_settings/{id}", Anyone, Nobody),
        new("worlds/{id}", Anyone, Nobody),
        // Anyone signed in may look at a user's public fields (UserRecordView); the rest only the user.
        new("users/{id}", Anyone, Nobody),
        // Souls are the characters of worlds that visitors see; a deleted one only its maker sees.
        new("souls/{id}", r => r.Doc is null || IsMaker(r.Caller, r.Doc, r.Reader.Names) || r.Doc.Flag("is_deleted") != true, Nobody),
        new("inventories/{id}", OwnedBy("owner_id"), Nobody),
        new("inventories/{inventory}/equips_collection/{copy}", r => r.Reader.Get("inventories/" + r.Ids["inventory"])?.Text("owner_id") == r.Uid, Nobody),
        new("orders/{id}", OwnedBy("user_id"), Nobody),
        new(FavouritesRules.Pattern, FavouritesRules.Read, FavouritesRules.Write),
        // A user's saved looks, written by the user in their one shape (LookRules).
        new("looks/{id}", LookRules.CanRead, LookRules.CanWrite),
    ];

    /// <summary>Read by the user whose uid the document's <paramref name="field"/> holds.</summary>
    public static Func<ReadCheck, bool> OwnedBy(string field) => r => r.Doc is not null && r.Doc.Text(field) == r.Uid;

    /// <summary>
    /// Written by the user whose uid <paramref name="field"/> holds, before the write (when the document
    /// exists) and after it (unless it is a delete): nobody takes over another's document or gives one away.
    /// </summary>
    public static Func<WriteCheck, bool> WrittenByOwner(string field) => w =>
        (w.Before is null || w.Before.Text(field) == w.Uid) && (w.After is null || (w.After.GetValueOrDefault(field) as StringValue)?.V == w.Uid);

    /// <param name="doc">the document, or null when it does not exist</param>
    public static bool CanRead(Caller caller, string path, StoredDocument? doc, DocumentReader reader)
    {
        if (caller.IsAdmin) return true;
        var s = path.Split('/');
        foreach (var rule in Table)
            if (rule.Match(s) is PathIds ids) return rule.Read(new ReadCheck(caller, path, doc, ids, reader));
        return false;
    }

    /// <summary>Whether the caller may read every document of the collection, so a query needs no per-document check.</summary>
    public static bool CanReadCollection(Caller caller, string collectionPath)
    {
        if (caller.IsAdmin) return true;
        var s = collectionPath.Split('/');
        return Table.FirstOrDefault(r => r.Covers(s)) is { } rule && rule.Read == Anyone;
    }

    /// <summary>Whether some row lets the caller write documents at this path at all: a write nobody may make is refused before it is looked at.</summary>
    public static bool MayWriteAt(Caller caller, string path)
    {
        if (caller.IsAdmin) return true;
        var s = path.Split('/');
        return Table.FirstOrDefault(r => r.Match(s) is not null) is { } rule && rule.Write != Nobody;
    }

    /// <param name="before">the document now, or null when it does not exist</param>
    /// <param name="after">the fields it would hold, or null for a delete</param>
    public static bool CanWrite(Caller caller, string path, StoredDocument? before, IReadOnlyDictionary<string, Value>? after, DocumentReader reader)
    {
        if (caller.IsAdmin) return true;
        var s = path.Split('/');
        foreach (var rule in Table)
            if (rule.Match(s) is PathIds ids) return rule.Write(new WriteCheck(caller, path, before, after, ids, reader));
        return false;
    }

    public static bool IsMaker(Caller caller, StoredDocument soul, DocumentNames names) =>
        soul.ReferenceName("created_by") == names.FullName("users/" + caller.Uid);
}
