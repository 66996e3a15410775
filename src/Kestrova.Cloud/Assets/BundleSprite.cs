namespace Kestrova.Cloud.Assets;

/// <summary>
/// A picture a bundle holds: the PNG entry it is cut from, its rect in that image's pixels (origin
/// top-left), its pivot (0..1 within the rect, origin bottom-left) and, for body pictures, the slot it fills.
/// </summary>
public sealed record BundleSprite(
    string Id, string Name, string Image, float X, float Y, float Width, float Height,
    float PivotX, float PivotY, float PixelsPerUnit, string? Slot);
