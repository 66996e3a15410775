namespace Kestrova.Cloud.Assets;

/// <summary>What a location holds, so that each provider takes only what it knows how to fetch.</summary>
public enum AssetLocationKind
{
    Catalog = 0,
    CatalogHash = 1,
    Bundle = 2,
}
