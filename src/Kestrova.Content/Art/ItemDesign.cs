using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>Paints one part of an item in the design canvas.</summary>
public delegate void Paint(SKCanvas canvas);

/// <summary>
/// An item as the art sees it: a type, a name and a painter per slot it fills. Slots the item
/// leaves out stay empty when it is worn; suits carry pieces of other types instead of parts.
/// </summary>
public sealed record ItemDesign(
    EquipType Type,
    string Name,
    IReadOnlyDictionary<string, Paint> Parts,
    string SkinType = "nude",
    string SubType = "",
    IReadOnlyList<ItemDesign>? Pieces = null)
{
    public IReadOnlyList<ItemDesign> SuitPieces => Pieces ?? [];
}
