namespace Kestrova.Cloud.Assets;

/// <summary>
/// Something the asset system needs fetched. <see cref="InternalId"/> starts as the catalogue's
/// "gs://bucket/path" and may be rewritten by the location-id transforms; <see cref="PrimaryId"/>
/// keeps the original, which is what errors name.
/// </summary>
public sealed record AssetLocation(AssetLocationKind Kind, string InternalId, string PrimaryId, string Name);
