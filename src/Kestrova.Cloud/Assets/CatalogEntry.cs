namespace Kestrova.Cloud.Assets;

/// <summary>
/// One asset the catalogue names: its address, its type name, its labels and the bundle holding it.
/// <see cref="BundleAddress"/> is where the bundle keeps it, which differs from the address when a
/// pack lets one stored asset answer to several addresses.
/// </summary>
public sealed record CatalogEntry(string Address, string TypeName, IReadOnlyList<string> Labels, string BundleName, string BundleAddress);
