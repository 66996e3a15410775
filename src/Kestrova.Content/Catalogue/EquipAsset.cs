using SkiaSharp;

namespace Kestrova.Content.Catalogue;

/// <summary>A picture of the pack. Slot pictures are frame-sized; <see cref="Slot"/> names the slot they were made for.</summary>
public sealed record SpriteImage(string Id, string Name, SKBitmap Bitmap, string? Slot = null)
{
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;
}

/// <summary>
/// How one item is drawn: its icon, one picture per slot of its type in the type's slot order
/// (null where the item leaves the slot empty), its suit pieces and the body to show beneath it.
/// Named by its item code.
/// </summary>
public sealed record EquipAsset(
    string Name,
    EquipType EquipType,
    SpriteImage? VisualSprite,
    IReadOnlyList<SpriteImage?> Sprites,
    IReadOnlyList<EquipAsset> SuitEquipAssets,
    string SkinType);
