using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Http;

/// <summary>Answers one request that matched a route, with the values the route's pattern took from the path.</summary>
internal delegate Task RouteHandler(HttpContext ctx, RouteValues values);

/// <summary>
/// One line of the route table: a method, a pattern of the raw path and the handler. A pattern is made of
/// literal segments and wildcards in braces. <c>{name}</c> takes one segment. The names
/// <c>{document}</c>, <c>{collection}</c> and <c>{parent}</c> take the rest of the path as the documents
/// protocol names it (an even number of segments, an odd number, and none or an even number), and
/// <c>{object}</c> takes the rest as storage names an object (its slashes may come encoded or not). The
/// last segment may end in <c>:verb</c>, as the documents and sign-in protocols name their methods, and a
/// pattern may end in <c>?key=value</c>, a query parameter the request must carry.
/// </summary>
internal sealed class Route
{
    private static readonly Dictionary<string, Func<int, bool>> Rests = new(StringComparer.Ordinal)
    {
        ["document"] = n => n >= 2 && n % 2 == 0,
        ["collection"] = n => n % 2 == 1,
        ["parent"] = n => n % 2 == 0,
        ["object"] = n => n >= 1,
    };

    private readonly string[] segments;
    private readonly string? rest;
    private readonly (string Key, string Value)? query;

    public Route(string method, string pattern, RouteHandler handler)
    {
        Method = method;
        Pattern = pattern;
        Handler = handler;
        var path = pattern;
        var q = path.IndexOf('?');
        if (q >= 0)
        {
            var pair = path[(q + 1)..].Split('=', 2);
            query = (pair[0], pair[1]);
            path = path[..q];
        }
        var last = path.LastIndexOf('/');
        var colon = path.IndexOf(':', last + 1);
        if (colon >= 0)
        {
            Verb = path[(colon + 1)..];
            path = path[..colon];
        }
        segments = path.Trim('/').Length == 0 ? [] : path.Trim('/').Split('/');
        if (segments.Length > 0 && segments[^1] is ['{', .. var name, '}'] && Rests.ContainsKey(name))
        {
            rest = name;
            segments = segments[..^1];
        }
    }

    public string Method { get; }
    public string Pattern { get; }
    public RouteHandler Handler { get; }

    /// <summary>The method named after a colon in the last segment, or null.</summary>
    public string? Verb { get; }

    /// <summary>The values of the pattern's wildcards when the raw path (split at '/', without the leading one) fits it, else null.</summary>
    /// <param name="anyShape">whether a rest of any number of segments fits (to tell that a path names this route's verb at all)</param>
    public RouteValues? Match(string[] raw, HttpRequest request, bool anyShape = false)
    {
        var parts = raw;
        if (Verb is not null)
        {
            var suffix = ":" + Verb;
            if (parts.Length == 0 || !parts[^1].EndsWith(suffix, StringComparison.Ordinal)) return null;
            // "documents:commit" names the root: a rest that takes nothing takes its slash with it.
            parts = [.. parts[..^1], parts[^1][..^suffix.Length]];
        }
        if (parts.Length < segments.Length || (rest is null && parts.Length != segments.Length)) return null;
        if (query is { } want && request.Query[want.Key] != want.Value) return null;
        var values = new RouteValues();
        for (var i = 0; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s is ['{', .. var name, '}']) values.Set(name, Uri.UnescapeDataString(parts[i]));
            else if (s != parts[i]) return null;
        }
        if (rest is not null)
        {
            var count = parts.Length - segments.Length;
            if (!anyShape && !Rests[rest](count)) return null;
            values.SetRest(rest, parts[segments.Length..]);
        }
        return values;
    }
}

/// <summary>What a route's pattern took from the path: single segments decoded, a rest as its raw segments.</summary>
internal sealed class RouteValues
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string[] Rest { get; private set; } = [];

    public string this[string name] => values[name];

    public void Set(string name, string value) => values[name] = value;

    public void SetRest(string name, string[] raw)
    {
        Rest = raw;
        values[name] = string.Join('/', raw);
    }
}
