namespace Kestrova.Cloud.Assets;

/// <summary>One bundle the catalogue names: where it is stored, how big it is and its SHA-256 (lower-case hex).</summary>
public sealed record CatalogBundle(string Name, string Location, long Size, string Sha256, IReadOnlyList<string> Dependencies);
