using System.Text;
using System.Text.RegularExpressions;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>
/// Resource names of the one database the server holds: "projects/{p}/databases/(default)/documents"
/// followed by a path of collection and document ids. Paths inside the server are relative to that root.
/// </summary>
internal sealed partial class DocumentNames
{
    private readonly string rootSlash;

    public DocumentNames(string projectId)
    {
        ProjectId = projectId;
        Database = $"projects/{projectId}/databases/(default)";
        Root = Database + "/documents";
        rootSlash = Root + "/";
    }

    public string ProjectId { get; }
    public string Database { get; }

    /// <summary>Made once: every document of every reply is named by it.</summary>
    public string Root { get; }

    public string FullName(string path) => path.Length == 0 ? Root : string.Concat(rootSlash, path);

    /// <summary>The relative path of a full name; "" is the root. Refuses other projects and databases.</summary>
    public string Relative(string name, string what)
    {
        if (name == Root) return "";
        if (!name.StartsWith(rootSlash, StringComparison.Ordinal))
            throw ApiException.BadRequest($"{what} \"{name}\" is not a resource of {Root}.");
        var path = name[(Root.Length + 1)..];
        CheckSegments(path, what);
        return path;
    }

    public string DocumentPath(string name, string what)
    {
        var path = Relative(name, what);
        if (!IsDocumentPath(path)) throw ApiException.BadRequest($"{what} \"{name}\" does not name a document.");
        return path;
    }

    public static bool IsDocumentPath(string path) => path.Length > 0 && path.Split('/').Length % 2 == 0;

    public static void CheckSegments(string path, string what)
    {
        foreach (var s in path.Split('/'))
        {
            if (s.Length == 0 || s == "." || s == ".." || Encoding.UTF8.GetByteCount(s) > 1500 || Reserved().IsMatch(s))
                throw ApiException.BadRequest($"{what} has an invalid segment \"{s}\".");
        }
    }

    public static (string Parent, string Collection, string Id) Split(string docPath)
    {
        var slash = docPath.LastIndexOf('/');
        var parent = docPath[..slash];
        var collSlash = parent.LastIndexOf('/');
        return (parent, parent[(collSlash + 1)..], docPath[(slash + 1)..]);
    }

    /// <summary>The collection id of a collection path: its last segment.</summary>
    public static string CollectionId(string collectionPath) => collectionPath[(collectionPath.LastIndexOf('/') + 1)..];

    [GeneratedRegex("^__.*__$")]
    public static partial Regex Reserved();
}
