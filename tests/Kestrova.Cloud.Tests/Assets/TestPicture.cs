namespace Kestrova.Cloud.Tests.Assets;

/// <summary>A sprite as these tests decode it: what a picture decoder of the app would need, without an engine.</summary>
public sealed record TestPicture(string Name, string Id, int Width, int Height, uint CentrePixel);
