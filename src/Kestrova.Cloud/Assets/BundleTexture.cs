namespace Kestrova.Cloud.Assets;

/// <summary>A whole texture a bundle holds, by its PNG entry and pixel size.</summary>
public sealed record BundleTexture(string Id, string Image, int Width, int Height);
