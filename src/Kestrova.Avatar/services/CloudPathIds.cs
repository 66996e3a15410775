/// <summary>
/// Ids that the module puts into document and storage paths come from the host and from stored
/// documents. Each such id must stay one path segment: not empty, no '/', no "..", no control
/// characters. Anything else could address another collection, another user's folder, or nothing.
/// </summary>
public static class CloudPathIds
{
    public const string Rule = "an id must be non-empty, without '/', \"..\" or control characters";

    public static bool IsSafe(string? id) =>
        !string.IsNullOrEmpty(id)
        && !id.Contains('/')
        && !id.Contains("..", StringComparison.Ordinal)
        && !id.Any(char.IsControl);
}
