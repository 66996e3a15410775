using Kestrova.Content.Art;

namespace Kestrova.Content.Catalogue;

/// <summary>A badge shown on an item between two instants.</summary>
public sealed record BadgeWindow(string BadgeCode, DateTime StartsAt, DateTime EndsAt);

/// <summary>A piece of a suit: an asset of another type that exists only through its suit.</summary>
public sealed record SuitPiece(string Code, ItemDesign Design);

/// <summary>One item of the demo catalogue: its code and art, and how the shop sells it.</summary>
public sealed record CatalogueEntry(
    string Id,
    string Code,
    ItemDesign Design,
    string Description,
    long OriginalPrice,
    long CurrentPrice,
    long Rarity,
    bool IsDefault,
    bool IsDiscount,
    bool IsProduction,
    long Sequence,
    BadgeWindow? Routine,
    BadgeWindow? Serie,
    IReadOnlyList<SuitPiece> Pieces)
{
    public EquipType Type => Design.Type;
    public string DisplayName => Design.Name;
    public bool IsFree => Rarity == 0;
    public bool IsActive { get; init; } = true;
    public bool IsDeleted { get; init; }
}
