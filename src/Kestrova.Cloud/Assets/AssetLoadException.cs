namespace Kestrova.Cloud.Assets;

/// <summary>
/// The error of a failed load, naming what was asked for; the cause (a <see cref="RemoteProviderException"/>
/// for failed downloads) is the inner exception.
/// </summary>
public sealed class AssetLoadException(string description, Exception cause)
    : Exception($"Loading {description} failed: {cause.Message}", cause);
