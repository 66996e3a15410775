using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Rules;

/// <summary>What a read rule is asked: who reads which document (null when it does not exist), the ids its path pattern named.</summary>
internal sealed record ReadCheck(Caller Caller, string Path, StoredDocument? Doc, PathIds Ids, DocumentReader Reader)
{
    public string Uid => Caller.Uid;
}

/// <summary>
/// What a write rule is asked: who changes which document, as it is now (null when it does not exist) and
/// with the fields it would hold after the write (null for a delete).
/// </summary>
internal sealed record WriteCheck(Caller Caller, string Path, StoredDocument? Before, IReadOnlyDictionary<string, Value>? After, PathIds Ids,
    DocumentReader Reader)
{
    public string Uid => Caller.Uid;
}

/// <summary>The ids a path pattern named, by the names in its braces: "inventories/{inventory}/…" gives Ids["inventory"].</summary>
internal sealed class PathIds(Dictionary<string, string> ids)
{
    public string this[string name] => ids[name];
}

/// <summary>One row of the documents' rules table: the documents a path pattern names, who reads them and who writes them.</summary>
internal sealed class DocumentRule(string pattern, Func<ReadCheck, bool> read, Func<WriteCheck, bool> write)
{
    private readonly string[] segments = pattern.Split('/');

    public string Pattern { get; } = pattern;
    public Func<ReadCheck, bool> Read { get; } = read;
    public Func<WriteCheck, bool> Write { get; } = write;

    /// <summary>The ids the pattern names when <paramref name="path"/> is one of its documents, else null.</summary>
    public PathIds? Match(string[] path)
    {
        if (path.Length != segments.Length) return null;
        Dictionary<string, string>? ids = null;
        for (var i = 0; i < path.Length; i++)
        {
            if (segments[i] is ['{', .. var name, '}']) (ids ??= new(StringComparer.Ordinal))[name] = path[i];
            else if (segments[i] != path[i]) return null;
        }
        return new PathIds(ids ?? new(StringComparer.Ordinal));
    }

    /// <summary>Whether the pattern names the documents of this collection and no others beside them, so a rule that holds for all of them holds for
    /// the collection.</summary>
    public bool Covers(string[] collectionPath) => Match([.. collectionPath, "{}"]) is not null;
}
