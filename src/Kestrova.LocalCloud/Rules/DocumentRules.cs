using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// Who may read which document (the table in ACCESS.md). Clients never write documents: state changes
/// go through the functions, which run with the server's own rights. The admin token may do anything.
/// </summary>
internal static class DocumentRules
{
    public static readonly string[] PublicCollections = ["equips", "system_settings", "worlds"];

    /// <param name="doc">the document, or null when it does not exist</param>
    public static bool CanRead(Caller caller, string path, StoredDocument? doc, DocumentReader reader)
    {
        if (caller.IsAdmin) return true;
        var s = path.Split('/');
        if (s.Length == 2)
        {
            return s[0] switch
            {
                var c when PublicCollections.Contains(c) => true,
                // Anyone signed in may look at a user's public fields (UserRecordView); the rest only the user.
                "users" => true,
                // Souls are the characters of worlds that visitors see; a deleted one only its maker sees.
                "souls" => doc is null || IsMaker(caller, doc, reader.Names) || doc.Flag("is_deleted") != true,
                "inventories" => doc is not null && doc.Text("owner_id") == caller.Uid,
                "orders" => doc is not null && doc.Text("user_id") == caller.Uid,
                _ => false,
            };
        }
        if (s.Length == 4 && s[0] == "inventories" && s[2] == "equips_collection")
            return reader.Get(s[0] + "/" + s[1])?.Text("owner_id") == caller.Uid;
        return false;
    }

    /// <summary>Whether the caller may read every document of the collection, so a query needs no per-document check.</summary>
    public static bool CanReadCollection(Caller caller, string collectionPath) =>
        caller.IsAdmin || (!collectionPath.Contains('/') && PublicCollections.Contains(collectionPath));

    public static bool CanWrite(Caller caller) => caller.IsAdmin;

    public static bool IsMaker(Caller caller, StoredDocument soul, DocumentNames names) =>
        soul.ReferenceName("created_by") == names.FullName("users/" + caller.Uid);
}
