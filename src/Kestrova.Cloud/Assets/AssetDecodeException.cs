namespace Kestrova.Cloud.Assets;

/// <summary>A bundle arrived whole, but an asset in it could not be turned into an object.</summary>
public sealed class AssetDecodeException(string message, Exception? inner = null) : Exception(message, inner);
