namespace Kestrova.Content.Bundles;

/// <summary>Names and constants of the remote asset format (see BUNDLES.md).</summary>
public static class BundleFormat
{
    public const string CatalogFormat = "kestrova-asset-catalog";
    public const string BundleManifestFormat = "kestrova-bundle";
    public const int Version = 1;

    public const string CatalogPath = "assets/catalog.json";
    public const string CatalogHashPath = "assets/catalog.hash";
    public const string BundleFolder = "assets/bundles";
    public const string ManifestEntry = "manifest.json";

    public const string Sprite = "Sprite";
    public const string EquipAssetSO = "EquipAssetSO";
    public const string Texture2D = "Texture2D";

    public const string EquipsTag = "EquipsTag";
    public const string AvatarBaseLabel = "AvatarBase";

    public const float PixelsPerUnit = 100;

    /// <summary>Zip entries carry this time so that a bundle's bytes depend on its content alone.</summary>
    public static readonly DateTimeOffset EntryTime = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);
}
